namespace Nomlings.Engine;

/// <summary>A preference store that lives in memory only (tests, and the base of the file-backed store).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);
    private int _deferring;
    private bool _changedWhileDeferring;

    /// <summary>Every entry: an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>.</summary>
    public IReadOnlyDictionary<string, object> Entries => _entries;

    /// <summary>How often <see cref="Save"/> was asked for.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    // A key of another kind reads as missing: an int entry is never silently read as a float.
    public int GetInt(string key, int defaultValue = 0) => _entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
            Changed();
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        Changed();
    }

    public IDisposable DeferWrites()
    {
        _deferring++;
        return new Deferral(this);
    }

    public void Save()
    {
        SaveCount++;
        OnSave();
    }

    /// <summary>Replaces the content without raising a write (used when loading).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> entries)
    {
        _entries.Clear();
        foreach (var (k, v) in entries)
            _entries[k] = v;
    }

    protected virtual void OnChanged()
    {
    }

    protected virtual void OnSave()
    {
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);

        // Same kind and value: nothing to write.
        if (_entries.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _entries[key] = value;
        Changed();
    }

    private void Changed()
    {
        if (_deferring > 0)
            _changedWhileDeferring = true;
        else
            OnChanged();
    }

    private void EndDeferral()
    {
        if (--_deferring > 0 || !_changedWhileDeferring)
            return;
        _changedWhileDeferring = false;
        OnChanged();
    }

    /// <summary>Ends its deferral once, however often it is disposed.</summary>
    private sealed class Deferral(MemoryPreferenceStore store) : IDisposable
    {
        private MemoryPreferenceStore? _store = store;

        public void Dispose()
        {
            _store?.EndDeferral();
            _store = null;
        }
    }
}
