using System.Text.Json;
using Nomlings.Engine;
using Tandelo.Audio;

namespace Tandelo.Configs;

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
        ReadEntries(r, nameof(config.Sounds), config.Sounds, clips, clipNames);
        ReadEntries(r, nameof(config.Music), config.Music, clips, clipNames);
        return config;
    }

    private static void ReadEntries<TKey>(ContentReader r, string field, DesignerDictionary<TKey, AudioClipParameters> target, Func<string, AudioClip?> clips, IReadOnlyCollection<string> clipNames)
        where TKey : struct, Enum
    {
        if (!r.Has(field))
            return;
        foreach (var entry in r.Require(field, JsonValueKind.Object).EnumerateObject())
        {
            var path = $"{field}.{entry.Name}";
            if (!Enum.TryParse<TKey>(entry.Name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || int.TryParse(entry.Name, out _))
                throw r.Error(path, $"'{entry.Name}' is not one of {string.Join(", ", Enum.GetNames<TKey>())}");
            if (target.ContainsKey(key))
                throw r.Error(path, "is given twice");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw r.Error(path, $"must be {ContentReader.Describe(JsonValueKind.Object)}, not {ContentReader.Describe(entry.Value.ValueKind)}");

            var clipName = entry.Value.TryGetProperty(nameof(AudioClipParameters.Clip), out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : "";
            if (entry.Value.TryGetProperty(nameof(AudioClipParameters.Clip), out c) && c.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                throw r.Error($"{path}.{nameof(AudioClipParameters.Clip)}", $"must be a clip name, not {ContentReader.Describe(c.ValueKind)}");
            AudioClip? clip = null;
            if (clipName.Length > 0)
            {
                clip = clips(clipName)
                    ?? throw r.Error($"{path}.{nameof(AudioClipParameters.Clip)}", $"no clip named '{clipName}' (known: {string.Join(", ", clipNames)})");
            }

            var volumePath = $"{path}.{nameof(AudioClipParameters.Volume)}";
            var volume = r.Float(entry.Value, nameof(AudioClipParameters.Volume), volumePath, 1f);
            if (volume is < 0f or > 1f)
                throw r.Error(volumePath, $"must lie between 0 and 1, not {volume}");
            target.Add(key, new AudioClipParameters(clip, volume));
        }
    }
}
