namespace Nomlings.Engine;

/// <summary>
/// Scenes by name, the active scene and the scene of objects that survive loads.
/// A load replaces the active scene at the end of the frame in which it was asked for;
/// every object of the new scene is created and enabled before any of them starts.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Queue<(SceneDefinition Definition, TaskCompletionSource Done)> _pendingLoads = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad") { IsLoaded = true };

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene => _persistent;

    /// <summary>Where new root objects go: the scene being built during a load, else the active one.</summary>
    internal Scene CurrentBuildTarget => _building ?? ActiveScene;

    private Scene? _building;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Asks for a scene load; the task completes once the scene's objects are created and enabled.</summary>
    public Task LoadSceneAsync(string name)
    {
        if (!_definitions.TryGetValue(name, out var definition))
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded: it is not registered.");
            return Task.FromException(new ArgumentException($"Unknown scene '{name}'.", nameof(name)));
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _pendingLoads.Enqueue((definition, done));
        return done.Task;
    }

    /// <summary>Loads a scene immediately; used by hosts for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_definitions.TryGetValue(name, out var definition))
            throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        Load(definition);
    }

    internal void RunPendingLoads()
    {
        while (_pendingLoads.Count > 0)
        {
            var (definition, done) = _pendingLoads.Dequeue();
            try
            {
                Load(definition);
                done.TrySetResult();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
                done.TrySetException(e);
            }
        }
    }

    private void Load(SceneDefinition definition)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
            _engine.Lifecycle.DestroyNow(root);
        old.IsLoaded = false;

        var scene = new Scene(definition.Name);
        _building = scene;
        try
        {
            definition.Build(_engine);
        }
        finally
        {
            _building = null;
        }

        ActiveScene = scene;
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray())
            root.RefreshActive();
    }

    internal void AttachRoot(GameObject go, Scene scene)
    {
        go.OwnScene = scene;
        scene.Roots.Add(go);
    }

    internal void DetachRoot(GameObject go)
    {
        go.OwnScene?.Roots.Remove(go);
        go.OwnScene = null;
    }

    internal void MoveToPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.OwnScene == _persistent)
            return;
        root.OwnScene?.Roots.Remove(root);
        root.OwnScene = _persistent;
        _persistent.Roots.Add(root);
    }

    /// <summary>Roots of the active scene, of the scene being built (during a load) and of the persistent scene.</summary>
    public IEnumerable<GameObject> AllRoots() =>
        _building is null ? ActiveScene.Roots.Concat(_persistent.Roots) : ActiveScene.Roots.Concat(_building.Roots).Concat(_persistent.Roots);

    public T? FindFirstObjectByType<T>(bool includeInactive)
        where T : Component
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
        {
            root.GetComponentsInChildren(list, includeInactive);
            if (list.Count > 0)
                return list[0];
        }

        return null;
    }

    public List<T> FindObjectsByType<T>(bool includeInactive)
        where T : Component
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
            root.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}
