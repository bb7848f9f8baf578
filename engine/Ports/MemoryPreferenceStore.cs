/*
 * Keeps preferences as boxed values in one dictionary with case-sensitive keys. Setters and
 * deletions change it and then call OnChanged, the hook where a subclass can react; Load fills it
 * without that call.
 */
namespace Nomlings.Engine;

/// <summary>A preference store that lives in memory only (tests, and play when the folder can't be written).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Entries => _entries;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// A value stored under another type counts as missing: after SetFloat("x", 2f), GetInt("x", 5)
    /// returns 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        // Deleting an absent key changes nothing and so raises no OnChanged, unlike DeleteAll,
        // which raises it even on an empty store.
        if (_entries.Remove(key))
            OnChanged();
    }

    public void DeleteAll()
    {
        _entries.Clear();
        OnChanged();
    }

    public virtual void Save()
    {
    }

    /// <summary>Replaces the content without raising a write (used when loading).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> entries)
    {
        // Clearing comes first, so entries must not be a view of this store; for a repeated key
        // the last value wins.
        _entries.Clear();
        foreach (var (k, v) in entries)
            _entries[k] = v;
    }

    protected virtual void OnChanged()
    {
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = value;
        OnChanged();
    }
}
