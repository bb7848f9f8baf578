using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Core.UI;

/// <summary>
/// Owns the game's screen canvas: builds the drawing layers under it, creates every UI entity
/// of <see cref="UIConfig"/>, puts each into the layer of its class and registers it under its
/// concrete class. Navigation and the screen fade are in the other parts of this class.
/// Lives on the object that carries the main canvas and its canvas scaler.
/// </summary>
public partial class UIManager : Manager
{
    public const float DEFAULT_TIMEOUT = 30.0f;

    /// <summary>The engine's layer for UI objects.</summary>
    public const int UI_LAYER = 5;

    /// <summary>How many windows back navigation reaches; older entries are dropped.</summary>
    public const int WINDOW_HISTORY_CAPACITY = 16;

    private const string PREFIX = "[UIManager]: ";

    private UIConfig? _uiConfig;
    private bool _startFaded = true;
    private Color _startFadeColor = Color.Black;
    private bool _logEnabled;
    private readonly Dictionary<Type, UIEntity> _registeredEntities = [];
    private readonly ReactiveProperty<UIEntity?> _newRegisteredEntity = new(null);
    private readonly ReactiveProperty<(Type? Type, UIEntity? Entity)> _newEntity = new((null, null));
    private readonly OrderedDictionary<Type, Transform> _showHierarchy = [];
    private Transform? _defaultEntitiesParent;
    private readonly List<UIPanel> _showedPanels = [];
    private readonly WindowHistory _windowsStack = new(WINDOW_HISTORY_CAPACITY);
    private readonly ReactiveProperty<UIWindow?> _currentWindow = new(null);
    private readonly Subject<Unit> _uiButtonClicked = new();
    private Canvas? _mainCanvas;
    private CanvasScaler? _mainCanvasScaler;
    private CanvasGroup? _fadeCG;
    private Image? _fadeImage;
    private readonly CompositeDisposable _fadeDisposable = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private bool _selfDestructed;

    /// <summary>Designer setting: the entities to create. Required.</summary>
    public UIConfig? Config { get => _uiConfig; set => _uiConfig = value; }

    /// <summary>Designer setting: whether the screen starts covered by the fade overlay.</summary>
    public bool StartFaded { get => _startFaded; set => _startFaded = value; }

    /// <summary>Designer setting: the overlay's colour at start; its alpha is ignored.</summary>
    public Color StartFadeColor { get => _startFadeColor; set => _startFadeColor = value; }

    /// <summary>Designer setting: whether the info lines of this class are written.</summary>
    public bool LogEnabled { get => _logEnabled; set => _logEnabled = value; }

    /// <summary>Fires on every click of a button of any entity.</summary>
    public Observable<Unit> UiButtonClicked => _uiButtonClicked;

    public IReadOnlyList<UIPanel> ShowedPanels => _showedPanels;

    public ReadOnlyReactiveProperty<UIWindow?> CurrentWindow => _currentWindow;

    public Canvas? MainCanvas => _mainCanvas;

    public CanvasScaler? MainCanvasScaler => _mainCanvasScaler;

    /// <summary>The window history, top first (for inspection; navigation changes it).</summary>
    public IReadOnlyCollection<UIWindow> WindowsStack => _windowsStack;

    /// <summary>The layers below "DefaultParent" and above nothing but each other: (new empty object, class it holds), in drawing order.</summary>
    protected virtual List<(GameObject Layer, Type EntityClass)> GetHierarchyStructure() =>
    [
        (new GameObject("Windows"), typeof(UIWindow)),
        (new GameObject("WindowDependentPanels"), typeof(UIWindowDependentPanel)),
        (new GameObject("SelfDependentPanels"), typeof(UISelfDependentPanel)),
        (new GameObject("PopUpPanels"), typeof(UIPopUpPanel)),
    ];

    protected override void Awake()
    {
        if (!Initialize())
            return;
        CreateEntities().Forget();
    }

    protected override void OnEnable()
    {
        if (_selfDestructed)
            return;
        ManagersContainer.Instance?.RegisterManager(this);
    }

    protected override void OnDisable()
    {
        if (_selfDestructed)
            return;
        ManagersContainer.Instance?.UnregisterManager(this);
        _lifetimeDisposables.Clear();
    }

    internal void NotifyButtonClicked() => _uiButtonClicked.OnNext(Unit.Default);

    /// <summary>The registered entity of class <typeparamref name="T"/>, or none; never waits.</summary>
    public T? ResolveUIEntity<T>()
        where T : UIEntity => ResolveUIEntity(typeof(T)) as T;

    /// <summary>The entity registered under exactly this class, or none.</summary>
    public UIEntity? ResolveUIEntity(Type entityType) =>
        _registeredEntities.TryGetValue(entityType, out var entity) ? entity : null;

    public async Task<T?> ResolveUIEntityAsync<T>(float timeOut = DEFAULT_TIMEOUT)
        where T : UIEntity => await ResolveUIEntityAsync(typeof(T), timeOut) as T;

    /// <summary>
    /// The entity of exactly this class, waiting up to <paramref name="timeOut"/> real seconds
    /// for it to register; none (with an error in the log) when it does not.
    /// </summary>
    public async Task<UIEntity?> ResolveUIEntityAsync(Type entityType, float timeOut)
    {
        if (_registeredEntities.TryGetValue(entityType, out var registered))
            return registered;

        var found = new TaskCompletionSource<UIEntity?>();
        using var wait = _newRegisteredEntity
            .Where(entityType, static (e, t) => e is not null && e.GetType() == t)
            .Take(1)
            .Subscribe(found, static (e, f) => f.TrySetResult(e));
        using var timer = found.Task.IsCompleted
            ? Disposable.Empty
            : Observable.Timer(TimeSpan.FromSeconds(timeOut), Engine.RealTimeProvider).Subscribe((this, found, entityType), static (_, s) =>
            {
                s.Item1.LogError($"Awaiting for UI Entity ({s.entityType.FullName}) registration timed out!");
                s.found.TrySetResult(null);
            });
        return await found.Task;
    }

    private bool Initialize()
    {
        if (_uiConfig is null)
        {
            LogError("UIConfig should be stated!");
            LogError("Self destructed.");
            _selfDestructed = true;
            Enabled = false;
            Destroy(this);
            return false;
        }

        _mainCanvas = GetComponent<Canvas>();
        _mainCanvasScaler = GetComponent<CanvasScaler>();
        _newEntity
            .Where(static v => v.Type is not null && v.Entity is not null)
            .Subscribe(this, static (v, self) => self.AddEntity((v.Type!, v.Entity!)).Forget())
            .AddTo(_lifetimeDisposables);
        CreateHierarchy();
        _windowsStack.Clear();
        if (_startFaded)
            Fade(0).Forget();
        else
            FadeOut(0).Forget();
        return true;
    }

    private void CreateHierarchy()
    {
        var defaultParent = new GameObject("DefaultParent") { Layer = UI_LAYER };
        AddAsElementsParent(defaultParent);
        _defaultEntitiesParent = defaultParent.Transform;

        foreach (var (layer, entityClass) in GetHierarchyStructure())
        {
            layer.Layer = UI_LAYER;
            AddAsElementsParent(layer);
            _showHierarchy[entityClass] = layer.Transform;
        }

        var fade = new GameObject("FadeImage") { Layer = UI_LAYER };
        AddAsElementsParent(fade);
        _fadeCG = fade.AddComponent<CanvasGroup>();
        _fadeImage = fade.AddComponent<Image>();
        _fadeImage.RaycastTarget = false;
        _fadeImage.Color = _startFadeColor with { A = 1f };
    }

    private void AddAsElementsParent(GameObject go)
    {
        go.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.Stretch();
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private async Task CreateEntities()
    {
        var entries = _uiConfig!.UIEntities.Where(static e => e.Prefab is not null).ToList();
        var anyAtStartUp = false;
        foreach (var entry in entries)
        {
            if (!entry.LoadAtStartUp)
                continue;
            CreateEntity(entry);
            anyAtStartUp = true;
        }

        if (anyAtStartUp)
            await Wait.NextFrame();

        foreach (var entry in entries)
        {
            if (entry.LoadAtStartUp)
                continue;
            if (IsDestroyRequested)
                return;
            CreateEntity(entry);
            await Wait.NextFrame();
        }
    }

    private void CreateEntity(UIEntityData uiEntityData)
    {
        var prefab = uiEntityData.Prefab!;
        var go = Instantiate(prefab, _defaultEntitiesParent);
        Log($"{prefab.Name} => instantiated at {Now()} -> frame = {Time.FrameCount}");

        var entity = go.GetComponent<UIEntity>();
        if (entity is null)
        {
            // Normally caught when the config is validated; never leave a stray screen behind.
            Debug.LogError(UIConfig.MissingEntityMessage(prefab), go);
            go.SetActive(false);
            Destroy(go);
            return;
        }

        var entityType = entity.GetType();
        foreach (var (entityClass, layer) in _showHierarchy)
        {
            if (!IsSameOrSubclass(entityType, entityClass))
                continue;
            go.Transform.SetParent(layer, worldPositionStays: true);
            break;
        }

        _newEntity.Value = (entityType, entity);
    }

    private async Task AddEntity((Type EntityType, UIEntity Entity) entityData)
    {
        var (entityType, entity) = entityData;
        if (RejectDuplicate(entityType, entity))
            return;
        entity.GameObject.SetActive(false);
        await entity.OnCreation();
        if (RejectDuplicate(entityType, entity))
            return;
        _registeredEntities.Add(entityType, entity);
        _newRegisteredEntity.Value = entity;
        Log($"{entity.Name} => registered at {Now()} -> frame = {Time.FrameCount}");
    }

    private bool RejectDuplicate(Type entityType, UIEntity entity)
    {
        if (!_registeredEntities.ContainsKey(entityType))
            return false;
        LogError($"Couldn't register ui entity {entityType.FullName} -> Another instance of this entity is already registered.");
        entity.GameObject.SetActive(false);
        Destroy(entity.GameObject);
        return true;
    }

    private static bool IsSameOrSubclass(Type potentialDescendant, Type potentialBase) =>
        potentialDescendant == potentialBase || potentialDescendant.IsSubclassOf(potentialBase);

    private static string Now() => ((float)Time.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture);

    private new void Log(string message)
    {
        if (_logEnabled)
            Engine.Log.Info(PREFIX + message, GameObject);
    }

    private new void LogWarning(string message) => Engine.Log.Warning(PREFIX + message, GameObject);

    private new void LogError(string message) => Engine.Log.Error(PREFIX + message, GameObject);
}
