using Nomlings.Desktop;
using Nomlings.Desktop.Demo;
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine.Rendering.Window;

/// <summary>Opens the window on the demo scene and checks what reached the screen.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nomlings-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Demo_screenshot_shows_the_world_the_figures_and_the_ui()
    {
        var path = Path.Combine(_folder, "demo.png");
        using var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var host = new DesktopHost(engine, new DesktopOptions { ScreenshotPath = path, ScreenshotAfterFrames = 10 });

        Assert.Equal(0, host.Run(Boot));

        // The screenshot quits the game cleanly after its frame.
        Assert.True(engine.HasQuit);
        Assert.Equal(10, host.FramesDrawn);
        Assert.Empty(log.Messages(LogLevel.Error));
        var picture = Picture.Load(path);
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // Meadow green fills much of the picture; the red Nomlings and the white title are there.
        Assert.InRange(picture.Share(static (r, g, b) => g > 150 && g > r + 30 && g > b + 30), 0.25, 0.9);
        Assert.True(picture.Share(static (r, g, b) => r > 180 && g < 110 && b < 120) > 0.002);
        Assert.True(picture.Share(static (r, g, b) => r > 240 && g > 240 && b > 240, 100, 40, 340, 110) > 0.05);
    }

    [WindowFact]
    public void Window_size_is_the_engine_screen_through_a_resize_and_a_frame_limit_quits()
    {
        using var engine = new GameEngine();
        var host = new DesktopHost(engine, new DesktopOptions { Width = 400, Height = 700, MaxFrames = 6 });
        var sizes = new List<(int, int)>();
        host.FrameDrawn += frame =>
        {
            sizes.Add((engine.Screen.Width, engine.Screen.Height));
            if (frame == 2)
                host.ResizeWindow(480, 800);
        };

        Assert.Equal(0, host.Run());

        Assert.True(engine.HasQuit);
        Assert.Equal(6, sizes.Count);
        Assert.Equal((400, 700), sizes[0]);
        Assert.Equal((480, 800), sizes[^1]);
    }

    private static void Boot(GameEngine engine)
    {
        DemoScene.Register(engine);
        engine.Scenes.LoadSceneNow(DemoScene.NAME);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>One window at a time: Raylib has a single window per process.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}
