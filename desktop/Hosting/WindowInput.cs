using Nomlings.Engine;
using R3;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop;

/// <summary>
/// Reads the window at the start of each frame: its size into the engine's screen, the frame
/// rate the game asks for, focus and minimising, the keys the game knows (through the engine's
/// keyboard, where the window's own keys are answered too: F11 and Alt+Enter for fullscreen, F12
/// for a screenshot) and the mouse as the touch, with a hand cursor over what can be pressed.
/// </summary>
internal sealed class WindowInput(bool uncapped = false, Action<string>? screenshot = null, Func<bool>? covered = null) : IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
    ];

    private const int MINIMISED_FRAME_RATE = 10;

    private readonly List<bool> _rawEdges = [];
    private readonly LostClicks _lostClicks = new();
    private RawMouseButtons? _rawButtons;
    private bool _rawTried;
    private MouseTouch? _touch;
    private KeyboardInput? _keyboard;
    private IDisposable? _windowKeys;
    private int _appliedFrameRate = -1;
    private int _raylibShots;
    private string? _raylibShotToRemove;
    private bool _handCursor;

    /// <summary>A recorded session plays: its own screen size, focus, keys and touches stand in for the window's.</summary>
    public bool Playback { get; init; }

    /// <summary>Called when F10 is pressed (the window's own key: the game never sees it).</summary>
    public Action? RecordKey { get; init; }

    /// <summary>Keys pressed on the window's behalf (see <see cref="DesktopHost.PressKey"/>), read after the window's own.</summary>
    public Queue<KeyboardKey>? Typed { get; init; }

    public void Run(GameEngine engine)
    {
        RemoveRaylibScreenshot();
        ApplyFrameRate(engine);
        if (Playback)
            return;
        var minimised = IsWindowMinimized();
        // A minimised window reports no size; the game keeps its last one.
        if (!minimised)
            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        var focused = IsWindowFocused();
        var focus = ApplicationFocus.Of(engine);
        focus.Focused.Value = focused;
        focus.Minimised.Value = minimised;

        ReadKeys(engine);
        var pointer = PointerEventSystem.Of(engine);
        _touch ??= new MouseTouch(pointer);
        var left = MouseButton.Left;
        var onWindow = IsCursorOnScreen();
        var (pressed, released, down) = (IsMouseButtonPressed(left), IsMouseButtonReleased(left), IsMouseButtonDown(left));
        var lost = LostClicksThisFrame(pressed, released, down, focused && onWindow && !minimised);
        _touch.Update(new MouseSample(GetMousePosition(), pressed, released, down, focused && !minimised, onWindow, lost), engine.Screen.Height);
        if (!onWindow || !focused)
            pointer.ClearHover();
        ShowCursor(pointer.WantsHandCursor());
    }

    private int LostClicksThisFrame(bool pressed, bool released, bool down, bool ours)
    {
        if (!_rawTried)
        {
            _rawTried = true;
            _rawButtons = RawMouseButtons.TryOpen();
        }

        if (_rawButtons is null)
            return 0;
        _rawEdges.Clear();
        _rawButtons.Drain(_rawEdges);
        return _lostClicks.Update(_rawEdges, pressed, released, down, ours);
    }

    private void ReadKeys(GameEngine engine)
    {
        if (_keyboard is null)
        {
            _keyboard = KeyboardInput.Of(engine);
            _windowKeys = _keyboard.Pressed.Subscribe(this, static (press, self) => self.OnWindowKey(press));
        }

        // The queue keeps every key that went down since the last frame, however briefly.
        var modifiers = Modifiers();
        for (var raw = GetKeyPressed(); raw != 0; raw = GetKeyPressed())
            Press(raw, modifiers);
        while (Typed?.TryDequeue(out var key) == true)
            Press((int)key, modifiers);
    }

    private void Press(int raw, KeyModifiers modifiers)
    {
        if (raw == (int)KeyboardKey.F10)
            RecordKey?.Invoke();
        foreach (var (rl, key) in Keys)
        {
            if ((int)rl == raw)
            {
                _keyboard!.Press(key, modifiers);
                break;
            }
        }
    }

    private void OnWindowKey(KeyPress press)
    {
        if (press.Key == Key.F11 || (press.Key == Key.Enter && press.Alt))
            ToggleBorderlessWindowed();
        else if (press.Key == Key.F12)
            TakeScreenshot();
    }

    // The Raylib library is built to save a picture of its own on F12, screenshotNNN.png in the
    // working folder, at the end of the frame the key went down in; it has overwritten any file of
    // that name by then. The game's picture goes to the pictures folder, so that copy is removed.
    private void TakeScreenshot()
    {
        screenshot?.Invoke(ScreenshotFolder.ForNow());
        _raylibShotToRemove = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_raylibShots++:000}.png");
    }

    private void RemoveRaylibScreenshot()
    {
        var path = _raylibShotToRemove;
        _raylibShotToRemove = null;
        try
        {
            if (path is not null && File.Exists(path) && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < TimeSpan.FromSeconds(10))
                File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt))
            m |= KeyModifiers.Alt;
        if (IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl))
            m |= KeyModifiers.Control;
        if (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift))
            m |= KeyModifiers.Shift;
        return m;
    }

    private void ShowCursor(bool hand)
    {
        if (hand == _handCursor)
            return;
        _handCursor = hand;
        SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void ApplyFrameRate(GameEngine engine)
    {
        // Minimised, the window keeps running (so the game sees it and pauses) at a few frames a second.
        // Behind the opaque loading screen there is nothing to pace: waiting out the frame only delays the menu.
        var target = IsWindowMinimized() ? MINIMISED_FRAME_RATE
            : uncapped || covered?.Invoke() == true ? 0
            : engine.Clock.TargetFrameRate > 0 ? engine.Clock.TargetFrameRate : DesktopOptions.DEFAULT_FRAME_RATE;
        if (target == _appliedFrameRate)
            return;
        _appliedFrameRate = target;
        SetTargetFPS(target);
    }

    public void Dispose()
    {
        _windowKeys?.Dispose();
        _rawButtons?.Dispose();
    }
}
