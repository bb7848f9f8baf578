/*
 * Holds reported events in memory, moving them from one list to the other on each send, so tests
 * can check what was reported and when.
 */
namespace Nomlings.Engine;

/// <summary>Keeps reported events for tests: <see cref="Pending"/> until a send, then <see cref="Sent"/>.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _pending = [];
    private readonly List<AnalyticsEvent> _sent = [];

    public IReadOnlyList<AnalyticsEvent> Pending => _pending;

    public IReadOnlyList<AnalyticsEvent> Sent => _sent;

    public int SendCount { get; private set; }

    public void Report(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        _pending.Add(AnalyticsEvent.Capture(eventName, parameters));

    public void Send()
    {
        // Counts sends with nothing pending too, so SendCount can exceed the number of batches
        // that held events.
        SendCount++;
        _sent.AddRange(_pending);
        _pending.Clear();
    }
}
