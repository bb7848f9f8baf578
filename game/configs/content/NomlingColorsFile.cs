using System.Text.Json;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// Reads colors.json into a <see cref="NomlingColorsConfig"/>. Each entry of "Colors" is one colour ID:
/// "Body" is the lit body colour, "Stroke" the contour around it, "Outline" the glow of a selected
/// Nomling and "Effect" the merge burst's tint.
/// </summary>
/// <remarks>
/// What the materials carry for the renderer: Regular is <see cref="MaterialKind.Lit"/> in the body
/// colour with <see cref="MaterialProperties.OUTLINE_COLOR"/> set to the stroke colour (the stroke
/// mesh shares this material and is drawn in that colour); Outlined is <see cref="MaterialKind.Outlined"/>
/// in the body colour with <see cref="MaterialProperties.OUTLINE_COLOR"/> set to the outline colour
/// and <see cref="MaterialProperties.OUTLINE_WIDTH"/> to "OutlineWidth".
/// </remarks>
public static class NomlingColorsFile
{
    public const string FILE = "colors.json";

    /// <summary>World units of a selected Nomling's outline when the file does not say.</summary>
    public const float DEFAULT_OUTLINE_WIDTH = 0.07f;

    /// <summary>Body colours closer than this (straight RGB distance, 0..1 channels) are too alike to play with.</summary>
    public const float MIN_BODY_DISTANCE = 0.1f;

    private const string COLORS = "Colors";
    private const string OUTLINE_WIDTH = "OutlineWidth";

    public static NomlingColorsConfig Load(string configsFolder) => Read(ContentReader.Load(Path.Combine(configsFolder, FILE)));

    public static NomlingColorsConfig Read(ContentReader r)
    {
        ContentFields.RejectUnknown(r, r.Root, "", COLORS, OUTLINE_WIDTH);
        var outlineWidth = r.Float(OUTLINE_WIDTH, DEFAULT_OUTLINE_WIDTH);
        if (outlineWidth <= 0f)
            throw r.Error(OUTLINE_WIDTH, "must be greater than 0");

        var entries = r.Array(COLORS, minCount: 1);
        var materials = new NomlingMaterials[entries.Count];
        var tints = new Color[entries.Count];
        var names = new string[entries.Count];
        var bodies = new Color[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var path = $"{COLORS}[{i}]";
            var entry = entries[i];
            if (entry.ValueKind != JsonValueKind.Object)
                throw r.Error(path, $"must be an object, not {ContentReader.Describe(entry.ValueKind)}");
            ContentFields.RejectUnknown(r, entry, path + ".", "Name", "Body", "Stroke", "Outline", "Effect");

            var name = r.String(entry, "Name", path + ".Name");
            var body = r.Color(entry, "Body", path + ".Body");
            var stroke = r.Color(entry, "Stroke", path + ".Stroke");
            var outline = r.Color(entry, "Outline", path + ".Outline");
            tints[i] = r.Color(entry, "Effect", path + ".Effect");
            CheckAgainstEarlier(r, path, name, body, names, bodies, i);
            names[i] = name;
            bodies[i] = body;
            materials[i] = BuildMaterials(name, body, stroke, outline, outlineWidth);
        }

        return new NomlingColorsConfig { NomlingMaterials = materials, NomlingColors = tints };
    }

    private static void CheckAgainstEarlier(ContentReader r, string path, string name, Color body, string[] names, Color[] bodies, int count)
    {
        // The body is lit and drawn opaque; a see-through one would read as the ghost.
        if (body.A < 1f)
            throw r.Error(path + ".Body", "must be opaque (alpha FF)");
        for (var j = 0; j < count; j++)
        {
            if (string.Equals(names[j], name, StringComparison.Ordinal))
                throw r.Error(path + ".Name", $"'{name}' is already the name of {COLORS}[{j}]");
            if (Distance(bodies[j], body) < MIN_BODY_DISTANCE)
                throw r.Error(path + ".Body", $"{body.ToHex()} is too close to {COLORS}[{j}].Body {bodies[j].ToHex()} to tell the two colours apart");
        }
    }

    private static NomlingMaterials BuildMaterials(string name, Color body, Color stroke, Color outline, float outlineWidth)
    {
        var regular = new Material($"Nomling {name}", body, MaterialKind.Lit);
        regular.SetColor(MaterialProperties.OUTLINE_COLOR, stroke);
        var outlined = new Material($"Nomling {name} Outlined", body, MaterialKind.Outlined);
        outlined.SetColor(MaterialProperties.OUTLINE_COLOR, outline);
        outlined.SetFloat(MaterialProperties.OUTLINE_WIDTH, outlineWidth);
        return new NomlingMaterials(regular, outlined);
    }

    private static float Distance(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return MathF.Sqrt((dr * dr) + (dg * dg) + (db * db));
    }
}
