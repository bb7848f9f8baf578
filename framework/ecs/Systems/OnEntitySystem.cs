using System.Reflection;
using Nomlings.Engine;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Core.ECS;

/// <summary>
/// A system: works on every registered entity whose enabled components pass its filter
/// (<see cref="OnEntitiesWithComponentsAttribute"/>, <see cref="OnEntitiesWithoutComponentsAttribute"/>).
/// It starts asynchronously in <see cref="OnSystemEnable"/>, then takes the matching entities and
/// follows the announcements of <see cref="EntitiesContainer"/>. Each taken entity has its own
/// disposal group, ended when the entity is released. Per-frame hooks run only once initialised.
/// </summary>
public abstract class OnEntitySystem : MBWithLog
{
    private const string PROHIBITED_METHOD_ERROR = "[EntitySystem]: Prohibited method declared! System = {0}; methodName = {1}";

    private readonly HashSet<Entity> _affectedEntities = [];

    // Taken in the first take but not yet through their hook.
    private readonly HashSet<Entity> _awaitingHook = [];
    private readonly HashSet<Type> _requiredComponents = [];
    private readonly HashSet<Type> _excludedComponents = [];
    private readonly Dictionary<Entity, CompositeDisposable> _entitiesDisposables = [];
    private readonly ReactiveProperty<bool> _initialized = new(false);
    private readonly List<string> _tags = [];
    private readonly IReadOnlyList<string> _tagsView;
    private EntitiesContainer? _entitiesContainer;
    private CancellationTokenSource? _initializationCT;

    protected OnEntitySystem()
    {
        _tagsView = _tags.AsReadOnly();
        CheckForIncorrectMethods();
    }

    /// <summary>True once <see cref="OnSystemEnable"/> has completed and the entities are taken.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    public IReadOnlyList<string> Tags => _tagsView;

    /// <summary>Subscriptions held while the system is enabled.</summary>
    protected CompositeDisposable LifetimeDisposables { get; } = new();

    /// <summary>The entities the system has taken. Iterate a copy if the loop may enable or disable entities.</summary>
    protected IReadOnlySet<Entity> AffectedEntities => _affectedEntities;

    /// <summary>
    /// Ties <paramref name="disposable"/> to a taken entity: it is disposed when the entity is
    /// released. For an entity the system has not taken it does nothing: the disposable is neither
    /// held nor disposed, and lives until its source ends (a subscription made for it still fires).
    /// </summary>
    public void AddToEntityDisposable(Entity entity, IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ArgumentNullException.ThrowIfNull(disposable);
        if (_entitiesDisposables.TryGetValue(entity, out var group))
            group.Add(disposable);
    }

    /// <summary>
    /// Authoring hook, called when the system is put on an object while a scene is composed:
    /// names the object after the system when it is the only system there.
    /// </summary>
    public void Reset()
    {
        if (GameObject.GetComponents<OnEntitySystem>().Count != 1)
            return;
        var name = ShortName(GetType());
        if (!string.Equals(GameObject.Name, name, StringComparison.Ordinal))
            GameObject.Name = name;
    }

    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    protected virtual void OnSystemDisable()
    {
    }

    protected virtual void OnSystemUpdate()
    {
    }

    protected virtual void OnSystemFixedUpdate()
    {
    }

    protected virtual void OnSystemLateUpdate()
    {
    }

    protected virtual void OnEntityRegistered(Entity entity)
    {
    }

    protected virtual void OnEntityUnregistered(Entity entity)
    {
    }

    protected virtual IEnumerable<Type>? AdditionalRequiredComponents() => null;

    protected virtual IEnumerable<Type>? AdditionalExcludedComponents() => null;

    protected sealed override void Awake()
    {
        _initialized.Value = false;
        var type = GetType();
        var declared = SystemDeclarations.Of(type);
        _requiredComponents.UnionWith(declared.RequiredComponents);
        if (AdditionalRequiredComponents() is { } required)
            _requiredComponents.UnionWith(required);
        _excludedComponents.UnionWith(declared.ExcludedComponents);
        if (AdditionalExcludedComponents() is { } excluded)
            _excludedComponents.UnionWith(excluded);
        foreach (var tag in declared.Tags)
        {
            if (!_tags.Contains(tag))
                _tags.Add(tag);
        }

        _entitiesContainer = EntitiesContainer.Instance;
        SystemsContainer.Instance?.AddSystemToCatalog(this, type);
    }

    protected sealed override void Start()
    {
        var type = GetType();
        var requiredSystems = new List<Type>();
        foreach (var system in SystemDeclarations.Of(type).RequiredSystems)
        {
            if (!requiredSystems.Contains(system))
                requiredSystems.Add(system);
        }

        if (requiredSystems.Count == 0)
            return;
        var catalog = SystemsContainer.Instance;
        if (catalog is null)
            return;
        foreach (var system in requiredSystems)
        {
            if (!catalog.CheckIfSystemCataloged(system))
                Engine.Log.Error($"[EntitySystem]: Messing required system! EntitySystem = {type}; requiredSystem = {system}", this);
        }
    }

    protected sealed override void OnEnable() => SystemEnabling();

    protected sealed override void OnDisable() => SystemDisabling();

    protected sealed override void OnDestroy()
    {
        SystemsContainer.Instance?.RemoveSystemFromCatalog(this);
        // Completes pending awaiters: a destroyed system will never initialise.
        _initialized.Dispose();
    }

    protected sealed override void Update()
    {
        if (_initialized.CurrentValue)
            OnSystemUpdate();
    }

    protected sealed override void FixedUpdate()
    {
        if (_initialized.CurrentValue)
            OnSystemFixedUpdate();
    }

    protected sealed override void LateUpdate()
    {
        if (_initialized.CurrentValue)
            OnSystemLateUpdate();
    }

    private protected virtual void SystemEnabling()
    {
        _affectedEntities.Clear();
        _initializationCT = new CancellationTokenSource();
        Initialization(_initializationCT.Token).Forget();
    }

    private protected virtual void SystemDisabling()
    {
        if (_initializationCT is not null)
        {
            _initializationCT.Cancel();
            _initializationCT.Dispose();
            _initializationCT = null;
        }

        LifetimeDisposables.Clear();
        foreach (var group in _entitiesDisposables.Values.ToArray())
            group.Dispose();
        _entitiesDisposables.Clear();
        _affectedEntities.Clear();
        _awaitingHook.Clear();
        OnSystemDisable();
    }

    /// <summary>Completes when the system is initialised, or at once with false once it is destroyed.</summary>
    internal Task WaitForInitialization() =>
        _initialized.IsDisposed ? Task.CompletedTask : _initialized.Where(static v => v).FirstOrDefaultAsync();

    private async Task Initialization(CancellationToken cancellation)
    {
        _initialized.Value = false;
        await OnSystemEnable();
        cancellation.ThrowIfCancellationRequested();

        var container = _entitiesContainer;
        if (container is not null)
        {
            // The first take: the whole matching set counts as taken before the first hook runs,
            // and announcements made by the hooks are already followed.
            var matching = container.RegisteredEntities.Where(IsEntitySuited).ToArray();
            foreach (var entity in matching)
            {
                _entitiesDisposables.Add(entity, new CompositeDisposable());
                _affectedEntities.Add(entity);
                _awaitingHook.Add(entity);
            }

            container.EntityRegistered.Where(IsEntitySuited).Subscribe(Take).AddTo(LifetimeDisposables);
            container.EntityUnregistered.Where(IsEntitySuited).Subscribe(Release).AddTo(LifetimeDisposables);
            container.EntityRegistrationUpdated.Subscribe(OnRegistrationUpdated).AddTo(LifetimeDisposables);

            foreach (var entity in matching)
            {
                // A hook may disable the system; the rest of the start is then void.
                cancellation.ThrowIfCancellationRequested();
                // One released by an earlier hook (switched off) is no longer waiting for its hook.
                if (_awaitingHook.Remove(entity))
                    RunRegistered(entity);
            }

            cancellation.ThrowIfCancellationRequested();
        }

        _initialized.Value = true;
    }

    private void OnRegistrationUpdated(Entity entity)
    {
        if (IsEntitySuited(entity))
            Take(entity);
        else
            Release(entity);
    }

    // Walks the filter sets directly: through the interface each test would box an enumerator.
    private bool IsEntitySuited(Entity entity)
    {
        var enabled = entity.EnabledComponents;
        foreach (var type in _requiredComponents)
        {
            if (!enabled.Contains(type))
                return false;
        }

        foreach (var type in _excludedComponents)
        {
            if (enabled.Contains(type))
                return false;
        }

        return true;
    }

    // An entity counts as taken from the moment its group exists, so a nested announcement
    // during its own OnEntityRegistered neither takes it twice nor skips its release.
    private void Take(Entity entity)
    {
        if (_entitiesDisposables.ContainsKey(entity))
            return;
        var group = new CompositeDisposable();
        _entitiesDisposables.Add(entity, group);
        RunRegistered(entity);
        if (_entitiesDisposables.TryGetValue(entity, out var current) && ReferenceEquals(current, group))
            _affectedEntities.Add(entity);
    }

    private void RunRegistered(Entity entity)
    {
        try
        {
            OnEntityRegistered(entity);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    // Only taken entities are released, so the two per-entity hooks always come in pairs.
    private void Release(Entity entity)
    {
        if (!_entitiesDisposables.Remove(entity, out var group))
            return;
        _affectedEntities.Remove(entity);
        group.Dispose();
        // Released before its hook ran: it gets neither hook.
        if (_awaitingHook.Remove(entity))
            return;
        try
        {
            OnEntityUnregistered(entity);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    private void CheckForIncorrectMethods() =>
        ProhibitedCallbacks.Report(GetType(), ProhibitedCallbacks.ObjectCallbacks, PROHIBITED_METHOD_ERROR, this);
}
