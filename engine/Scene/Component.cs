/*
 * Ties a component to its game object: Bind sets the owner, and until then GameObject throws, as
 * do Transform, Name and the component helpers that go through it.
 */
namespace Nomlings.Engine;

/// <summary>A part attached to a game object. Plain components hold data; behaviours get callbacks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Takes the current engine, because AddComponent's new() constraint leaves no way to pass one
    /// in.
    /// </summary>
    protected Component()
        : base(GameEngine.Current)
    {
    }

    private protected Component(GameEngine engine)
        : base(engine)
    {
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>
    /// Throws on a second call, even with the same owner.
    /// </summary>
    internal void Bind(GameObject owner)
    {
        if (_gameObject is not null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to {_gameObject.Name}.");
        _gameObject = owner;
    }

    internal bool IsBound => _gameObject is not null;
}
