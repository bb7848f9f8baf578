namespace Nomlings.Engine;

/// <summary>The player's stored values at a session's start, kept in its header as the preference file holds them.</summary>
public static class SessionPreferences
{
    public static string Snapshot(IPreferenceStore? store) =>
        Convert.ToBase64String(PreferenceFile.Write(store is MemoryPreferenceStore memory ? memory.Entries : new Dictionary<string, object>()));

    /// <summary>Puts the values into a (memory) store; throws <see cref="TapeFormatException"/> when they can't be read.</summary>
    public static void Restore(string snapshot, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(snapshot ?? "");
        }
        catch (FormatException)
        {
            throw new TapeFormatException(0, "the header's preferences are not base64");
        }

        var read = PreferenceFile.Read(bytes);
        if (read.FileProblem is { } problem && bytes.Length > 0)
            throw new TapeFormatException(0, "the header's preferences: " + problem);
        foreach (var (key, value) in read.Entries)
        {
            switch (value)
            {
                case int i:
                    store.SetInt(key, i);
                    break;
                case float f:
                    store.SetFloat(key, f);
                    break;
                case string s:
                    store.SetString(key, s);
                    break;
            }
        }
    }
}
