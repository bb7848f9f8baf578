using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>colors.json as written.</summary>
public sealed record NomlingColorsRecord
{
    public required List<ColorRecord> Colors { get; set; }

    public float OutlineWidth { get; set; } = NomlingColorsFile.DEFAULT_OUTLINE_WIDTH;
}

/// <summary>
/// One colour ID: "Body" is the lit body colour, "Stroke" the contour around it, "Outline" the
/// glow of a selected Nomling and "Effect" the merge burst's tint.
/// </summary>
public sealed record ColorRecord
{
    public required string Name { get; set; }

    public required Color Body { get; set; }

    public required Color Stroke { get; set; }

    public required Color Outline { get; set; }

    public required Color Effect { get; set; }

    /// <summary>The shape shown with the colour while symbols are on (a <see cref="NomlingMark"/> name); none leaves colour the only cue.</summary>
    public string? Mark { get; set; }
}

/// <summary>Reads colors.json into a <see cref="NomlingColorsConfig"/>.</summary>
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

    /// <summary>The widest outline, in world units: about the body's own size.</summary>
    public const float MAX_OUTLINE_WIDTH = 1f;

    public static NomlingColorsConfig Load(string configsFolder) => Read(ContentReader.Load(Path.Combine(configsFolder, FILE)));

    public static NomlingColorsConfig Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var record = r.Read<NomlingColorsRecord>(Validate);
        var materials = new NomlingMaterials[record.Colors.Count];
        var tints = new Color[record.Colors.Count];
        var names = new string[record.Colors.Count];
        var marks = new NomlingMark?[record.Colors.Count];
        for (var i = 0; i < record.Colors.Count; i++)
        {
            var c = record.Colors[i];
            tints[i] = c.Effect;
            names[i] = c.Name;
            marks[i] = c.Mark is { } mark && Enum.TryParse<NomlingMark>(mark, ignoreCase: false, out var m) ? m : null;
            materials[i] = BuildMaterials(c.Name, c.Body, c.Stroke, c.Outline, record.OutlineWidth);
        }

        return new NomlingColorsConfig { NomlingMaterials = materials, NomlingColors = tints, Names = names, Marks = marks };
    }

    private static void Validate(NomlingColorsRecord record, ContentCheck check)
    {
        check.Positive(nameof(record.OutlineWidth), record.OutlineWidth, MAX_OUTLINE_WIDTH);
        if (!check.Count(nameof(record.Colors), record.Colors.Count, 1, ContentLimits.MAX_COLORS))
            return;
        for (var i = 0; i < record.Colors.Count; i++)
        {
            var path = ContentCheck.Path(nameof(record.Colors), i);
            var c = record.Colors[i];
            if (c is null)
            {
                check.Error(path, "must be an object, not null");
                continue;
            }

            check.NotEmpty(ContentCheck.Path(path, nameof(c.Name)), c.Name);
            if (c.Mark is not null)
                check.Name(ContentCheck.Path(path, nameof(c.Mark)), c.Mark, out NomlingMark _);

            // The body is lit and drawn opaque; a see-through one would read as the ghost.
            if (c.Body.A < 1f)
                check.Error(ContentCheck.Path(path, nameof(c.Body)), "must be opaque (alpha FF)");
            for (var j = 0; j < i; j++)
            {
                var earlier = record.Colors[j];
                if (earlier is null)
                    continue;
                if (string.Equals(earlier.Name, c.Name, StringComparison.Ordinal))
                    check.Error(ContentCheck.Path(path, nameof(c.Name)), $"'{c.Name}' is already the name of {nameof(record.Colors)}[{j}]");
                if (Distance(earlier.Body, c.Body) < MIN_BODY_DISTANCE)
                    check.Error(ContentCheck.Path(path, nameof(c.Body)), $"{c.Body.ToHex()} is too close to {nameof(record.Colors)}[{j}].Body {earlier.Body.ToHex()} to tell the two colours apart");
            }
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
