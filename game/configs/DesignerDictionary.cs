namespace Tandelo.Configs;

/// <summary>
/// A config field that maps enumeration values to values. Code only asks whether a key is there
/// and reads it; a missing key is a normal case that each user reports or skips.
/// </summary>
public class DesignerDictionary<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : struct, Enum
{
    private readonly Dictionary<TKey, TValue> _entries = [];

    public int Count => _entries.Count;

    public IEnumerable<TKey> Keys => _entries.Keys;

    public TValue this[TKey key]
    {
        get => _entries[key];
        set => _entries[key] = value;
    }

    public bool ContainsKey(TKey key) => _entries.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => _entries.TryGetValue(key, out value!);

    /// <summary>Adds an entry; a key given twice is a designer mistake the loader reports, so this throws.</summary>
    public void Add(TKey key, TValue value) => _entries.Add(key, value);

    public bool Remove(TKey key) => _entries.Remove(key);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _entries.OrderBy(static e => e.Key).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
