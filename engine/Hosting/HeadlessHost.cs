namespace Nomlings.Engine;

/// <summary>
/// Runs a game without window, sound or wall clock: each step is one frame of a chosen length,
/// so tests, bots and benchmarks are deterministic and run as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int randomSeed = 0, double frameSeconds = 1.0 / 60.0, int screenWidth = 1080, int screenHeight = 1920)
    {
        Engine = new GameEngine(randomSeed);
        FrameSeconds = frameSeconds;
        Engine.Screen.SetSize(screenWidth, screenHeight);
    }

    public GameEngine Engine { get; }

    /// <summary>Real seconds per frame for <see cref="Step(int)"/>.</summary>
    public double FrameSeconds { get; set; }

    public long Frame => Engine.Clock.FrameCount;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (var i = 0; i < frames && !Engine.HasQuit; i++)
            Engine.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        Engine.MakeCurrent();
        var end = Engine.Clock.RealtimeSinceStartup + seconds - 1e-9;
        while (Engine.Clock.RealtimeSinceStartup < end && !Engine.HasQuit)
            Engine.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60)
    {
        Engine.MakeCurrent();
        var end = Engine.Clock.RealtimeSinceStartup + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.RealtimeSinceStartup >= end || Engine.HasQuit)
                return false;
            Engine.RunFrame(FrameSeconds);
        }

        return true;
    }

    public void Dispose() => Engine.Dispose();
}
