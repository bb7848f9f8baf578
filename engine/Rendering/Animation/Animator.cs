/*
 * Runs a figure's state machine and reduces it to the two numbers a pose needs, RunWeight and
 * Phase. Setters store parameter values; Evaluate then tests the transitions against them, moves
 * time on and eases the weight. Parameters of all types share one float dictionary keyed by name
 * hash, and Lookup checks the declared type at each public get or set. Assigning a controller
 * resets everything, and enabling does so unless KeepStateOnDisable is on. While enabled, the
 * animator is registered with its engine's AnimatorSystem.
 */
using System.Text;

namespace Nomlings.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: the figure freezes while the game is paused.</summary>
    Normal,
    UnscaledTime,
}

/// <summary>The current state of an animator.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, AnimatorMotion Motion, float NormalizedTime, float Length)
{
    /// <summary>
    /// Compares hashes only, so the match is case-sensitive.
    /// </summary>
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: parameters by name or hash, transitions
/// tested once per frame (one transition a frame), and a procedural pose the renderer reads:
/// <see cref="RunWeight"/> (0 idle, 1 running, eased over the transition) and <see cref="Phase"/>
/// (the stride or breathing cycle, 0..1). Enabling the object resets it to the default state and
/// parameter values, so a pooled figure starts fresh.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Bools and triggers are held as 0 or 1. Integers are held as floats too, so they are exact
    /// only up to 16,777,216 either way.
    /// </summary>
    private readonly Dictionary<int, float> _values = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    /// <summary>
    /// Seconds since the state was entered, or since the start point given to Play; it is not
    /// wrapped at the end of a cycle.
    /// </summary>
    private float _stateTime;
    private float _runTarget;
    /// <summary>
    /// Seconds a full change of RunWeight from 0 to 1 takes; 0 means it snaps.
    /// </summary>
    private float _blendSeconds;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Resets even when the same controller is assigned again, and whatever
            // KeepStateOnDisable says.
            _controller = value;
            ResetToDefaults();
        }
    }

    /// <summary>Playback speed factor of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Evaluate does not look at this, so its caller has to pass the delta time that fits the mode.
    /// </summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When on, disabling and enabling again keeps the state and the parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>0 when idle, 1 when running, moving between them over a transition's duration.</summary>
    public float RunWeight { get; private set; }

    /// <summary>Where in its motion cycle the figure is, 0..1; carried across states so poses don't jump.</summary>
    public float Phase { get; private set; }

    public AnimatorState? CurrentState => _state;

    public int CurrentStateHash => _state?.Hash ?? 0;

    /// <summary>The engine's stable hash of a state or parameter name (FNV-1a over UTF-8).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        const uint OFFSET = 2166136261;
        const uint PRIME = 16777619;
        var hash = OFFSET;
        Span<byte> buffer = stackalloc byte[256];
        // The size is measured first because GetBytes throws when the span is too short; names
        // over 256 bytes use a heap array instead.
        var bytes = Encoding.UTF8.GetByteCount(name) <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
        foreach (var b in bytes)
        {
            // XOR before multiply is what makes this FNV-1a; swapping the two lines changes the
            // hashes, and any stored ones would stop matching.
            hash ^= b;
            hash *= PRIME;
        }

        // Hashes above int.MaxValue wrap to negative numbers, so a negative hash is normal.
        return unchecked((int)hash);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        if (_state is null)
            return default;
        var length = _state.CycleSeconds;
        // Normalized time counts whole cycles as well: 3 seconds into a 2-second cycle gives 1.5.
        // During a blend this already describes the new state.
        return new AnimatorStateInfo(_state.Hash, _state.Motion, _stateTime / length, length);
    }

    public bool HasState(int stateHash) => _controller?.FindState(stateHash) is not null;

    public bool HasParameter(int hash) => _controller?.FindParameter(hash) is not null;

    /// <summary>
    /// The name travels along only so that a warning can show it; calls by hash show "#" and the
    /// number.
    /// </summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int hash, bool value) => SetBool(hash, value, null);

    public bool GetBool(string name) => GetValue(StringToHash(name), AnimatorParameterType.Bool, name) != 0f;

    public bool GetBool(int hash) => GetValue(hash, AnimatorParameterType.Bool, null) != 0f;

    public void SetFloat(string name, float value) => SetValue(StringToHash(name), AnimatorParameterType.Float, value, name);

    public void SetFloat(int hash, float value) => SetValue(hash, AnimatorParameterType.Float, value, null);

    public float GetFloat(string name) => GetValue(StringToHash(name), AnimatorParameterType.Float, name);

    public float GetFloat(int hash) => GetValue(hash, AnimatorParameterType.Float, null);

    public void SetInteger(string name, int value) => SetValue(StringToHash(name), AnimatorParameterType.Int, value, name);

    public void SetInteger(int hash, int value) => SetValue(hash, AnimatorParameterType.Int, value, null);

    public int GetInteger(string name) => (int)GetValue(StringToHash(name), AnimatorParameterType.Int, name);

    public int GetInteger(int hash) => (int)GetValue(hash, AnimatorParameterType.Int, null);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(StringToHash(name), AnimatorParameterType.Trigger, 1f, name);

    public void SetTrigger(int hash) => SetValue(hash, AnimatorParameterType.Trigger, 1f, null);

    public void ResetTrigger(string name) => SetValue(StringToHash(name), AnimatorParameterType.Trigger, 0f, name);

    public void ResetTrigger(int hash) => SetValue(hash, AnimatorParameterType.Trigger, 0f, null);

    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    /// <summary>Tests the transitions and advances the pose; the loop calls this once per frame.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller is null || _state is null)
            return;
        // Transitions come first, so a state entered now uses its own speed and cycle length for
        // this frame's step.
        TryTransition();
        var dt = Math.Max(0f, deltaTime) * Speed * _state.Speed;
        _stateTime += dt;
        // Only the fraction is kept: phase 0.9 plus 0.5 seconds of a 2-second cycle is 1.15, which
        // becomes 0.15.
        Phase = (Phase + (dt / _state.CycleSeconds)) % 1f;
        // Also keeps the division below from seeing zero. The easing uses plain delta time without
        // the speed factors, so a blend lasts as long as its transition says: 0.25 seconds at 0.05
        // per frame moves the weight 0.2 a frame.
        if (_blendSeconds <= 0f)
            RunWeight = _runTarget;
        else
            RunWeight = MathX.MoveTowards(RunWeight, _runTarget, Math.Max(0f, deltaTime) / _blendSeconds);
    }

    protected internal override void OnEnable()
    {
        // Done before registering, so the first Evaluate after enabling already sees the default
        // state and values.
        if (!KeepStateOnDisable)
            ResetToDefaults();
        AnimatorSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisable() => AnimatorSystem.Of(Engine).Remove(this);

    private void ResetToDefaults()
    {
        // Cleared first so that no value from an earlier controller survives under a hash the new
        // one lacks.
        _values.Clear();
        if (_controller is not null)
        {
            foreach (var p in _controller.Parameters)
                _values[p.Hash] = p.DefaultValue;
        }

        // Without a controller the state becomes null, which Evaluate takes as nothing to do.
        EnterState(_controller?.DefaultState, 0f, 0f);
        // Must follow EnterState, which sets the target; copying it here skips the easing.
        RunWeight = _runTarget;
        Phase = 0f;
    }

    /// <summary>
    /// Leaves the parameters and Phase alone. The next Evaluate tests transitions as usual, so one
    /// whose conditions already hold can leave the state at once.
    /// </summary>
    private void Play(int stateHash, float normalizedTime, string? name)
    {
        if (_controller is null)
        {
            Engine.Log.Warning($"Animator on '{Name}' has no controller to play '{name ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.", this);
            return;
        }

        var state = _controller.FindState(stateHash);
        if (state is null)
        {
            Engine.Log.Warning($"Animator on '{Name}': state {Describe(stateHash, name)} could not be found.", this);
            return;
        }

        // Turns cycles into seconds: 0.5 of a 2-second cycle starts 1 second in.
        EnterState(state, normalizedTime * state.CycleSeconds, 0f);
        RunWeight = _runTarget;
    }

    /// <summary>
    /// The one place where the state changes. It leaves RunWeight as it is, so a transition eases
    /// from the current weight, even halfway through another blend; callers that want a jump copy
    /// _runTarget themselves.
    /// </summary>
    private void EnterState(AnimatorState? state, float stateTime, float blendSeconds)
    {
        _state = state;
        _stateTime = stateTime;
        _blendSeconds = blendSeconds;
        _runTarget = state?.Motion == AnimatorMotion.Run ? 1f : 0f;
    }

    private void TryTransition()
    {
        // Indexed walks: a foreach over the read-only lists would box an enumerator every frame.
        var transitions = _controller!.Transitions;
        // List order is priority: the first transition that fits is taken and the rest wait for
        // the next frame.
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A transition without a From state may start from any state.
            if (t.From is { } from && from != _state!.Hash)
                continue;
            // Without this, a from-any transition would restart its own target on each frame its
            // conditions hold. One that names the same state as From and To is allowed.
            if (t.From is null && t.To == _state!.Hash)
                continue;
            if (!ConditionsHold(t))
                continue;
            // Only the chosen transition uses up its triggers; a trigger whose transition failed
            // on another condition stays set for later frames.
            ConsumeTriggers(t);
            EnterState(_controller.FindState(t.To), 0f, t.Duration);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        // All conditions must hold. An empty list passes, so a transition without conditions is
        // taken as soon as it is reached.
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // A parameter with no stored value reads as 0, so If fails and IfNot holds.
            var v = _values.GetValueOrDefault(c.ParameterHash);
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds)
                return false;
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // The declared type decides, not the condition's mode, so bools and numbers keep their
            // values after a transition.
            if (_controller!.FindParameter(c.ParameterHash)?.Type == AnimatorParameterType.Trigger)
                _values[c.ParameterHash] = 0f;
        }
    }

    private void SetBool(int hash, bool value, string? name) => SetValue(hash, AnimatorParameterType.Bool, value ? 1f : 0f, name);

    private void SetValue(int hash, AnimatorParameterType type, float value, string? name)
    {
        // Lookup has already logged the reason; the stored value stays unchanged.
        if (Lookup(hash, type, name) is null)
            return;
        _values[hash] = type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    /// <summary>
    /// A missing or wrongly typed parameter gives 0, which GetBool turns into false.
    /// </summary>
    private float GetValue(int hash, AnimatorParameterType type, string? name) =>
        Lookup(hash, type, name) is null ? 0f : _values.GetValueOrDefault(hash);

    /// <summary>
    /// Warns on each failed call, so code unsure of a parameter should ask HasParameter first,
    /// which stays silent.
    /// </summary>
    private AnimatorParameter? Lookup(int hash, AnimatorParameterType type, string? name)
    {
        var p = _controller?.FindParameter(hash);
        if (p is null)
        {
            Engine.Log.Warning($"Animator on '{Name}': parameter {Describe(hash, name)} does not exist.", this);
            return null;
        }

        // Types are not converted: SetBool on a trigger, or GetFloat on an integer, is refused
        // with a warning.
        if (p.Type != type)
        {
            Engine.Log.Warning($"Animator on '{Name}': parameter '{p.Name}' is a {p.Type}, not a {type}.", this);
            return null;
        }

        return p;
    }

    private static string Describe(int hash, string? name) =>
        name is null ? "#" + hash.ToString(System.Globalization.CultureInfo.InvariantCulture) : "'" + name + "'";
}
