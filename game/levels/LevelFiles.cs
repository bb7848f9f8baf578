/*
 * Turns one content file into a LevelTemplate that can build the level. Read passes Validate to
 * the content reader and then copies the record's values into the template. Validate reports
 * problems through the ContentCheck; its path checks build on one another, from count to
 * coordinates, distinct points and length, and stop at the first stage that fails.
 */
using System.Numerics;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>One level file as written: its name, the numbers of its <c>LevelData</c> and its path.</summary>
public sealed record LevelRecord
{
    public required string Name { get; set; }

    public required int NomlingPairsCount { get; set; }

    public required float NomlingsVelocity { get; set; }

    public required int ColorsAmount { get; set; }

    public required PathRecord Path { get; set; }
}

/// <summary>The spline's control points, local to the level's root.</summary>
public sealed record PathRecord
{
    public required List<Vector3> Points { get; set; }
}

/// <summary>Reads one level file.</summary>
public static class LevelFiles
{
    public const string PATH = "Path";
    public const string POINTS = "Points";

    public static LevelTemplate Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var level = r.Read<LevelRecord>(Validate);
        // Source lets later checks, such as LevelPaths.CheckLengths, name the file in their
        // messages.
        return new LevelTemplate(level.Name, level.Path.Points, level.NomlingPairsCount, level.NomlingsVelocity, level.ColorsAmount) { Source = r.File };
    }

    private static void Validate(LevelRecord level, ContentCheck check)
    {
        if (check.NotEmpty(nameof(level.Name), level.Name) && level.Name.Length > ContentLimits.MAX_NAME_LENGTH)
            check.Error(nameof(level.Name), $"must be at most {ContentLimits.MAX_NAME_LENGTH} characters long");
        check.Range(nameof(level.NomlingPairsCount), level.NomlingPairsCount, 1, ContentLimits.MAX_PAIRS);
        check.Positive(nameof(level.NomlingsVelocity), level.NomlingsVelocity, ContentLimits.MAX_SPEED);
        check.Range(nameof(level.ColorsAmount), level.ColorsAmount, 1, ContentLimits.MAX_COLORS);

        var field = $"{PATH}.{POINTS}";
        var points = level.Path.Points;
        // The checks below read points[0], so a wrong count ends them here.
        if (!check.Count(field, points.Count, 2, ContentLimits.MAX_PATH_POINTS))
            return;
        var inside = true;
        // The &= does not short-circuit, so points after a bad one are still checked and reported.
        for (var i = 0; i < points.Count; i++)
            inside &= check.Within(ContentCheck.Path(field, i), points[i], ContentLimits.MAX_COORDINATE);
        if (!inside)
            return;
        // Compares exactly with the first point: (1,0,0) twice is refused, but (1,0,0), (1,0,0),
        // (2,0,0) passes.
        if (points.TrueForAll(p => p == points[0]))
        {
            check.Error(field, "all points are the same: the path has no length");
            return;
        }

        // Sums straight segments: (0,0,0), (3,0,0), (3,0,4) gives 3 + 4 = 7. The built spline can
        // be longer.
        var length = LevelPaths.PolygonLength(points);
        if (length > ContentLimits.MAX_PATH_LENGTH)
            check.Error(field, FormattableString.Invariant($"the points span {length:0.##} units; a path may span at most {ContentLimits.MAX_PATH_LENGTH}"));
    }
}
