using System.Text.Json;
using System.Text.Json.Nodes;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// Reads and writes colorschemes.json. Materials are named; the names resolve against the game's
/// <see cref="SceneMaterials"/>. The record is read as written (empty entries included), so the
/// content check can normalise it and write it back.
/// </summary>
public static class ColorSchemesFile
{
    public const string FILE_NAME = "colorschemes.json";

    public static ColorSchemesConfig Read(ContentReader r, SceneMaterials materials)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(materials);
        var config = new ColorSchemesConfig();
        config.ForceSpecificScheme = r.Bool(nameof(config.ForceSpecificScheme), config.ForceSpecificScheme);
        config.ForcedScheme = r.Enum<ColorSchemes>(nameof(config.ForcedScheme), config.ForcedScheme);
        config.ChangeLogic = r.Enum<ColorSchemeChangeLogic>(nameof(config.ChangeLogic), config.ChangeLogic);
        config.Interval = r.Int(nameof(config.Interval), config.Interval);

        // Levels per scheme divide the level counter.
        if (config.ChangeLogic == ColorSchemeChangeLogic.ChangeWithLevelProgression && config.Interval < 1)
            throw r.Error(nameof(config.Interval), $"must be at least 1 for {nameof(ColorSchemeChangeLogic.ChangeWithLevelProgression)}, not {config.Interval}");

        if (!r.Has(nameof(config.MaterialsSchemes)))
            return config;
        foreach (var entry in r.Require(nameof(config.MaterialsSchemes), JsonValueKind.Object).EnumerateObject())
        {
            var path = $"{nameof(config.MaterialsSchemes)}.{entry.Name}";
            if (!Enum.TryParse<ColorSchemes>(entry.Name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || int.TryParse(entry.Name, out _))
                throw r.Error(path, $"'{entry.Name}' is not one of {string.Join(", ", Enum.GetNames<ColorSchemes>())}");
            if (config.MaterialsSchemes.ContainsKey(key))
                throw r.Error(path, "is given twice");
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw r.Error(path, $"must be {ContentReader.Describe(JsonValueKind.Object)}, not {ContentReader.Describe(entry.Value.ValueKind)}");
            config.MaterialsSchemes.Add(key, ReadScheme(r, entry.Value, path, materials));
        }

        return config;
    }

    /// <summary>The record as JSON, in the field order of the file.</summary>
    public static JsonObject ToJson(ColorSchemesConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var schemes = new JsonObject();
        foreach (var (key, scheme) in config.MaterialsSchemes)
        {
            var list = new JsonArray();
            foreach (var m in scheme.ColoredMaterialsList)
                list.Add(m is null ? null : (JsonNode?)JsonValue.Create(m.Name));
            var colors = new JsonArray();
            foreach (var c in scheme.SchemeColors)
            {
                colors.Add((JsonNode)new JsonObject
                {
                    [nameof(MaterialColor.MaterialName)] = c.MaterialName,
                    [nameof(MaterialColor.TargetMaterial)] = c.TargetMaterial is null ? null : JsonValue.Create(c.TargetMaterial.Name),
                    [nameof(MaterialColor.ShemeColor)] = Hex(c.ShemeColor.Value),
                });
            }

            schemes[key.ToString()] = new JsonObject
            {
                [nameof(ColorScheme.ColoredMaterialsList)] = list,
                [nameof(ColorScheme.SchemeColors)] = colors,
            };
        }

        return new JsonObject
        {
            [nameof(config.ForceSpecificScheme)] = config.ForceSpecificScheme,
            [nameof(config.ForcedScheme)] = config.ForcedScheme.ToString(),
            [nameof(config.ChangeLogic)] = config.ChangeLogic.ToString(),
            [nameof(config.Interval)] = config.Interval,
            [nameof(config.MaterialsSchemes)] = schemes,
        };
    }

    // Opaque colours keep the short form designers write.
    private static string Hex(Color c)
    {
        var hex = c.ToHex();
        return hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
    }

    private static ColorScheme ReadScheme(ContentReader r, JsonElement obj, string path, SceneMaterials materials)
    {
        var scheme = new ColorScheme();
        var listPath = $"{path}.{nameof(ColorScheme.ColoredMaterialsList)}";
        var list = r.Array(obj, nameof(ColorScheme.ColoredMaterialsList), listPath);
        for (var i = 0; i < list.Count; i++)
            scheme.ColoredMaterialsList.Add(MaterialOrEmpty(r, list[i], $"{listPath}[{i}]", materials));

        var colorsPath = $"{path}.{nameof(ColorScheme.SchemeColors)}";
        var colors = r.Array(obj, nameof(ColorScheme.SchemeColors), colorsPath);
        for (var i = 0; i < colors.Count; i++)
        {
            var at = $"{colorsPath}[{i}]";
            if (colors[i].ValueKind != JsonValueKind.Object)
                throw r.Error(at, $"must be {ContentReader.Describe(JsonValueKind.Object)}, not {ContentReader.Describe(colors[i].ValueKind)}");
            var target = colors[i].TryGetProperty(nameof(MaterialColor.TargetMaterial), out var t)
                ? MaterialOrEmpty(r, t, $"{at}.{nameof(MaterialColor.TargetMaterial)}", materials)
                : null;
            var entry = new MaterialColor
            {
                TargetMaterial = target,
                MaterialName = colors[i].TryGetProperty(nameof(MaterialColor.MaterialName), out var n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString() ?? ""
                    : target?.Name ?? "",
            };
            entry.ShemeColor.Value = r.Color(colors[i], nameof(MaterialColor.ShemeColor), $"{at}.{nameof(MaterialColor.ShemeColor)}");
            scheme.SchemeColors.Add(entry);
        }

        return scheme;
    }

    /// <summary>A named scene material; null (or an empty name) is an empty entry, which the normalisation removes.</summary>
    private static Material? MaterialOrEmpty(ContentReader r, JsonElement value, string path, SceneMaterials materials)
    {
        if (value.ValueKind == JsonValueKind.Null || value is { ValueKind: JsonValueKind.String } && value.GetString() is "")
            return null;
        if (value.ValueKind != JsonValueKind.String)
            throw r.Error(path, $"must be a material name, not {ContentReader.Describe(value.ValueKind)}");
        var name = value.GetString()!;
        return materials.Find(name)
            ?? throw r.Error(path, $"no scene material named '{name}' (known: {string.Join(", ", materials.All.Select(static m => m.Name))})");
    }
}
