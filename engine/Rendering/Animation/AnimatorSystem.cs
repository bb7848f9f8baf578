namespace Nomlings.Engine;

/// <summary>Evaluates every enabled animator once per frame, after the frame's ticks and routines.</summary>
internal sealed class AnimatorSystem : ILoopSystem
{
    private readonly List<Animator> _animators = [];

    // The frame's animators, copied so one may switch others on or off; kept between frames.
    private Animator[] _running = [];

    public LoopPhase Phase => LoopPhase.Update;

    /// <summary>After tweens and other update-phase systems, so the pose sees this frame's values.</summary>
    public int Order => 100;

    public static AnimatorSystem Of(GameEngine engine)
    {
        var existing = engine.GetSystem<AnimatorSystem>();
        if (existing is not null)
            return existing;
        var created = new AnimatorSystem();
        engine.AddSystem(created);
        return created;
    }

    public void Add(Animator animator) => _animators.Add(animator);

    public void Remove(Animator animator) => _animators.Remove(animator);

    public void Run(GameEngine engine)
    {
        var clock = engine.Clock;
        var count = _animators.Count;
        if (_running.Length < count)
            _running = new Animator[Math.Max(count, _running.Length * 2)];
        _animators.CopyTo(_running);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var a = _running[i];
                if (a.IsActiveAndEnabled)
                    a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
        }
        finally
        {
            // Holds no animator past the frame, so a destroyed one can be collected.
            Array.Clear(_running, 0, count);
        }
    }
}
