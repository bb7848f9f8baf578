namespace Nomlings.Engine;

/// <summary>
/// The platform services of one running game (preference store, haptics, analytics, browser,
/// network probe, audio), set by the host: desktop implementations in a window run, fakes in tests.
/// </summary>
public sealed class Ports
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>()
        where T : class =>
        _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} is set up for this game.");

    public T? TryGet<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>()
        where T : class => _services.ContainsKey(typeof(T));

    internal IEnumerable<object> All => _services.Values;
}
