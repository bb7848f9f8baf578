using System.Numerics;

namespace Tandelo.Configs;

/// <summary>Reads one level file: its name, the numbers of its <c>LevelData</c> and its path.</summary>
public static class LevelFiles
{
    public const string PATH = "Path";
    public const string POINTS = "Points";

    public static LevelTemplate Read(ContentReader r)
    {
        ContentFields.RejectUnknown(r, r.Root, "",
            nameof(LevelTemplate.Name), nameof(LevelTemplate.NomlingPairsCount), nameof(LevelTemplate.NomlingsVelocity), nameof(LevelTemplate.ColorsAmount), PATH);
        var name = r.String(nameof(LevelTemplate.Name));
        var pairs = r.Int(nameof(LevelTemplate.NomlingPairsCount));
        if (pairs < 1)
            throw r.Error(nameof(LevelTemplate.NomlingPairsCount), $"must be at least 1, not {pairs}");
        var velocity = r.Float(nameof(LevelTemplate.NomlingsVelocity));
        if (velocity <= 0f)
            throw r.Error(nameof(LevelTemplate.NomlingsVelocity), $"must be greater than 0, not {velocity}");
        var colors = r.Int(nameof(LevelTemplate.ColorsAmount));
        if (colors < 1)
            throw r.Error(nameof(LevelTemplate.ColorsAmount), $"must be at least 1, not {colors}");

        var path = r.Require(PATH, System.Text.Json.JsonValueKind.Object);
        ContentFields.RejectUnknown(r, path, PATH + ".", POINTS);
        var field = $"{PATH}.{POINTS}";
        var entries = r.Array(path, POINTS, field, minCount: 2);
        var points = new List<Vector3>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var at = $"{field}[{i}]";
            if (entries[i].ValueKind != System.Text.Json.JsonValueKind.Array)
                throw r.Error(at, "must be a list of 3 numbers [x, y, z]");
            var xyz = r.Floats(entries[i], at, 3);
            if (!float.IsFinite(xyz[0]) || !float.IsFinite(xyz[1]) || !float.IsFinite(xyz[2]))
                throw r.Error(at, "must hold finite numbers");
            points.Add(new Vector3(xyz[0], xyz[1], xyz[2]));
        }

        if (points.TrueForAll(p => p == points[0]))
            throw r.Error(field, "all points are the same: the path has no length");
        return new LevelTemplate(name, points, pairs, velocity, colors) { Source = r.File };
    }
}
