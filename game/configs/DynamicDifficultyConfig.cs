using System.Numerics;

namespace Tandelo.Configs;

/// <summary>The difficulty ladder and how one step changes a level.</summary>
public sealed class DynamicDifficultyConfig
{
    /// <summary>x: lowest difficulty, y: highest.</summary>
    public Vector2 MinMaxDifficulties = Vector2.Zero;

    /// <summary>First rounds that never adjust the difficulty. (The name is the designers' own.)</summary>
    public int MatchesCoundStartAfter = 0;

    public int WinsInARowToIncreaseDifficulty = 1;

    public int LosesInARowToDecreaseDifficulty = 1;

    public float NomlingsSpeedChangePerLevel = 0.2f;

    public float MinNomlingsSpeed = 1.0f;

    public float MaxNomlingsSpeed = 5.0f;

    public int NomlingsPairsCountChangePerLevel = 1;

    public int MinNomlingsPairsCount = 6;

    public int MaxNomlingsPairsCount = 20;

    /// <summary>Edit-time normalisation; returns a line per changed field.</summary>
    public List<string> Normalize()
    {
        var changes = new List<string>();
        var mm = new Vector2(MathF.Truncate(MinMaxDifficulties.X), MathF.Truncate(MinMaxDifficulties.Y));
        if (mm != MinMaxDifficulties)
            changes.Add($"MinMaxDifficulties: ({MinMaxDifficulties.X}, {MinMaxDifficulties.Y}) -> ({mm.X}, {mm.Y})");
        MinMaxDifficulties = mm;
        MatchesCoundStartAfter = Clamp(nameof(MatchesCoundStartAfter), MatchesCoundStartAfter, 0, changes);
        WinsInARowToIncreaseDifficulty = Clamp(nameof(WinsInARowToIncreaseDifficulty), WinsInARowToIncreaseDifficulty, 1, changes);
        LosesInARowToDecreaseDifficulty = Clamp(nameof(LosesInARowToDecreaseDifficulty), LosesInARowToDecreaseDifficulty, 1, changes);
        return changes;
    }

    private static int Clamp(string field, int value, int min, List<string> changes)
    {
        var clamped = Math.Clamp(value, min, int.MaxValue);
        if (clamped != value)
            changes.Add($"{field}: {value} -> {clamped}");
        return clamped;
    }
}
