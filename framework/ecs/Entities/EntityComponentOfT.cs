using Pallakit.Core.ManagersCore;

namespace Pallakit.Core.ECS;

/// <summary>
/// Base of a concrete entity component <typeparamref name="T"/> (the class itself). It takes the
/// engine callbacks and offers <see cref="OnComponentCreation"/>, <see cref="OnComponentEnable"/>
/// and <see cref="OnComponentDisable"/> instead; every enabled-state change flags the entity.
/// </summary>
public abstract class EntityComponent<T> : EntityComponent
    where T : EntityComponent<T>
{
    private const string PROHIBITED_METHOD_ERROR = "[EntityComponent]: Prohibited method declared! EntityComponent = {0}; methodName = {1}";

    protected EntityComponent() => CheckForIncorrectMethods();

    /// <summary>Registered entities that have <typeparamref name="T"/> enabled, as a new list.</summary>
    public static List<Entity> GetAllEntities() =>
        EntitiesContainer.Instance?.GetAllEntitiesWithComponent(typeof(T)) ?? [];

    /// <summary>How many registered entities have <typeparamref name="T"/> enabled, without building a list.</summary>
    public static int CountEntities() => EntitiesContainer.Instance?.CountEntitiesWithComponent(typeof(T)) ?? 0;

    /// <summary>Registered entities that have <typeparamref name="T"/> enabled, walked in place (no copy, no allocation).</summary>
    public static EntitiesWithComponent Entities =>
        EntitiesContainer.Instance?.EntitiesWith(typeof(T)) ?? new EntitiesWithComponent(null, typeof(T));

    protected virtual void OnComponentCreation()
    {
    }

    protected virtual void OnComponentEnable()
    {
    }

    protected virtual void OnComponentDisable()
    {
    }

    protected sealed override void Awake() => OnComponentCreation();

    protected sealed override void OnEnable()
    {
        OnComponentEnable();
        if (_parentEntity is not null)
            _parentEntity.NeedToUpdateRegistration = true;
    }

    protected sealed override void Start()
    {
        var entity = GetComponent<Entity>() ?? AddComponent<Entity>();
        _parentEntity = entity;
        entity.Adopt(this);
        entity.NeedToUpdateRegistration = true;
    }

    protected sealed override void OnDisable()
    {
        LifetimeDisposables.Clear();
        if (_parentEntity is not null)
            _parentEntity.NeedToUpdateRegistration = true;
        OnComponentDisable();
    }

    protected sealed override void OnDestroy() => _parentEntity?.Forget(this);

    private void CheckForIncorrectMethods() =>
        ProhibitedCallbacks.Report(GetType(), ProhibitedCallbacks.ObjectCallbacks, PROHIBITED_METHOD_ERROR, this);
}
