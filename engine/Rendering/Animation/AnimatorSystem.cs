namespace Nomlings.Engine;

/// <summary>Evaluates every enabled animator once per frame, after the frame's ticks and routines.</summary>
internal sealed class AnimatorSystem : ILoopSystem
{
    private readonly List<Animator> _animators = [];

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
        foreach (var a in _animators.ToArray())
        {
            if (a.IsActiveAndEnabled)
                a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
        }
    }
}
