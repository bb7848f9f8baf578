namespace Pallakit.Core.ECS;

/// <summary>
/// A system about one entity component type: it takes every entity with <typeparamref name="T"/>
/// enabled and works on the components through <see cref="OnComponentRegistered"/> and
/// <see cref="OnComponentUnregistered"/>.
/// </summary>
public abstract class OnComponentSystem<T> : OnEntitySystem
    where T : EntityComponent
{
    private readonly HashSet<T> _affectedComponents = [];

    // The component each entity was taken with, so the release finds it even after the
    // entity has dropped it (a destroyed component).
    private readonly Dictionary<Entity, T> _componentsByEntity = [];

    protected IReadOnlySet<T> AffectedComponents => _affectedComponents;

    protected override IEnumerable<Type>? AdditionalRequiredComponents() => [typeof(T)];

    protected override void OnEntityRegistered(Entity entity)
    {
        var component = entity.EComponent<T>();
        if (component is null)
            return;
        _componentsByEntity[entity] = component;
        OnComponentRegistered(component);
        _affectedComponents.Add(component);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (!_componentsByEntity.Remove(entity, out var component))
            return;
        _affectedComponents.Remove(component);
        OnComponentUnregistered(component);
    }

    protected virtual void OnComponentRegistered(T component)
    {
    }

    protected virtual void OnComponentUnregistered(T component)
    {
    }

    private protected override void SystemEnabling()
    {
        ClearComponents();
        base.SystemEnabling();
    }

    private protected override void SystemDisabling()
    {
        ClearComponents();
        base.SystemDisabling();
    }

    private void ClearComponents()
    {
        _affectedComponents.Clear();
        _componentsByEntity.Clear();
    }
}
