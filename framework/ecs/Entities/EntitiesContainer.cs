using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Core.ECS;

/// <summary>
/// Knows every enabled entity and announces, synchronously, when one is registered, has
/// recomputed its enabled components, or is unregistered. It owns none of them.
/// </summary>
public sealed class EntitiesContainer : Singleton<EntitiesContainer>
{
    private readonly HashSet<Entity> _registeredEntities = [];
    private readonly Subject<Entity> _entityRegistered = new();
    private readonly Subject<Entity> _entityRegistrationUpdated = new();
    private readonly Subject<Entity> _entityUnregistered = new();

    public IReadOnlySet<Entity> RegisteredEntities => _registeredEntities;

    /// <summary>Fired once when an entity enters the registered set.</summary>
    public Observable<Entity> EntityRegistered => _entityRegistered;

    /// <summary>Fired when a registered entity has recomputed its enabled component types.</summary>
    public Observable<Entity> EntityRegistrationUpdated => _entityRegistrationUpdated;

    /// <summary>Fired once when an entity leaves the registered set; its enabled set is still the last one.</summary>
    public Observable<Entity> EntityUnregistered => _entityUnregistered;

    public void RegisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_registeredEntities.Add(entity))
            _entityRegistered.OnNext(entity);
    }

    public void UnregisterEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_registeredEntities.Remove(entity))
            _entityUnregistered.OnNext(entity);
    }

    public void UpdateEntityRegistration(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_registeredEntities.Contains(entity))
            _entityRegistrationUpdated.OnNext(entity);
    }

    /// <summary>How many registered entities have <paramref name="componentType"/> enabled; builds nothing.</summary>
    public int CountEntitiesWithComponent(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        var count = 0;
        foreach (var entity in _registeredEntities)
        {
            if (entity.EnabledComponents.Contains(componentType))
                count++;
        }

        return count;
    }

    /// <summary>
    /// The registered entities that have <paramref name="componentType"/> enabled, walked in place
    /// without a copy: the registered set must not change during the walk.
    /// </summary>
    public EntitiesWithComponent EntitiesWith(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        return new EntitiesWithComponent(_registeredEntities, componentType);
    }

    /// <summary>A new list of the registered entities whose enabled set holds exactly <paramref name="componentType"/>.</summary>
    public List<Entity> GetAllEntitiesWithComponent(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        var result = new List<Entity>();
        foreach (var entity in _registeredEntities)
        {
            if (entity.EnabledComponents.Contains(componentType))
                result.Add(entity);
        }

        return result;
    }
}

/// <summary>A filtered walk over the registered entities that allocates nothing (a struct enumerator).</summary>
public readonly struct EntitiesWithComponent(HashSet<Entity>? entities, Type componentType)
{
    public Enumerator GetEnumerator() => new(entities, componentType);

    public struct Enumerator(HashSet<Entity>? entities, Type componentType)
    {
        private HashSet<Entity>.Enumerator _inner = (entities ?? Empty).GetEnumerator();

        public readonly Entity Current => _inner.Current;

        public bool MoveNext()
        {
            while (_inner.MoveNext())
            {
                if (_inner.Current.EnabledComponents.Contains(componentType))
                    return true;
            }

            return false;
        }
    }

    private static readonly HashSet<Entity> Empty = [];
}
