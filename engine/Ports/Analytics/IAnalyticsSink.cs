namespace Nomlings.Engine;

/// <summary>The analytics service: events buffer until <see cref="Send"/>.</summary>
public interface IAnalyticsSink
{
    /// <summary>Buffers one event; the parameters are copied in their enumeration order.</summary>
    void Report(string eventName, IReadOnlyDictionary<string, object> parameters);

    void Send();
}
