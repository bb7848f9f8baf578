namespace Nomlings.Engine;

/// <summary>
/// Advances the running tweens of one game once per frame, after ticks and routines. Added to an
/// engine by its first tween.
/// </summary>
public sealed class TweenSystem : ILoopSystem, IDisposable
{
    private readonly List<Tween> _tweens = [];

    public LoopPhase Phase => LoopPhase.Update;

    /// <summary>Top-level tweens still running (those in sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null)
                    n++;
            }

            return n;
        }
    }

    public static TweenSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = engine.GetSystem<TweenSystem>();
        if (system is null)
        {
            system = new TweenSystem();
            engine.AddSystem(system);
        }

        return system;
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    public void Run(GameEngine engine)
    {
        var clock = engine.Clock;
        var frame = clock.FrameCount;
        // Tweens made during this run (by callbacks) start next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.CreatedFrame != frame)
                t.Tick(clock);
        }

        _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    /// <summary>Kills every running tween, optionally completing each.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            t.Kill(complete);
        _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    public void Dispose() => KillAll();
}
