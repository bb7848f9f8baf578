namespace Nomlings.Engine;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    internal List<GameObject> Roots { get; } = [];

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public bool IsLoaded { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>Composes the objects of a scene in code. Registered by name, loaded by name.</summary>
public sealed class SceneDefinition(string name, Action<GameEngine> build)
{
    public string Name { get; } = name;

    public void Build(GameEngine engine) => build(engine);
}
