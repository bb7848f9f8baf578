namespace Nomlings.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    private protected EngineObject(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    public abstract string Name { get; set; }

    /// <summary>True once the deferred destruction has run.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was requested.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Null-or-destroyed test, the way game code asks "is it still there".</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyRequested)
            return;
        target.IsDestroyRequested = true;
        target.Engine.Lifecycle.QueueDestroy(target);
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        GameEngine.Current.Templates.Instantiate(template, parent);

    public static GameObject Instantiate(string templateName, Transform? parent = null) =>
        GameEngine.Current.Templates.Instantiate(templateName, parent);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false)
        where T : Component => GameEngine.Current.Scenes.FindFirstObjectByType<T>(includeInactive);

    public static List<T> FindObjectsByType<T>(bool includeInactive = false)
        where T : Component => GameEngine.Current.Scenes.FindObjectsByType<T>(includeInactive);

    public static void DontDestroyOnLoad(GameObject target) => target.Engine.Scenes.MoveToPersistent(target);

    public override string ToString() => Name;
}
