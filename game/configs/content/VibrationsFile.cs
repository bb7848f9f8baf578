using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>vibrations.json as written.</summary>
public sealed record VibrationsRecord
{
    public required Dictionary<string, VibrationRecord> Vibrations { get; set; }
}

/// <summary>One vibration type: the standard pulse, or a custom duration (ms) and strength.</summary>
public sealed record VibrationRecord
{
    public string? HapticType { get; set; }

    public required bool UseCustom { get; set; }

    public int? Duration { get; set; }

    public int? Strength { get; set; }
}

/// <summary>Reads vibrations.json into a <see cref="VibrationsConfig"/>.</summary>
public static class VibrationsFile
{
    public const string FILE = "vibrations.json";

    /// <summary>The strongest amplitude the haptics port takes; -1 asks for the device default.</summary>
    public const int MAX_STRENGTH = 255;

    public static VibrationsConfig Load(string configsFolder) => Read(ContentReader.Load(Path.Combine(configsFolder, FILE)));

    /// <summary>
    /// Reads <c>{ "Vibrations": { "NomlingPickUp": { "HapticType": "LightImpact", "UseCustom": true,
    /// "Duration": 20, "Strength": 80 }, … } }</c>. A custom entry needs a positive duration and a
    /// strength of 1..255 (or -1); a standard one may leave both out.
    /// </summary>
    public static VibrationsConfig Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var config = new VibrationsConfig();
        r.Read<VibrationsRecord>((record, check) =>
        {
            foreach (var (name, entry) in record.Vibrations)
            {
                var path = ContentCheck.Path(nameof(record.Vibrations), name);
                if (!check.Name(path, name, out VibrationsTypes type))
                    continue;
                if (entry is null)
                {
                    check.Error(path, "must be an object, not null");
                    continue;
                }

                config.Vibrations[type] = Entry(check, path, entry);
            }
        });
        return config;
    }

    private static VibrationParameters Entry(ContentCheck check, string path, VibrationRecord entry)
    {
        var pattern = HapticPattern.None;
        if (entry.HapticType is not null)
            check.Name(ContentCheck.Path(path, nameof(entry.HapticType)), entry.HapticType, out pattern);
        var durationField = ContentCheck.Path(path, nameof(entry.Duration));
        var strengthField = ContentCheck.Path(path, nameof(entry.Strength));
        if (entry.UseCustom)
        {
            if (entry.Duration is not { } duration)
                check.Error(durationField, "is missing");
            else if (duration <= 0)
                check.Error(durationField, "must be greater than 0 for a custom vibration");
            else
                check.Range(durationField, duration, 1, ContentLimits.MAX_VIBRATION_MS);

            if (entry.Strength is not { } strength)
                check.Error(strengthField, "is missing");
            else if (strength != -1 && (strength < 1 || strength > MAX_STRENGTH))
                check.Error(strengthField, $"must be 1..{MAX_STRENGTH}, or -1 for the device default");
        }
        else
        {
            // Not played, but kept for the designers: still in range.
            if (entry.Duration is { } duration)
                check.Range(durationField, duration, 0, ContentLimits.MAX_VIBRATION_MS);
            if (entry.Strength is { } strength)
                check.Range(strengthField, strength, -1, MAX_STRENGTH);
        }

        return new VibrationParameters(pattern, entry.UseCustom, entry.Duration ?? 0, entry.Strength ?? 0);
    }
}
