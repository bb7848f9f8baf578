using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Nomlings.Engine;

/// <summary>
/// A component with an enabled flag and engine callbacks. The loop calls a callback only on
/// types that override it, so an empty behaviour costs nothing per frame.
/// </summary>
/// <remarks>Trimming keeps every behaviour's methods: the loop looks its callbacks up by name.</remarks>
[DynamicallyAccessedMembers(BehaviourCallbacks.Methods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsBound)
                Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsBound && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between the enabling and disabling callbacks.</summary>
    internal bool Live { get; set; }

    internal BehaviourCallbacks Callbacks => BehaviourCallbacks.Of(GetType());

    internal List<Routine>? Routines { get; set; }

    /// <summary>Called once, when the object first becomes active.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called before the first tick, once every object of the frame's loads is enabled.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Starts a per-frame routine: it takes its first step now and one more at every tick,
    /// until it ends or this object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!GameObject.ActiveInHierarchy)
        {
            Engine.Log.Error($"Routine couldn't be started because the game object '{Name}' is inactive!", this);
            r.Stop();
            return r;
        }

        (Routines ??= []).Add(r);
        Engine.Routines.Add(r);
        r.Step();
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null)
            return;
        foreach (var r in Routines.ToArray())
            r.Stop();
        Routines.Clear();
    }
}
