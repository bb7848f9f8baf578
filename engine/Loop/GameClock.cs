namespace Nomlings.Engine;

/// <summary>
/// Game time (scaled by the time scale), real time and the frame counter, advanced by the loop.
/// Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    public const float DEFAULT_FIXED_DELTA_TIME = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed steps).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, clamped like the scaled one.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }

    /// <summary>Game time at the current (or last) fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Real seconds the current frame was given by its host, before the clamp to the longest step.</summary>
    public double RealDeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>A frame is running (false between frames, where a host or a bot queues its inputs).</summary>
    public bool InFrame { get; internal set; }

    public float FixedDeltaTime { get; set; } = DEFAULT_FIXED_DELTA_TIME;

    /// <summary>Longest frame the game simulates; a longer stall is simulated as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>
    /// The player's pause, kept apart from <see cref="TimeScale"/> so that whoever sets the
    /// scale (a tutorial that stops the game) and the pause never undo each other.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>What game time advances by per real second: the time scale, or 0 while paused.</summary>
    public float EffectiveTimeScale => Paused ? 0f : _timeScale;

    /// <summary>Frames per second the window host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;
}

/// <summary>Static facade over the running engine's clock.</summary>
public static class Time
{
    public static float DeltaTime => GameEngine.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => GameEngine.Current.Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => GameEngine.Current.Clock.FixedDeltaTime;

    public static double GameTime => GameEngine.Current.Clock.Time;

    public static double RealtimeSinceStartup => GameEngine.Current.Clock.RealtimeSinceStartup;

    public static long FrameCount => GameEngine.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => GameEngine.Current.Clock.TimeScale;
        set => GameEngine.Current.Clock.TimeScale = value;
    }
}
