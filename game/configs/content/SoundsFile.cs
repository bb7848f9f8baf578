using Nomlings.Engine;
using Tandelo.Audio;

namespace Tandelo.Configs;

/// <summary>sounds.json as written.</summary>
public sealed record SoundsRecord
{
    public Dictionary<string, ClipRecord>? Sounds { get; set; }

    public Dictionary<string, ClipRecord>? Music { get; set; }

    public Dictionary<string, ClipRecord>? Play { get; set; }
}

/// <summary>A clip name (empty or null for none) and its volume scale.</summary>
public sealed record ClipRecord
{
    public string? Clip { get; set; }

    public float Volume { get; set; } = 1f;
}

/// <summary>
/// Reads sounds.json: per sound and music type a clip name and a volume. Clip names resolve
/// against the game's synthesised clips; an empty name stands for a missing clip.
/// </summary>
public static class SoundsFile
{
    public const string FILE_NAME = "sounds.json";

    public static SoundsConfig Read(ContentReader r) => Read(r, GameClips.Find, GameClips.Names);

    /// <param name="clips">Finds a clip by name, none when there is no such clip.</param>
    /// <param name="clipNames">The known names, for the error message.</param>
    public static SoundsConfig Read(ContentReader r, Func<string, AudioClip?> clips, IReadOnlyCollection<string> clipNames)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(clipNames);
        var config = new SoundsConfig();
        r.Read<SoundsRecord>((record, check) =>
        {
            Entries(check, nameof(record.Sounds), record.Sounds, config.Sounds, clips, clipNames);
            Entries(check, nameof(record.Music), record.Music, config.Music, clips, clipNames);
            Entries(check, nameof(record.Play), record.Play, config.Play, clips, clipNames);
        });
        return config;
    }

    private static void Entries<TKey>(
        ContentCheck check, string field, Dictionary<string, ClipRecord>? entries, DesignerDictionary<TKey, AudioClipParameters> target, Func<string, AudioClip?> clips, IReadOnlyCollection<string> clipNames)
        where TKey : struct, Enum
    {
        if (entries is null)
            return;
        foreach (var (name, entry) in entries)
        {
            var path = ContentCheck.Path(field, name);
            if (!check.Name(path, name, out TKey key))
                continue;
            if (entry is null)
            {
                check.Error(path, "must be an object, not null");
                continue;
            }

            AudioClip? clip = null;
            if (!string.IsNullOrEmpty(entry.Clip))
            {
                clip = clips(entry.Clip);
                if (clip is null)
                    check.Error(ContentCheck.Path(path, nameof(entry.Clip)), $"no clip named '{entry.Clip}' (known: {string.Join(", ", clipNames)})");
            }

            check.Range(ContentCheck.Path(path, nameof(entry.Volume)), entry.Volume, 0f, 1f);
            target.Add(key, new AudioClipParameters(clip, entry.Volume));
        }
    }
}
