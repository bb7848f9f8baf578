/*
 * Pins the default values of the config records and what Normalize does to values out of range.
 * Normalize corrects the record in place and returns a list of the changes it made, so tests check
 * both the new values and the number of entries.
 */
using System.Numerics;
using Pallakit.Utilities;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.World;

/// <summary>Defaults of new records and the normalisation that runs while a designer edits one.</summary>
public sealed class ConfigRecordTests
{
    [Fact]
    public void New_records_hold_their_defaults()
    {
        var difficulty = new DynamicDifficultyConfig();
        Assert.Equal(Vector2.Zero, difficulty.MinMaxDifficulties);
        // The tuples are compared by position, so a new field must be added at the same place in
        // both.
        Assert.Equal(
            (0, 1, 1, 0.2f, 1.0f, 5.0f, 1, 6, 20),
            (difficulty.MatchesCoundStartAfter, difficulty.WinsInARowToIncreaseDifficulty, difficulty.LosesInARowToDecreaseDifficulty,
                difficulty.NomlingsSpeedChangePerLevel, difficulty.MinNomlingsSpeed, difficulty.MaxNomlingsSpeed,
                difficulty.NomlingsPairsCountChangePerLevel, difficulty.MinNomlingsPairsCount, difficulty.MaxNomlingsPairsCount));

        var core = new CoreConfig();
        Assert.Equal((3.0f, 10.0f), (core.NomlingsSpawnDistance, core.OnRoundEndNomlingsVelocity));

        var levels = new LevelsConfig();
        Assert.Equal(LevelsConfig.OnAllCompletedChoose.RandomFromAll, levels.WhenAllLevelsCompletedChoose);
        Assert.Equal(Int2.zero, levels.Interval);
        Assert.Equal(Vector3.Zero, levels.LevelSpawnPosition);
        Assert.Empty(levels.Levels);
    }

    /// <summary>
    /// The number behind each mode is pinned as well, so reordering the enum members fails here
    /// even if the interval rule still holds.
    /// </summary>
    [Theory]
    [InlineData(LevelsConfig.OnAllCompletedChoose.RandomFromAll, 0, false)]
    [InlineData(LevelsConfig.OnAllCompletedChoose.LoopAll, 1, false)]
    [InlineData(LevelsConfig.OnAllCompletedChoose.RandomFromInterval, 2, true)]
    [InlineData(LevelsConfig.OnAllCompletedChoose.LoopInterval, 3, true)]
    public void Interval_is_shown_only_for_the_interval_modes(LevelsConfig.OnAllCompletedChoose mode, int value, bool shown)
    {
        Assert.Equal(value, (int)mode);
        Assert.Equal(shown, new LevelsConfig { WhenAllLevelsCompletedChoose = mode }._showInterval);
    }

    /// <summary>
    /// Each end is clamped separately to 0 and the last index. With ten levels, (-2, 12) becomes
    /// (0, 9), while (8, 2) is in range and stays reversed. With one level both ends fall to 0.
    /// </summary>
    [Theory]
    [InlineData(10, -2, 12, 0, 9)]
    [InlineData(10, 3, 7, 3, 7)]
    [InlineData(10, 8, 2, 8, 2)] // a reversed interval is not this step's business
    [InlineData(1, 5, -5, 0, 0)]
    public void Levels_interval_is_clamped_into_the_list(int levels, int x, int y, int expectedX, int expectedY)
    {
        var config = new LevelsConfig { Interval = new Int2(x, y) };
        for (var i = 0; i < levels; i++)
            config.Levels.Add(new LevelTemplate($"L{i}", [Vector3.Zero, Vector3.UnitX], 6, 1, 2));

        var changes = config.Normalize();

        Assert.Equal(new Int2(expectedX, expectedY), config.Interval);
        // Both ends share one entry: the first row corrects x and y and still expects a single
        // change.
        Assert.Equal(x != expectedX || y != expectedY, changes.Count == 1);
    }

    [Fact]
    public void Difficulty_normalisation_truncates_the_bounds_and_clamps_the_counts()
    {
        var config = new DynamicDifficultyConfig
        {
            MinMaxDifficulties = new Vector2(-1.7f, 4.9f),
            WinsInARowToIncreaseDifficulty = 0,
            LosesInARowToDecreaseDifficulty = -4,
            MatchesCoundStartAfter = -3,
        };

        var changes = config.Normalize();

        // Truncation goes towards zero, so -1.7 becomes -1, where rounding down would give -2.
        Assert.Equal(new Vector2(-1, 4), config.MinMaxDifficulties);
        Assert.Equal((1, 1, 0), (config.WinsInARowToIncreaseDifficulty, config.LosesInARowToDecreaseDifficulty, config.MatchesCoundStartAfter));
        // The two bounds count as one change and the three counts as one each. The second call
        // finds nothing left to correct, so repeating it during editing is harmless.
        Assert.Equal(4, changes.Count);
        Assert.Empty(config.Normalize());
    }
}
