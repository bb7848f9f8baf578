namespace Nomlings.Engine;

/// <summary>The procedural motion a state shows; the renderer animates bodies by it.</summary>
public enum AnimatorMotion
{
    Idle,
    Run,
}

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set (and is consumed by the transition).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter on a transition.</summary>
public readonly record struct AnimatorCondition(int ParameterHash, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(Animator.StringToHash(parameter), AnimatorConditionMode.If);

    public static AnimatorCondition IfNot(string parameter) => new(Animator.StringToHash(parameter), AnimatorConditionMode.IfNot);

    public static AnimatorCondition Greater(string parameter, float threshold) =>
        new(Animator.StringToHash(parameter), AnimatorConditionMode.Greater, threshold);

    public static AnimatorCondition Less(string parameter, float threshold) =>
        new(Animator.StringToHash(parameter), AnimatorConditionMode.Less, threshold);
}

public sealed record AnimatorState(string Name, int Hash, AnimatorMotion Motion, float CycleSeconds, float Speed);

public sealed record AnimatorParameter(string Name, int Hash, AnimatorParameterType Type, float DefaultValue);

/// <summary>A move from one state (or from any state when <see cref="From"/> is null) to another.</summary>
public sealed record AnimatorTransition(int? From, int To, float Duration, IReadOnlyList<AnimatorCondition> Conditions);

/// <summary>
/// States, parameters and transitions shared by every animator that uses it (one per kind of
/// figure). The first state added is the default state.
/// </summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    /// <param name="cycleSeconds">Seconds of one cycle of the motion (one stride of a run).</param>
    public AnimatorController AddState(string stateName, AnimatorMotion motion = AnimatorMotion.Idle, float cycleSeconds = 1f, float speed = 1f)
    {
        var hash = Animator.StringToHash(stateName);
        if (FindState(hash) is not null)
            throw new ArgumentException($"State '{stateName}' is already in '{Name}'.", nameof(stateName));
        if (cycleSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(cycleSeconds), "A cycle must last longer than zero seconds.");
        _states.Add(new AnimatorState(stateName, hash, motion, cycleSeconds, speed));
        return this;
    }

    public AnimatorController AddParameter(string parameterName, AnimatorParameterType type, float defaultValue = 0f)
    {
        var hash = Animator.StringToHash(parameterName);
        if (FindParameter(hash) is not null)
            throw new ArgumentException($"Parameter '{parameterName}' is already in '{Name}'.", nameof(parameterName));
        _parameters.Add(new AnimatorParameter(parameterName, hash, type, defaultValue));
        return this;
    }

    public AnimatorController AddBool(string parameterName, bool defaultValue = false) =>
        AddParameter(parameterName, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string parameterName) => AddParameter(parameterName, AnimatorParameterType.Trigger);

    /// <summary>Adds a transition, tested in the order added; <paramref name="from"/> null means from any state.</summary>
    public AnimatorController AddTransition(string? from, string to, float duration, params AnimatorCondition[] conditions)
    {
        int? fromHash = from is null ? null : Animator.StringToHash(from);
        var toHash = Animator.StringToHash(to);
        if (fromHash is { } f && FindState(f) is null)
            throw new ArgumentException($"State '{from}' is not in '{Name}'.", nameof(from));
        if (FindState(toHash) is null)
            throw new ArgumentException($"State '{to}' is not in '{Name}'.", nameof(to));
        foreach (var c in conditions)
        {
            if (FindParameter(c.ParameterHash) is null)
                throw new ArgumentException($"A condition of the transition to '{to}' names a parameter that is not in '{Name}'.", nameof(conditions));
        }

        _transitions.Add(new AnimatorTransition(fromHash, toHash, Math.Max(0f, duration), conditions.ToArray()));
        return this;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
        {
            if (s.Hash == hash)
                return s;
        }

        return null;
    }

    public AnimatorParameter? FindParameter(int hash)
    {
        foreach (var p in _parameters)
        {
            if (p.Hash == hash)
                return p;
        }

        return null;
    }

    /// <summary>
    /// The figure controller of a walking character: states "Idle" and "Run", a bool "Run" that moves
    /// between them, so that both the state and the parameter answer to the hash of "Run".
    /// </summary>
    public static AnimatorController RunIdle(string name = "Character", float strideSeconds = 0.45f, float fadeSeconds = 0.12f) =>
        new AnimatorController(name)
            .AddState("Idle", AnimatorMotion.Idle, 2.4f)
            .AddState("Run", AnimatorMotion.Run, strideSeconds)
            .AddBool("Run")
            .AddTransition("Idle", "Run", fadeSeconds, AnimatorCondition.If("Run"))
            .AddTransition("Run", "Idle", fadeSeconds, AnimatorCondition.IfNot("Run"));
}
