using System.Collections.Concurrent;

namespace Nomlings.Engine;

/// <summary>
/// Brings awaited continuations back to the main thread: they queue here and run in the
/// loop's continuation phase.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    // A continuation that keeps re-posting itself must not freeze the frame.
    private const int MAX_PER_DRAIN = 100_000;

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly GameEngine _engine;

    internal EngineSynchronizationContext(GameEngine engine) => _engine = engine;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    internal void Drain()
    {
        for (var i = 0; i < MAX_PER_DRAIN && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
    }
}
