namespace Nomlings.Engine;

/// <summary>
/// A value that code treats as static but that belongs to one running game, so that every
/// host (and every test) starts from fresh values.
/// </summary>
public sealed class EngineLocal<T>(Func<T> create)
{
    private readonly object _key = new();

    public EngineLocal()
        : this(static () => default!)
    {
    }

    public T Value
    {
        get => GameEngine.Current.GetLocal(_key, create);
        set => GameEngine.Current.SetLocal(_key, value);
    }

    public bool HasEngine => GameEngine.CurrentOrNull is not null;
}
