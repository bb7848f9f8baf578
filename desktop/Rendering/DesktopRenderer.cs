using Nomlings.Desktop.Fonts;
using Nomlings.Desktop.Haptics;
using Nomlings.Engine;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Rendering;

/// <summary>What one frame drew: meshes (both scene draws when the menu blurs) and texts.</summary>
internal readonly record struct FrameStats(int MeshDraws, int Texts);

/// <summary>
/// Draws one frame of a game into the window: the world through the main camera, then the UI.
/// The host runs it in the loop's render phase, after the late ticks, so it shows the frame's final state.
/// </summary>
internal sealed class DesktopRenderer : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Shaders _shaders;
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly ScenePass _scene;
    private readonly BlurPass _blur;
    private readonly UiPass _ui;
    private readonly List<(long Frame, string Path)> _screenshots = [];
    private readonly List<(long Frame, string Path)> _due = [];

    /// <param name="fonts">The fonts, rasterised ahead (see <see cref="FontLibrary.Rasterise"/>); rasterised here when null.</param>
    public DesktopRenderer(GameEngine engine, string? contentRoot, PendingFonts? fonts = null)
    {
        _engine = engine;
        _shaders = new Shaders();
        if (!_shaders.Valid)
            engine.Log.Warning("[Renderer]: a shader failed to compile; shapes may draw unlit.");
        _meshes = new MeshLibrary();
        _textures = new TextureLibrary(contentRoot, engine.Log);
        Fonts = fonts is not null ? new FontLibrary(fonts, engine.Log) : new FontLibrary(contentRoot, engine.Log, FontRasterSize());
        _scene = new ScenePass(_shaders, _meshes, _textures);
        _blur = new BlurPass(_shaders);
        _ui = new UiPass(_textures, Fonts, _blur);
    }

    public FontLibrary Fonts { get; }

    /// <summary>The raster size for the window's text: sharp on the monitor it is on, high-density screens included.</summary>
    public static int FontRasterSize() => FontLibrary.RasterSizeFor(GetMonitorHeight(GetCurrentMonitor()), GetWindowScaleDPI().Y);

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Screenshots asked for that could not be saved.</summary>
    public int ScreenshotsFailed { get; private set; }

    /// <summary>Raised after each frame is on screen, with the number of frames drawn.</summary>
    public event Action<long>? FrameDrawn;

    public FrameStats LastFrame { get; private set; }

    /// <summary>Whether the last frame lay under an opaque full-screen image, hiding the scene.</summary>
    public bool Covered { get; private set; }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshots.Add((0, path));

    /// <summary>Saves frame number <paramref name="frame"/> (counting from 1) as a PNG.</summary>
    public void RequestScreenshot(string path, long frame) => _screenshots.Add((frame, path));

    public void DrawFrame()
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var view = CurrentView(width, height);
        _scene.BeginFrame();
        BeginDrawing();
        try
        {
            ClearBackground(view.Background.ToRl());
            _ui.Collect(_engine);
            // Under an opaque full-screen image (the loading screen) the scene would not show.
            Covered = _ui.CoversScreen(width, height);
            if (!Covered)
                _scene.Draw(_engine, view);
            if (_ui.NeedsBlur())
            {
                _blur.BeginSource(width, height);
                ClearBackground(view.Background.ToRl());
                _scene.Draw(_engine, view);
                BlurPass.EndSource();
            }

            _ui.Draw(width, height);
            Capture();
        }
        finally
        {
            _blur.EndFrame();
            EndDrawing();
        }

        LastFrame = new FrameStats(_scene.MeshDraws, _ui.TextsDrawn);
        FramesDrawn++;
        FrameDrawn?.Invoke(FramesDrawn);
    }

    private SceneView CurrentView(int width, int height)
    {
        var camera = Camera.MainOf(_engine);
        var aspect = width / (float)Math.Max(1, height);
        var view = camera is not null ? SceneView.Of(camera) : SceneView.Default(aspect, RenderWorld.Of(_engine).Settings.BackgroundColor);
        // A haptic pulse moves the picture only: the camera, and so every ray the game casts, stays put.
        if (_engine.Ports.TryGet<IHaptics>() is ScreenNudgeHaptics nudge)
            view = view.Nudged(nudge.Offset(height), width, height);
        return view;
    }

    private void Capture()
    {
        // Looked through by hand: a predicate would allocate its closure every frame.
        var frame = FramesDrawn + 1;
        _due.Clear();
        for (var i = _screenshots.Count - 1; i >= 0; i--)
        {
            if (_screenshots[i].Frame <= frame)
            {
                _due.Insert(0, _screenshots[i]);
                _screenshots.RemoveAt(i);
            }
        }

        if (_due.Count == 0)
            return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            foreach (var (_, requested) in _due)
            {
                var path = Path.GetFullPath(requested);
                if (MakeFolderOf(path) is { } problem)
                {
                    ScreenshotsFailed++;
                    _engine.Log.Error($"[Renderer]: screenshot could not be saved to {path} ({problem})");
                }
                else if (ExportImage(image, path))
                {
                    _engine.Log.Info($"[Renderer]: screenshot saved to {path}");
                }
                else
                {
                    ScreenshotsFailed++;
                    _engine.Log.Error($"[Renderer]: screenshot could not be saved to {path}");
                }
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Null when the folder for <paramref name="path"/> is there or was made; else why not (it names a file, the disk is read-only).</summary>
    private static string? MakeFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        try
        {
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public void Dispose()
    {
        _blur.Dispose();
        _scene.Dispose();
        Fonts.Dispose();
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
