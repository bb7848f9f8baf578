using System.Numerics;
using Pallakit.Utilities;

namespace Tandelo.Configs;

/// <summary>The levels in play order and what comes after the last one.</summary>
public sealed class LevelsConfig
{
    /// <summary>How a level is chosen once the level counter has passed the last listed level.</summary>
    public enum OnAllCompletedChoose
    {
        RandomFromAll = 0,
        LoopAll = 1,
        RandomFromInterval = 2,
        LoopInterval = 3,
    }

    public OnAllCompletedChoose WhenAllLevelsCompletedChoose = OnAllCompletedChoose.RandomFromAll;

    /// <summary>First (x) and last (y) level index, from 0; read only by the two interval modes.</summary>
    public Int2 Interval = Int2.zero;

    /// <summary>Where the chosen level is instantiated, with no rotation.</summary>
    public Vector3 LevelSpawnPosition = Vector3.Zero;

    /// <summary>The levels in play order; index 0 is the first level.</summary>
    public List<LevelTemplate> Levels = [];

    /// <summary>Whether the editor shows <see cref="Interval"/>: only the interval modes read it.</summary>
#pragma warning disable IDE1006 // the editor looks the switch up by this name
    public bool _showInterval => WhenAllLevelsCompletedChoose is OnAllCompletedChoose.RandomFromInterval or OnAllCompletedChoose.LoopInterval;
#pragma warning restore IDE1006

    /// <summary>Edit-time normalisation: both interval ends into the list. Returns a line per changed field.</summary>
    public List<string> Normalize()
    {
        var changes = new List<string>();
        var last = Levels.Count - 1;
        var clamped = new Int2(ClampIndex(Interval.x, last), ClampIndex(Interval.y, last));
        if (clamped != Interval)
            changes.Add($"Interval: [{Interval.x}, {Interval.y}] -> [{clamped.x}, {clamped.y}]");
        Interval = clamped;
        return changes;
    }

    // With an empty list the range is [0, -1]: the lower bound wins, as a designer's editor would show it.
    private static int ClampIndex(int value, int last) => Math.Max(0, Math.Min(value, last));
}
