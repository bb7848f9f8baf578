using R3;

namespace Nomlings.Engine;

/// <summary>
/// An R3 frame provider run by our loop at one phase (tick, fixed step or late tick).
/// Work items registered while it runs start at its next run.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly GameClock _clock;
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly GameEngine _engine;

    internal EngineFrameProvider(GameEngine engine)
    {
        _engine = engine;
        _clock = engine.Clock;
    }

    public int Count => _items.Count;

    public override long GetFrameCount() => _clock.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback) => _items.Add(callback);

    internal void Run()
    {
        var frame = _clock.FrameCount;
        var count = _items.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
                keep = false;
            }

            if (keep)
                _items[write++] = item;
        }

        // Keep items added during the run, in their order.
        for (var i = count; i < _items.Count; i++)
            _items[write++] = _items[i];
        _items.RemoveRange(write, _items.Count - write);
    }
}

/// <summary>Hands R3's default frame provider to the engine running on this thread.</summary>
internal sealed class RoutingFrameProvider(Func<GameEngine, EngineFrameProvider> pick) : FrameProvider
{
    public override long GetFrameCount() => pick(GameEngine.Current).GetFrameCount();

    public override void Register(IFrameRunnerWorkItem callback) => pick(GameEngine.Current).Register(callback);
}
