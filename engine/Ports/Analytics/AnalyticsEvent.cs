namespace Nomlings.Engine;

/// <summary>One reported event: its name and its parameters in the order they were given.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    /// <summary>Copies the parameters, so that later changes to the caller's dictionary don't reach the event.</summary>
    public static AnalyticsEvent Capture(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        return new AnalyticsEvent(eventName, parameters is null ? [] : [.. parameters]);
    }

    /// <summary>The value of a parameter, or null when the event has none of that name.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var (k, v) in Parameters)
            {
                if (k == key)
                    return v;
            }

            return null;
        }
    }

    public IEnumerable<string> Keys => Parameters.Select(static p => p.Key);
}
