using System.Diagnostics;
using System.Runtime.InteropServices;
using Nomlings.Desktop.Audio;
using Nomlings.Desktop.Fonts;
using Nomlings.Desktop.Haptics;
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop;

/// <summary>
/// Runs a game in a Raylib window: the same <see cref="GameEngine"/> loop as the headless host,
/// stepped by the wall clock at the engine's target frame rate (60 by default), with the
/// mouse as the touch, the window's size as the screen and our renderer drawing each frame.
/// Closing the window quits the game, and so do Ctrl+C in the terminal and SIGTERM.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private readonly Queue<string> _screenshots = new();
    private readonly Queue<KeyboardKey> _typed = new();
    private DesktopRenderer? _renderer;
    private WindowMemory? _memory;
    private PendingFonts? _fonts;
    private Task<RaylibAudioDevice?>? _audio;
    private volatile bool _stopRequested;
    private int _closeSignals;

    public DesktopHost(GameEngine engine, DesktopOptions? options = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _options = options ?? new DesktopOptions();
    }

    public GameEngine Engine { get; }

    /// <summary>Screenshots asked for (F12, --screenshot, tests) that could not be saved, once the window has closed.</summary>
    public int ScreenshotsFailed { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Raised after each frame is on screen, with the number of frames drawn; a handler may call <see cref="Stop"/>.</summary>
    public event Action<long>? FrameDrawn;

    /// <summary>Exit code of a run that could not open its window.</summary>
    public const int EXIT_NO_DISPLAY = 3;

    /// <summary>Whether a window may open here, as the environment tells (a display named on Linux; always elsewhere).</summary>
    public static bool HasDisplay => DisplayProbe.ProblemFromEnvironment() is null;

    /// <summary>What the last frame drew (zero before the first).</summary>
    internal FrameStats LastFrameStats => _renderer?.LastFrame ?? default;

    /// <summary>Resizes the window as a player dragging its border would (tests use this).</summary>
    internal void ResizeWindow(int width, int height) => SetWindowSize(width, height);

    /// <summary>
    /// Presses <paramref name="key"/> as if on the keyboard: read at the next frame's input with the
    /// keys typed into the window, the window's own (F10, F11, F12) included. For scripted runs.
    /// </summary>
    internal void PressKey(KeyboardKey key) => _typed.Enqueue(key);

    /// <summary>Quits the game once the current frame has finished, and closes the window.</summary>
    public void Stop() => _stopRequested = true;

    /// <summary>Whether the window closes after the current frame.</summary>
    internal bool StopRequested => _stopRequested;

    /// <summary>
    /// Ctrl+C or SIGTERM closes the window as its close button does, at the end of the frame, so the
    /// window's place, the analytics and a recording are saved; a second one ends the process at once.
    /// </summary>
    private void OnCloseSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _closeSignals) > 1)
            return;
        context.Cancel = true;
        Stop();
    }

    /// <summary>Saves the next drawn frame as a PNG (folders are created).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_renderer is null)
            _screenshots.Enqueue(path);
        else
            _renderer.RequestScreenshot(path);
    }

    /// <summary>
    /// Opens the window and the sound device, puts the screen nudge in place of silent haptics, calls <paramref name="boot"/> (register and load the
    /// first scene there, so its objects find the real audio port), then runs until the window is
    /// closed or the game quits; 0 on a clean exit.
    /// </summary>
    public int Run(Action<GameEngine>? boot = null)
    {
        // The window library crashes the process when it can't reach a display. The program asks
        // the display itself (DisplayProbe.Problem) before anything else; here the environment must at least name one.
        if (DisplayProbe.ProblemFromEnvironment() is { } problem)
        {
            Engine.Log.Error("[DesktopHost]: " + problem + ".");
            return EXIT_NO_DISPLAY;
        }

        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException)
        {
            // The first call into raylib: its native library is neither beside the game nor installed.
            Engine.Log.Error("[DesktopHost]: the raylib library (raylib 5.5) could not be loaded: put it beside the executable or install it.");
            return EXIT_NO_DISPLAY;
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnCloseSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnCloseSignal);

        // Opening the window keeps this thread a tenth of a second or more; what needs no window is made meanwhile.
        var contentRoot = ContentRoot;
        var icons = Task.Run(() => WindowIcon.Load(contentRoot));
        _audio = Task.Run(RaylibAudioDevice.TryOpen);
        if (DisplayProbe.ScreenHeight() is { } screenHeight)
            _fonts = FontLibrary.Rasterise(contentRoot, FontLibrary.RasterSizeFor(screenHeight, 1f));
        try
        {
            return RunWindow(boot, icons);
        }
        finally
        {
            _fonts?.Dispose();
            _fonts = null;
            _audio.Result?.Dispose();
            _audio = null;
        }
    }

    private int RunWindow(Action<GameEngine>? boot, Task<Raylib_cs.Image[]> icons)
    {
        var memory = _options.WindowSettingsPath is { } settingsPath ? new WindowMemory(settingsPath, Engine.Log) : null;
        // Raylib on its own stops the loop while the window is minimised, inside the frame that
        // learns of it: the game never saw the window go and never paused the round.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (_options.Antialiasing && !GlRenderer.SurelySoftware())
            flags |= ConfigFlags.Msaa4xHint;
        // A window that is placed once it opens stays hidden until it is where it belongs.
        if (memory is not null)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            WindowIcon.Free(icons.Result);
            Engine.Log.Error("[DesktopHost]: the window could not be opened.");
            return EXIT_NO_DISPLAY;
        }

        try
        {
            // Drawing on the CPU after all (xvfb on a machine with a GPU): multisampling off, buffers or not.
            if (_options.Antialiasing && GlRenderer.IsSoftware(GlRenderer.Name()))
                GlRenderer.DisableMultisample();

            SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply(icons.Result, Engine.Log);
            SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
            var fullscreen = _options.Fullscreen;
            if (memory is not null)
            {
                fullscreen |= memory.Place();
                ClearWindowState(ConfigFlags.HiddenWindow);
            }

            if (fullscreen)
                ToggleBorderlessWindowed();
            _memory = memory;
            // The glyphs began at the size the screen suggested; the monitor the window is on has the last word.
            var rasterSize = DesktopRenderer.FontRasterSize();
            if (_fonts?.RasterSize != rasterSize)
            {
                var stale = _fonts;
                _ = Task.Run(() => stale?.Dispose());
                _fonts = FontLibrary.Rasterise(ContentRoot, rasterSize);
            }

            return WithAudio(boot);
        }
        finally
        {
            memory?.Save();
            _memory = null;
            CloseWindow();
        }
    }

    private int WithAudio(Action<GameEngine>? boot)
    {
        var previousHaptics = Engine.Ports.TryGet<IHaptics>();
        // Silent haptics are the desktop default: the window shows pulses as a nudge instead.
        if (previousHaptics is null or NullHaptics)
            Engine.Ports.Set<IHaptics>(new ScreenNudgeHaptics(() => Engine.Clock.RealtimeSinceStartup));
        var previous = Engine.Ports.TryGet<IAudioDevice>();
        // The host owns the opened device until the end of Run.
        var audio = RaylibAudioDevice.Opened(_audio?.Result, Engine.Log);
        Engine.Ports.Set(audio);
        var audioPhase = new WindowPhase(LoopPhase.Update, _ => (audio as RaylibAudioDevice)?.Update());
        Engine.AddSystem(audioPhase);
        try
        {
            Engine.MakeCurrent();
            if (_options.PlaybackFrames is null)
                Engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            boot?.Invoke(Engine);
            return Loop();
        }
        finally
        {
            audioPhase.Detach();
            Engine.Ports.Set(previous ?? new NullAudioDevice());
            Engine.Ports.Set(previousHaptics ?? new NullHaptics());
        }
    }

    private int Loop()
    {
        var engine = Engine;
        engine.MakeCurrent();
        using var renderer = new DesktopRenderer(engine, ContentRoot, _fonts);
        using var input = new WindowInput(_options.Uncapped, renderer.RequestScreenshot, () => renderer.Covered) { Playback = _options.PlaybackFrames is not null, RecordKey = RecordKey, Typed = _typed };
        _renderer = renderer;
        while (_screenshots.Count > 0)
            renderer.RequestScreenshot(_screenshots.Dequeue());
        if (_options.ScreenshotPath is not null)
            renderer.RequestScreenshot(_options.ScreenshotPath, Math.Max(1, _options.ScreenshotAfterFrames));
        renderer.FrameDrawn += OnFrameDrawn;
        var inputPhase = new WindowPhase(LoopPhase.Input, input.Run);
        var renderPhase = new WindowPhase(LoopPhase.Render, _ => renderer.DrawFrame());
        engine.AddSystem(inputPhase);
        engine.AddSystem(renderPhase);
        try
        {
            return RunLoop(engine);
        }
        finally
        {
            inputPhase.Detach();
            renderPhase.Detach();
            ScreenshotsFailed = renderer.ScreenshotsFailed;
            _renderer = null;
        }
    }

    /// <summary>Called when the player presses the recording key (F10).</summary>
    public Action? RecordKey { get; set; }

    private int RunLoop(GameEngine engine)
    {
        if (_options.PlaybackFrames is null)
            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var fixedStep = _options.FixedFrameSeconds > 0 ? _options.FixedFrameSeconds : 0.0;
        var delta = fixedStep > 0 ? fixedStep : 1.0 / DesktopOptions.DEFAULT_FRAME_RATE;
        while (!engine.HasQuit)
        {
            if (WindowShouldClose())
            {
                engine.Quit();
                break;
            }

            if (_options.PlaybackFrames is { } playback)
            {
                if (playback() is not { } taped)
                {
                    engine.Quit();
                    break;
                }

                delta = taped;
            }
            else if (_options.MicrosecondFrames)
            {
                delta = Math.Round(delta * 1e6) / 1e6;
            }

            engine.RunFrame(delta);
            _memory?.Track();
            if (_stopRequested)
            {
                engine.Quit();
                break;
            }

            var now = clock.Elapsed.TotalSeconds;
            delta = fixedStep > 0 ? fixedStep : now - last;
            last = now;
        }

        return 0;
    }

    private void OnFrameDrawn(long frames)
    {
        FramesDrawn = frames;
        if (_options.ScreenshotPath is not null && _options.QuitAfterScreenshot && frames >= Math.Max(1, _options.ScreenshotAfterFrames))
            Stop();
        if (_options.MaxFrames > 0 && frames >= _options.MaxFrames)
            Stop();
        FrameDrawn?.Invoke(frames);
    }

    private string? ContentRoot => _options.ContentRoot ?? DefaultContentRoot();

    private static string? DefaultContentRoot()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(path) ? path : null;
    }
}
