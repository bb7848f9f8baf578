/*
 * Turns colorschemes.json into a ColorSchemesConfig and a config back into JSON. Read takes the
 * file as records that hold enum values and materials as plain names, then resolves them in a
 * callback that fills a config made beforehand. ReadScheme builds each scheme and leaves a null
 * where a material entry is empty, so that ColorScheme.Normalize can remove it and report the
 * change. ToJson goes the other way and writes names in place of the material references. The
 * materials passed to Read must be the set the scene is drawn with, because the schemes keep
 * references to those very objects.
 */
using System.Text.Json.Nodes;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>colorschemes.json as written (empty material entries included, for the normalisation).</summary>
public sealed record ColorSchemesRecord
{
    public bool ForceSpecificScheme { get; set; }

    public string ForcedScheme { get; set; } = nameof(ColorSchemes.ColorScheme1);

    public string ChangeLogic { get; set; } = nameof(ColorSchemeChangeLogic.RandomEveryLevel);

    public int Interval { get; set; } = 1;

    /// <summary>
    /// Keyed by ColorSchemes member name; null counts as no schemes.
    /// </summary>
    public Dictionary<string, ColorSchemeRecord>? MaterialsSchemes { get; set; }
}

public sealed record ColorSchemeRecord
{
    /// <summary>
    /// A null name is an empty entry and is kept in place, so the normalisation can count and
    /// remove it.
    /// </summary>
    public required List<string?> ColoredMaterialsList { get; set; }

    public required List<MaterialColorRecord> SchemeColors { get; set; }
}

public sealed record MaterialColorRecord
{
    public string? MaterialName { get; set; }

    /// <summary>
    /// Null or empty gives an entry without a material, which the normalisation drops.
    /// </summary>
    public string? TargetMaterial { get; set; }

    public required Color ShemeColor { get; set; }
}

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
        r.Read<ColorSchemesRecord>((record, check) =>
        {
            config.ForceSpecificScheme = record.ForceSpecificScheme;
            // A name that doesn't resolve leaves the config's default in place, and the remaining
            // fields are still checked.
            if (check.Name(nameof(record.ForcedScheme), record.ForcedScheme, out ColorSchemes forced))
                config.ForcedScheme = forced;
            if (check.Name(nameof(record.ChangeLogic), record.ChangeLogic, out ColorSchemeChangeLogic logic))
                config.ChangeLogic = logic;
            // Which bound applies depends on ChangeLogic, so that has to be resolved first. An
            // Interval of 0 is an error under ChangeWithLevelProgression but within range under
            // the other rules; 1 or more is held to MAX_COUNT under all of them.
            config.Interval = record.Interval;

            // Levels per scheme divide the level counter.
            if (config.ChangeLogic == ColorSchemeChangeLogic.ChangeWithLevelProgression && config.Interval < 1)
                check.Error(nameof(record.Interval), $"must be at least 1 for {nameof(ColorSchemeChangeLogic.ChangeWithLevelProgression)}, not {config.Interval}");
            else
                check.Range(nameof(record.Interval), config.Interval, 0, ContentLimits.MAX_COUNT);

            foreach (var (name, scheme) in record.MaterialsSchemes ?? [])
            {
                var path = ContentCheck.Path(nameof(record.MaterialsSchemes), name);
                if (!check.Name(path, name, out ColorSchemes key))
                    continue;
                // JSON can hold a null here although the declared type doesn't allow one.
                if (scheme is null)
                    check.Error(path, "must be an object, not null");
                else
                    config.MaterialsSchemes.Add(key, ReadScheme(check, scheme, path, materials));
            }
        });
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
            // Empty entries are written as null, so reading the result gives the same list. The
            // cast picks the Add overload that takes a node over the generic one.
            foreach (var m in scheme.ColoredMaterialsList)
                list.Add((JsonNode?)(m is null ? null : JsonValue.Create(m.Name)));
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
        // "#8FCC78FF" ends in the opaque alpha "FF" and is cut to its first seven characters,
        // "#8FCC78"; "#8FCC7880" stays whole.
        return hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
    }

    private static ColorScheme ReadScheme(ContentCheck check, ColorSchemeRecord record, string path, SceneMaterials materials)
    {
        var scheme = new ColorScheme();
        var listPath = ContentCheck.Path(path, nameof(record.ColoredMaterialsList));
        for (var i = 0; i < record.ColoredMaterialsList.Count; i++)
            scheme.ColoredMaterialsList.Add(MaterialOrEmpty(check, record.ColoredMaterialsList[i], ContentCheck.Path(listPath, i), materials));

        var colorsPath = ContentCheck.Path(path, nameof(record.SchemeColors));
        for (var i = 0; i < record.SchemeColors.Count; i++)
        {
            var at = ContentCheck.Path(colorsPath, i);
            var color = record.SchemeColors[i];
            // Reported and skipped, so the entries after it are still checked.
            if (color is null)
            {
                check.Error(at, "must be an object, not null");
                continue;
            }

            var target = MaterialOrEmpty(check, color.TargetMaterial, ContentCheck.Path(at, nameof(color.TargetMaterial)), materials);
            // The written name wins even when it differs from the target's, since the
            // normalisation names only the entries it adds itself.
            var entry = new MaterialColor { TargetMaterial = target, MaterialName = color.MaterialName ?? target?.Name ?? "" };
            entry.ShemeColor.Value = color.ShemeColor;
            scheme.SchemeColors.Add(entry);
        }

        return scheme;
    }

    /// <summary>A named scene material; null (or an empty name) is an empty entry, which the normalisation removes.</summary>
    private static Material? MaterialOrEmpty(ContentCheck check, string? name, string path, SceneMaterials materials)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        // Find compares ordinally, so "ground" doesn't match "Ground". An unknown name is reported
        // and also returns null, which the callers store like an empty entry.
        var material = materials.Find(name);
        if (material is null)
            check.Error(path, $"no scene material named '{name}' (known: {string.Join(", ", materials.All.Select(static m => m.Name))})");
        return material;
    }
}
