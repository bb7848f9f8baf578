using Nomlings.Engine;
using R3;

namespace Pallakit.Core.ManagersCore;

/// <summary>
/// The registry of ready managers by type, and the catalogue of every manager object that exists,
/// which start-up walks to wait until all of them have registered.
/// </summary>
public sealed class ManagersContainer : Singleton<ManagersContainer>
{
    public const float DEFAULT_TIMEOUT = 30.0f;

    private readonly Dictionary<Type, Manager> _registeredManagers = [];
    private readonly ReactiveProperty<Manager?> _newRegisteredManager = new(null);
    private readonly List<Type> _catalogedManagersTypes = [];

    public void RegisterManager<T>(T manager)
        where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_registeredManagers.ContainsKey(typeof(T)))
        {
            Engine.Log.Error(
                "[ManagersContainer]: Couldn't register manager " + $"{typeof(T).FullName} -> {manager.GameObject.Name}! " + "Another instance of this manager is already registered.",
                GameObject);
            return;
        }

        _registeredManagers.Add(typeof(T), manager);

        // The same instance coming back (after a disable) must wake the waiters too.
        if (ReferenceEquals(_newRegisteredManager.Value, manager))
            _newRegisteredManager.ForceNotify();
        else
            _newRegisteredManager.Value = manager;
    }

    /// <summary>Removes the registration of <typeparamref name="T"/> when it is this manager's.</summary>
    public void UnregisterManager<T>(T manager)
        where T : Manager
    {
        ArgumentNullException.ThrowIfNull(manager);

        // A second instance going away (a duplicate, or one that aborts) leaves the first registered.
        if (_registeredManagers.TryGetValue(typeof(T), out var registered) && ReferenceEquals(registered, manager))
            _registeredManagers.Remove(typeof(T));
    }

    public T? Resolve<T>()
        where T : Manager =>
        _registeredManagers.TryGetValue(typeof(T), out var manager) ? manager as T : null;

    /// <summary>The manager once it has registered; none (and an error line) after <paramref name="timeOut"/> real seconds.</summary>
    public async Task<T?> ResolveAsync<T>(float timeOut)
        where T : Manager => await ResolveAsync(typeof(T), timeOut).ConfigureAwait(true) as T;

    public void AddManagerToCatalog(Type managerType)
    {
        ArgumentNullException.ThrowIfNull(managerType);
        if (_catalogedManagersTypes.Contains(managerType))
        {
            Engine.Log.Error(
                "[ManagersContainer]: " + $"Couldn't add {managerType.FullName} manager to catalog " + "Another instance of this manager is already added.",
                GameObject);
            return;
        }

        _catalogedManagersTypes.Add(managerType);
    }

    public void RemoveManagerFromCatalog(Type managerType) => _catalogedManagersTypes.Remove(managerType);

    /// <summary>Waits, in creation order, for every catalogued manager; each one that never comes costs one time-out.</summary>
    public async Task AllManagersRegistrationAwaiter()
    {
        // A snapshot: a manager created or destroyed meanwhile must not break the walk.
        foreach (var type in _catalogedManagersTypes.ToArray())
            await ResolveAsync(type, DEFAULT_TIMEOUT).ConfigureAwait(true);
    }

    internal IReadOnlyList<Type> CatalogedManagersTypes => _catalogedManagersTypes;

    private async Task<Manager?> ResolveAsync(Type managerType, float timeOut)
    {
        if (_registeredManagers.TryGetValue(managerType, out var ready))
            return ready;

        // Waiters resume through the main thread's queue, never inside another manager's registration.
        var found = new TaskCompletionSource<Manager?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var timer = new CancellationTokenSource();
        var timedOut = false;
        using var subscription = _newRegisteredManager
            .Where(m => m is not null && m.GetType() == managerType && IsRegistered(m))
            .Take(1)
            .Subscribe(m => found.TrySetResult(m));
        ExpireAfter(timeOut, timer.Token, () => timedOut = found.TrySetResult(null)).Forget();

        var result = await found.Task.ConfigureAwait(true);
        timer.Cancel();
        if (timedOut)
            Engine.Log.Error($"[ManagersContainer]: Awaiting for {managerType.FullName} Manager timed out!", GameObject);
        return result;
    }

    // Only a manager that is registered right now counts: the last registered one may have gone since.
    private bool IsRegistered(Manager manager)
    {
        foreach (var registered in _registeredManagers.Values)
        {
            if (ReferenceEquals(registered, manager))
                return true;
        }

        return false;
    }

    private async Task ExpireAfter(float seconds, CancellationToken cancellationToken, Action expire)
    {
        // Called off whenever the manager comes in time, which is nearly always: an exception for
        // each would cost more than the wait.
        var wait = Engine.Tasks.DelayRealtime(seconds, cancellationToken);
        await wait.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);
        if (!wait.IsCanceled)
            expire();
    }
}
