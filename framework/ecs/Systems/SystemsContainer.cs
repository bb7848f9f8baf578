using Pallakit.Core.ManagersCore;

namespace Pallakit.Core.ECS;

/// <summary>
/// Catalogue of the systems, one per concrete type: switches them by tag and lets others wait
/// until they are initialised. The waits have no time limit.
/// </summary>
public sealed class SystemsContainer : Singleton<SystemsContainer>
{
    private readonly OrderedDictionary<Type, OnEntitySystem?> _systemsCatalog = [];

    public void AddSystemToCatalog(object system, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(system);
        ArgumentNullException.ThrowIfNull(systemType);
        if (_systemsCatalog.ContainsKey(systemType))
        {
            var objectName = system is OnEntitySystem s ? s.GameObject.Name : system.ToString();
            Engine.Log.Error(
                "[SystemsContainer]: Couldn't add system to catalog " + $"{systemType} -> {objectName}! " + "Another instance of this system is already added.",
                this);
            return;
        }

        _systemsCatalog.Add(systemType, system as OnEntitySystem);
    }

    public void RemoveSystemFromCatalog(Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        _systemsCatalog.Remove(systemType);
    }

    /// <summary>Removes the entry of the system's type only if it is this instance, so a rejected duplicate cannot take the entry with it.</summary>
    public void RemoveSystemFromCatalog(OnEntitySystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var type = system.GetType();
        if (_systemsCatalog.TryGetValue(type, out var held) && ReferenceEquals(held, system))
            _systemsCatalog.Remove(type);
    }

    public bool CheckIfSystemCataloged(Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        return _systemsCatalog.ContainsKey(systemType);
    }

    public void DisableSystemsWithTag(string tag) => SetEnabled(WithTag(tag), false);

    public void EnableSystemsWithTag(string tag) => SetEnabled(WithTag(tag), true);

    public void DisableAllRegisteredSystems() => SetEnabled(All(), false);

    public void EnableAllRegisteredSystems() => SetEnabled(All(), true);

    /// <summary>Completes when the catalogued system of type <typeparamref name="T"/> is initialised.</summary>
    public async Task SystemInitializationAwaiter<T>()
        where T : OnEntitySystem
    {
        var type = typeof(T);
        // Give systems created in this same frame a chance to enter the catalogue.
        if (!_systemsCatalog.ContainsKey(type))
            await ShortestDelay();
        if (_systemsCatalog.TryGetValue(type, out var system))
        {
            if (system is not null)
                await system.WaitForInitialization();
            return;
        }

        Engine.Log.Error($"System {type} is not cataloged.", this);
    }

    /// <summary>Completes when every catalogued system tagged <paramref name="tag"/> is initialised.</summary>
    public async Task SystemsWithTagInitializationAwaiter(string tag)
    {
        if (WithTag(tag).Count == 0)
            await ShortestDelay();
        await WaitForEach(WithTag(tag));
    }

    /// <summary>Completes when every catalogued system is initialised.</summary>
    public async Task AllSystemsInitializationAwaiter()
    {
        if (_systemsCatalog.Count == 0)
            await ShortestDelay();
        await WaitForEach(All());
    }

    private static async Task WaitForEach(List<OnEntitySystem> systems)
    {
        foreach (var system in systems)
            await system.WaitForInitialization();
    }

    private static void SetEnabled(List<OnEntitySystem> systems, bool enabled)
    {
        foreach (var system in systems)
            system.Enabled = enabled;
    }

    private Task ShortestDelay() => Engine.Tasks.NextFrame();

    private List<OnEntitySystem> WithTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var list = new List<OnEntitySystem>();
        foreach (var system in _systemsCatalog.Values)
        {
            if (system is not null && system.Tags.Contains(tag))
                list.Add(system);
        }

        return list;
    }

    private List<OnEntitySystem> All()
    {
        var list = new List<OnEntitySystem>();
        foreach (var system in _systemsCatalog.Values)
        {
            if (system is not null)
                list.Add(system);
        }

        return list;
    }
}
