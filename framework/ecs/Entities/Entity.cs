using Nomlings.Engine;

namespace Pallakit.Core.ECS;

/// <summary>
/// Groups the entity components of one scene object and tells the systems, through
/// <see cref="EntitiesContainer"/>, which of them are enabled. The enabled set is recomputed
/// only at a late tick after a component flagged a change, not every frame.
/// </summary>
public sealed class Entity : Behaviour
{
    private readonly Dictionary<Type, EntityComponent> _allComponents = [];
    private readonly HashSet<Type> _enabledComponents = [];
    private EntitiesContainer? _entitiesContainer;

    /// <summary>Set whenever a component's enabled state may have changed; consumed at the next late tick.</summary>
    public bool NeedToUpdateRegistration { get; set; }

    /// <summary>Concrete types of the components that were enabled at the last registration update.</summary>
    public IReadOnlySet<Type> EnabledComponents => _enabledComponents;

    /// <summary>The component registered under exactly <typeparamref name="T"/>; a derived type does not count.</summary>
    public T? EComponent<T>()
        where T : EntityComponent =>
        _allComponents.TryGetValue(typeof(T), out var component) ? component as T : null;

    /// <summary>The existing <typeparamref name="T"/>, or a new one added to this object.</summary>
    public T AddEComponent<T>()
        where T : EntityComponent, new()
    {
        var existing = EComponent<T>();
        if (existing is not null)
            return existing;
        var added = GameObject.AddComponent<T>();
        _allComponents[added.GetType()] = added;
        return added;
    }

    /// <summary>Enables <typeparamref name="T"/>, adding it first when the object lacks it.</summary>
    public void EnableComponent<T>()
        where T : EntityComponent, new() => AddEComponent<T>().Enable();

    public void DisableComponent<T>()
        where T : EntityComponent => EComponent<T>()?.Disable();

    protected override void Awake()
    {
        foreach (var component in GameObject.GetComponents<EntityComponent>())
            Adopt(component);
        _entitiesContainer = EntitiesContainer.Instance;
    }

    protected override void OnEnable()
    {
        _entitiesContainer?.RegisterEntity(this);
        // Components may have been switched while the object was off, when no callback tells us.
        NeedToUpdateRegistration = true;
    }

    protected override void OnDisable() => _entitiesContainer?.UnregisterEntity(this);

    protected override void LateUpdate()
    {
        if (!NeedToUpdateRegistration)
            return;
        NeedToUpdateRegistration = false;
        UpdateRegistration();
    }

    /// <summary>Enters a component that joined the object after the entity was created.</summary>
    internal void Adopt(EntityComponent component) => _allComponents.TryAdd(component.GetType(), component);

    /// <summary>Drops a destroyed component, so lookups never hand out a dead one.</summary>
    internal void Forget(EntityComponent component)
    {
        if (_allComponents.TryGetValue(component.GetType(), out var held) && ReferenceEquals(held, component))
            _allComponents.Remove(component.GetType());
    }

    private void UpdateRegistration()
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        _enabledComponents.Clear();
        foreach (var (type, component) in _allComponents)
        {
            if (component.Enabled)
                _enabledComponents.Add(type);
        }

        _entitiesContainer?.UpdateEntityRegistration(this);
    }
}
