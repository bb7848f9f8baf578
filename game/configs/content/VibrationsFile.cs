using System.Text.Json;

namespace Tandelo.Configs;

/// <summary>Reads vibrations.json into a <see cref="VibrationsConfig"/>.</summary>
public static class VibrationsFile
{
    public const string FILE = "vibrations.json";

    /// <summary>The strongest amplitude the haptics port takes; -1 asks for the device default.</summary>
    public const int MAX_STRENGTH = 255;

    private const string VIBRATIONS = nameof(VibrationsConfig.Vibrations);

    public static VibrationsConfig Load(string configsFolder) => Read(ContentReader.Load(Path.Combine(configsFolder, FILE)));

    /// <summary>
    /// Reads <c>{ "Vibrations": { "NomlingPickUp": { "HapticType": "LightImpact", "UseCustom": true,
    /// "Duration": 20, "Strength": 80 }, … } }</c>. A custom entry needs a positive duration and a
    /// strength of 1..255 (or -1); a standard one may leave both out.
    /// </summary>
    public static VibrationsConfig Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        ContentFields.RejectUnknown(r, r.Root, "", VIBRATIONS);
        var config = new VibrationsConfig();
        var entries = r.Require(VIBRATIONS, JsonValueKind.Object);
        foreach (var property in entries.EnumerateObject())
        {
            var path = $"{VIBRATIONS}.{property.Name}";
            if (!Enum.TryParse<VibrationsTypes>(property.Name, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(property.Name, out _))
                throw r.Error(path, $"is not one of {string.Join(", ", Enum.GetNames<VibrationsTypes>())}");
            if (config.Vibrations.ContainsKey(type))
                throw r.Error(path, "is given twice");
            if (property.Value.ValueKind != JsonValueKind.Object)
                throw r.Error(path, $"must be an object, not {ContentReader.Describe(property.Value.ValueKind)}");
            config.Vibrations[type] = ReadEntry(r, property.Value, path);
        }

        return config;
    }

    private static VibrationParameters ReadEntry(ContentReader r, JsonElement entry, string path)
    {
        ContentFields.RejectUnknown(
            r, entry, path + ".", nameof(VibrationParameters.HapticType), nameof(VibrationParameters.UseCustom), nameof(VibrationParameters.Duration), nameof(VibrationParameters.Strength));
        var pattern = HapticPattern.None;
        if (entry.TryGetProperty(nameof(VibrationParameters.HapticType), out var p) && p.ValueKind != JsonValueKind.Null)
        {
            var text = r.String(entry, nameof(VibrationParameters.HapticType), path + "." + nameof(VibrationParameters.HapticType));
            if (!Enum.TryParse(text, ignoreCase: false, out pattern) || !Enum.IsDefined(pattern) || int.TryParse(text, out _))
                throw r.Error(path + "." + nameof(VibrationParameters.HapticType), $"'{text}' is not one of {string.Join(", ", Enum.GetNames<HapticPattern>())}");
        }

        var useCustom = r.Require(entry, nameof(VibrationParameters.UseCustom), path + "." + nameof(VibrationParameters.UseCustom), JsonValueKind.True).GetBoolean();
        var fallback = useCustom ? (int?)null : 0;
        var duration = r.Int(entry, nameof(VibrationParameters.Duration), path + "." + nameof(VibrationParameters.Duration), fallback);
        var strength = r.Int(entry, nameof(VibrationParameters.Strength), path + "." + nameof(VibrationParameters.Strength), fallback);
        if (useCustom)
        {
            if (duration <= 0)
                throw r.Error(path + "." + nameof(VibrationParameters.Duration), "must be greater than 0 for a custom vibration");
            if (strength != -1 && (strength < 1 || strength > MAX_STRENGTH))
                throw r.Error(path + "." + nameof(VibrationParameters.Strength), $"must be 1..{MAX_STRENGTH}, or -1 for the device default");
        }

        return new VibrationParameters(pattern, useCustom, duration, strength);
    }
}
