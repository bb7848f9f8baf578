/*
 * Runs the desktop host with a real window and checks the picture, the screen size and the audio
 * port. Each test sets its options, hooks FrameDrawn where it must act during the run, and calls
 * Run, which returns only when the game has quit. The outcome is therefore gathered in locals by
 * the callback and asserted afterwards. The tests share one collection because two windows cannot
 * be open in the same process.
 */
using Nomlings.Desktop;
using Nomlings.Desktop.Demo;
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine.Rendering.Window;

/// <summary>Opens the window on the demo scene and checks what reached the screen.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps runs from sharing a folder; the test never creates it itself, hence the
    /// existence check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nomlings-window-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void Demo_screenshot_shows_the_world_the_figures_and_the_ui()
    {
        var path = Path.Combine(_folder, "demo.png");
        using var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        // Frames advance by a fixed 1/60 s, so the tenth frame shows the same moment of the scene
        // however fast the machine draws.
        var host = new DesktopHost(engine, new DesktopOptions { ScreenshotPath = path, ScreenshotAfterFrames = 10, FixedFrameSeconds = 1.0 / 60.0 });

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
        // The red figures are small, so a share above 0.2 % of the pixels is enough.
        Assert.True(picture.Share(static (r, g, b) => r > 180 && g < 110 && b < 120) > 0.002);
        // The title is looked for only inside a region near one edge, since white elsewhere in the
        // picture would prove nothing about it.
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
            // The resize is asked for in the middle of the run. Only the first and last recorded
            // sizes are checked, so the new size may take a few frames to arrive.
            if (frame == 2)
                host.ResizeWindow(480, 800);
        };

        Assert.Equal(0, host.Run());

        Assert.True(engine.HasQuit);
        Assert.Equal(6, sizes.Count);
        Assert.Equal((400, 700), sizes[0]);
        Assert.Equal((480, 800), sizes[^1]);
    }

    [WindowFact]
    public void Audio_port_plays_loops_and_ends_clips_or_stays_silent_with_one_line()
    {
        using var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        // The frame limit is a backstop: the callback normally stops the host soon after frame 60,
        // but a clip that never ended would otherwise keep the window open.
        var host = new DesktopHost(engine, new DesktopOptions { Width = 200, Height = 300, MaxFrames = 240 });
        var blip = AudioClip.Tone("Blip", 880f, 0.05, 0.01f);
        var available = false;
        var loopingAtEnd = false;
        IAudioSource? looping = null;
        IAudioSource? once = null;
        // -1 means the one-shot source has not been seen to end; the first frame that finds it
        // stopped is kept.
        long endedAt = -1;
        host.FrameDrawn += frame =>
        {
            // The sources are created here because the window's audio device is looked up while
            // the host runs. This branch must come first, as the later ones dereference both
            // sources.
            if (frame == 1)
            {
                var device = engine.Ports.Get<IAudioDevice>();
                available = device.IsAvailable;
                looping = device.CreateSource();
                looping.Clip = blip;
                looping.Loop = true;
                looping.Play();
                once = device.CreateSource();
                once.Clip = blip;
                once.Play();
                once.PlayOneShot(blip, 0.5f);
                device.PlayOneShot(blip, 0.5f);
            }
            else if (frame == 30)
            {
                // Pausing and resuming in the same frame checks that a looping source survives a
                // pause; it is muted from here on.
                looping!.Mute = true;
                looping.Pause();
                Assert.False(looping.IsPlaying);
                looping.UnPause();
            }
            else if (once!.IsPlaying == false && endedAt < 0)
            {
                endedAt = frame;
            }

            // Waiting past frame 60 gives the 0.05 s clip time to repeat many times, so a source
            // that is still playing must really be looping.
            if (frame > 60 && endedAt > 0)
            {
                loopingAtEnd = looping!.IsPlaying;
                host.Stop();
            }
        };

        Assert.Equal(0, host.Run());

        Assert.NotNull(looping);
        if (available)
        {
            // Many clip lengths later the looping source still plays; the other one has ended.
            Assert.True(loopingAtEnd);
            // Frame 2 is the earliest at which the end can be noticed, because frame 1 only starts
            // the sources. A clip that never ended leaves -1 and fails.
            Assert.InRange(endedAt, 2, 239);
        }
        else
        {
            Assert.False(loopingAtEnd);
            // Without a device the silence must be reported exactly once; other log lines are
            // filtered out.
            Assert.Equal(["[Audio]: no sound device, the game plays silently."], log.Messages(LogLevel.Info).Where(m => m.StartsWith("[Audio]", StringComparison.Ordinal)));
        }

        // After the window closes the game is back on silence and old sources do nothing.
        Assert.False(engine.Ports.Get<IAudioDevice>().IsAvailable);
        // These calls pass by not throwing, although the device behind the source is gone.
        looping.Play();
        looping.Dispose();
    }

    private static void Boot(GameEngine engine)
    {
        DemoScene.Register(engine);
        // The scene is loaded by name, so it has to be registered first.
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
    /// <summary>
    /// Test classes join the collection through this constant, which keeps them from running in
    /// parallel with other tests.
    /// </summary>
    public const string NAME = "Window";
}
