using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// A named pool of template instances on a scene object, found by its object's name through
/// <see cref="Get"/>. Spawning reuses a returned instance of the same template when one is free;
/// despawning deactivates an instance and keeps it under the pool's object.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private const string LOG_PREFIX = "[ObjectPool]: ";

    private static readonly EngineLocal<Dictionary<string, ObjectPool>> Registry = new(static () => new(StringComparer.Ordinal));

    private readonly Dictionary<Template, Stack<GameObject>> _free = [];
    private readonly Dictionary<Template, Pose> _templatePoses = [];
    private readonly Dictionary<GameObject, Template> _spawned = [];
    private GameObject? _staging;

    /// <summary>The name the pool is registered under: its object's name when it was created.</summary>
    public string PoolName { get; private set; } = "";

    public int SpawnedCount => _spawned.Count;

    /// <summary>The pool named <paramref name="name"/> in the running game, or none (logged as an error).</summary>
    public static ObjectPool? Get(string name)
    {
        if (TryGet(name, out var pool))
            return pool;
        Debug.LogError($"{LOG_PREFIX}No object pool named '{name}' exists.");
        return null;
    }

    public static bool TryGet(string name, out ObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Registry.Value.TryGetValue(name, out pool!) && !pool.IsDestroyed;
    }

    /// <summary>Spawns at the template's own placement, under <paramref name="parent"/> (or as a root object).</summary>
    public GameObject Spawn(Template template, Transform? parent = null) => SpawnCore(template, null, parent);

    /// <summary>Spawns at a world position and rotation, under <paramref name="parent"/> (or as a root object).</summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnCore(template, (position, rotation), parent);

    /// <summary>Spawns and returns the component of type <typeparamref name="T"/> on the instance's root.</summary>
    public T Spawn<T>(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : class
    {
        var go = Spawn(template, position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root object.");
    }

    /// <summary>
    /// Builds instances of <paramref name="template"/> ahead until <paramref name="count"/> of them
    /// exist, so that having that many out at once never builds one mid-round. They wait asleep, as
    /// a built instance does before its first spawn, beneath every returned one: a spawn takes a
    /// returned instance while there is one, so reuse goes exactly as it would without them.
    /// </summary>
    public void Prefill(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (IsDestroyed)
            throw new InvalidOperationException($"The object pool '{PoolName}' is destroyed.");
        var stack = FreeStack(template);
        var existing = FreeCount(template);
        foreach (var spawnedFrom in _spawned.Values)
        {
            if (spawnedFrom == template)
                existing++;
        }

        if (existing >= count)
            return;
        var built = new GameObject[count - existing];
        for (var i = 0; i < built.Length; i++)
            built[i] = Create(template);
        var returned = stack.ToArray();
        stack.Clear();
        stack.EnsureCapacity(count);
        foreach (var go in built)
            stack.Push(go);
        for (var i = returned.Length - 1; i >= 0; i--)
            stack.Push(returned[i]);
        _spawned.EnsureCapacity(_spawned.Count + count);
    }

    /// <summary>Whether <paramref name="instance"/> came from this pool and is out in the scene now.</summary>
    public bool IsSpawned(GameObject? instance) => instance is not null && !instance.IsDestroyed && _spawned.ContainsKey(instance);

    /// <summary>Free instances of <paramref name="template"/> waiting for reuse.</summary>
    public int FreeCount(Template template) => _free.TryGetValue(template, out var stack) ? stack.Count(static g => !g.IsDestroyed) : 0;

    /// <summary>
    /// Returns an instance to the pool: its hooks run, it is deactivated and put under the pool's
    /// object. Something that is not out from this pool is left alone and logged; returns whether it was taken.
    /// </summary>
    public bool Despawn(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_spawned.TryGetValue(instance, out var template))
        {
            Engine.Log.Error($"{LOG_PREFIX}Can't despawn '{instance.Name}': it is not spawned from the pool '{PoolName}'.", instance);
            return false;
        }

        _spawned.Remove(instance);
        if (instance.IsDestroyed || instance.IsDestroyRequested)
        {
            Engine.Log.Warning($"{LOG_PREFIX}'{instance.Name}' was destroyed while spawned; the pool '{PoolName}' lets it go.", instance);
            return false;
        }

        RunHooks(instance, spawned: false);
        instance.SetActive(false);
        if (!IsDestroyed)
        {
            instance.Transform.SetParent(Transform, worldPositionStays: false);
            FreeStack(template).Push(instance);
        }

        return true;
    }

    protected internal override void Awake()
    {
        PoolName = GameObject.Name;
        var registry = Registry.Value;
        if (registry.TryGetValue(PoolName, out var other) && !other.IsDestroyed && other != this)
        {
            Engine.Log.Error($"{LOG_PREFIX}An object pool named '{PoolName}' already exists; this one can't be found by name.", this);
            return;
        }

        registry[PoolName] = this;
    }

    protected internal override void OnDestroy()
    {
        if (!Registry.HasEngine)
            return;
        var registry = Registry.Value;
        if (registry.TryGetValue(PoolName, out var registered) && registered == this)
            registry.Remove(PoolName);
    }

    private GameObject SpawnCore(Template template, (Vector3 Position, Quaternion Rotation)? pose, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (IsDestroyed)
            throw new InvalidOperationException($"The object pool '{PoolName}' is destroyed.");
        var instance = TakeFree(template) ?? Create(template);
        var home = _templatePoses[template];

        // Placed while inactive, so its callbacks already see where it stands.
        instance.Transform.SetParent(parent, worldPositionStays: false);
        instance.Transform.LocalScale = home.Scale;
        if (pose is { } p)
        {
            instance.Transform.Position = p.Position;
            instance.Transform.Rotation = p.Rotation;
        }
        else
        {
            instance.Transform.LocalPosition = home.Position;
            instance.Transform.LocalRotation = home.Rotation;
        }

        _spawned[instance] = template;
        instance.SetActive(true);
        RunHooks(instance, spawned: true);
        return instance;
    }

    private GameObject? TakeFree(Template template)
    {
        if (!_free.TryGetValue(template, out var stack))
            return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (!go.IsDestroyed && !go.IsDestroyRequested)
                return go;
        }

        return null;
    }

    /// <summary>A new instance, built under an inactive holder so that nothing wakes before it is placed.</summary>
    private GameObject Create(Template template)
    {
        if (_staging is null || _staging.IsDestroyed)
        {
            _staging = new GameObject(Engine, "Staging", Transform);
            _staging.SetActive(false);
        }

        var go = Engine.Templates.Instantiate(template, _staging.Transform);
        go.SetActive(false);
        _templatePoses.TryAdd(template, new Pose(go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale));
        return go;
    }

    private Stack<GameObject> FreeStack(Template template)
    {
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>();
            _free[template] = stack;
        }

        return stack;
    }

    private void RunHooks(GameObject instance, bool spawned)
    {
        var hooks = instance.GetComponentsInChildren<IPoolable>(includeInactive: true);
        foreach (var hook in hooks)
        {
            try
            {
                if (spawned)
                    hook.OnSpawned();
                else
                    hook.OnDespawned();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, instance);
            }
        }
    }

    /// <summary>A template root's own local placement, restored at every spawn.</summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
