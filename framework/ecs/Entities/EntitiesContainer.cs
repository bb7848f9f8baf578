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
