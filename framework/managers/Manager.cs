using System.Diagnostics.CodeAnalysis;
using Nomlings.Engine;
using R3;

namespace Pallakit.Core.ManagersCore;

/// <summary>
/// A long-lived service on a scene object of the main scene. The four engine callbacks are its
/// lifecycle slots; <see cref="Manager{T}"/> takes them over, a manager that registers itself
/// (the UI manager) overrides them directly.
/// </summary>
public abstract class Manager : MBWithLog
{
    /// <summary>Creation of the object.</summary>
    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable()
    {
    }

    protected override void OnDestroy()
    {
    }
}

/// <summary>
/// A manager that registers under <typeparamref name="T"/> (its own concrete class) once its
/// <see cref="ManagerInitialization"/> has completed, and only then becomes visible to others.
/// </summary>
public abstract class Manager<[DynamicallyAccessedMembers(ProhibitedCallbacks.Inspected)] T> : Manager
    where T : Manager<T>
{
    private const string PROHIBITED_METHOD_ERROR = "[Manager]: Prohibited method declared! Manager = {0}; methodName = {1}";

    private bool _skipRegistrationOnEnable;

    protected Manager()
    {
        LifetimeDisposables = new CompositeDisposable();
        ProhibitedCallbacks.Report(typeof(T), ProhibitedCallbacks.ManagerCallbacks, PROHIBITED_METHOD_ERROR, this);
    }

    /// <summary>Subscriptions for the manager's lifetime; cleared when it is disabled or aborts registration.</summary>
    protected CompositeDisposable LifetimeDisposables { get; }

    protected sealed override void Awake() => ManagersContainer.Instance?.AddManagerToCatalog(GetType());

    protected sealed override void OnEnable()
    {
        _skipRegistrationOnEnable = false;
        var run = new InitializationRun();
        LifetimeDisposables.Add(run);
        RegisterWhenInitialized(ManagerInitialization(), run).Forget();
    }

    // Sealed and empty so that a concrete manager can't take the first frame either.
    protected sealed override void Start()
    {
    }

    protected sealed override void OnDisable()
    {
        ManagersContainer.Instance?.UnregisterManager((T)this);

        // Also drops the pending run, so an initialisation that ends after this never registers.
        LifetimeDisposables.Clear();
        OnManagerDisable();
    }

    protected sealed override void OnDestroy() => ManagersContainer.Instance?.RemoveManagerFromCatalog(GetType());

    /// <summary>Runs at every enabling; the manager registers when the task completes.</summary>
    protected virtual Task ManagerInitialization() => Task.CompletedTask;

    protected virtual void OnManagerDisable()
    {
    }

    /// <summary>Registers now, before the initialisation has completed; its completion then registers nothing.</summary>
    protected void ForceRegistration()
    {
        _skipRegistrationOnEnable = true;
        var container = ManagersContainer.Instance;
        if (container is null)
            return;
        if (container.Resolve<T>() is not null)
        {
            Engine.Log.Info($"[Manager]: Manager {typeof(T).FullName} is already registered.", GameObject);
            return;
        }

        container.RegisterManager((T)this);
    }

    /// <summary>
    /// Withdraws until the next enabling (a required reference is missing). The manager stays
    /// catalogued, so start-up waits for it until the time-out.
    /// </summary>
    protected void AbortRegistration()
    {
        _skipRegistrationOnEnable = true;
        LifetimeDisposables.Clear();
        ManagersContainer.Instance?.UnregisterManager((T)this);
    }

    /// <summary>Authoring hook, called when the component is first put on an object: names the object after the manager.</summary>
    public void Reset()
    {
        var name = ShortName(typeof(T));
        if (!string.Equals(GameObject.Name, name, StringComparison.Ordinal))
            GameObject.Name = name;
    }

    private async Task RegisterWhenInitialized(Task initialization, InitializationRun run)
    {
        await initialization;
        if (run.IsDisposed || _skipRegistrationOnEnable)
            return;
        ManagersContainer.Instance?.RegisterManager((T)this);
    }

    /// <summary>One enabling's wait for its initialisation; disposed when the manager is disabled.</summary>
    private sealed class InitializationRun : IDisposable
    {
        public bool IsDisposed { get; private set; }

        public void Dispose() => IsDisposed = true;
    }
}
