namespace Nomlings.Engine;

/// <summary>The player's key/value preference store: int, float and string entries.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to storage (file-backed stores also write on every change).</summary>
    void Save();

    /// <summary>
    /// Holds the writes of a run of changes made together until the returned scope ends, then
    /// writes once if anything changed. A store that writes nothing on a change needs no scope.
    /// </summary>
    IDisposable DeferWrites() => NoDeferral.Instance;

    private sealed class NoDeferral : IDisposable
    {
        public static readonly NoDeferral Instance = new();

        public void Dispose()
        {
        }
    }
}
