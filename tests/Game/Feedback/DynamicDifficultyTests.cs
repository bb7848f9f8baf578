/*
 * Feeds strings of wins and losses to a difficulty manager and compares the round count, both runs
 * and the difficulty held in the shared data. Start brings up the fixture, sets the stored
 * difficulty and only then adds the manager, because the manager fits that value to its bounds as
 * it loads. Play then fires the round signals by hand, and the test reads the counters.
 */
using System.Numerics;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.Feedback;

public sealed class DynamicDifficultyTests : IDisposable
{
    private readonly FeedbackFixture _f = new();

    public void Dispose() => _f.Dispose();

    private MDynamicDifficulty Start(DynamicDifficultyConfig? config, int difficulty = 0)
    {
        _f.Start();
        // Must come before the manager is added: the rows starting at 12 and -3 expect the value
        // to be pulled to 10 and 0 at load.
        _f.Data.CurrentDifficulty.Value = difficulty;
        return _f.Add<MDynamicDifficulty>(m => m.WithConfig(config));
    }

    private void Play(string rounds)
    {
        // 'W' is a win and any other character counts as a loss.
        foreach (var round in rounds)
            _f.RoundFinished(round == 'W');
    }

    /// <summary>
    /// In the row "LLLL" with three losses needed, the third loss takes 4 down to 3 and clears the
    /// run, and the fourth starts a new run of 1. With bounds -0.5 and 0.5, "WWLL" goes 1, 1, 0,
    /// -1: a step is allowed while the current value is inside the bound, so the result may land
    /// past it.
    /// </summary>
    [Theory]
    [InlineData("counting rounds come first", 3, 1, 1, 0, 10, 0, "WLW", 3, 0, 0, 0)]
    [InlineData("then a win raises it", 3, 1, 1, 0, 10, 0, "WLWW", 4, 0, 0, 1)]
    [InlineData("two wins in a row", 0, 2, 5, 0, 10, 0, "WW", 2, 0, 0, 1)]
    [InlineData("a loss breaks the run", 0, 2, 5, 0, 10, 0, "WLW", 3, 1, 0, 0)]
    [InlineData("a loss run resets at the lower bound", 0, 5, 3, 0, 10, 0, "LLL", 3, 0, 0, 0)]
    [InlineData("a loss run lowers it", 0, 5, 3, 0, 10, 4, "LLLL", 4, 0, 1, 3)]
    [InlineData("the upper bound holds", 0, 1, 1, 0, 10, 10, "WW", 2, 0, 0, 10)]
    [InlineData("above the bound it is brought to it at load, then moves", 0, 1, 1, 0, 10, 12, "LW", 2, 0, 0, 10)]
    [InlineData("below the bound it is brought to it at load, then moves", 0, 1, 1, 0, 10, -3, "W", 1, 0, 0, 1)]
    [InlineData("fractional bounds compare as floats", 0, 1, 1, -0.5, 0.5, 0, "WWLL", 4, 0, 0, -1)]
    public void Runs_of_results_move_the_difficulty_one_step_within_its_bounds(
        string _, int startAfter, int wins, int loses, float min, float max, int difficulty, string rounds, int played, int winRun, int loseRun, int expected)
    {
        Start(new DynamicDifficultyConfig
        {
            MatchesCoundStartAfter = startAfter,
            WinsInARowToIncreaseDifficulty = wins,
            LosesInARowToDecreaseDifficulty = loses,
            MinMaxDifficulties = new Vector2(min, max),
        }, difficulty);

        Play(rounds);

        var d = _f.Data;
        Assert.Equal((played, winRun, loseRun, expected), (d.RoundsPlayed.Value, d.WinsInARow.Value, d.LosesInARow.Value, d.CurrentDifficulty.Value));
    }

    [Fact]
    public void Without_a_config_nothing_is_counted_and_the_manager_withdraws()
    {
        Start(config: null);

        Play("WWLL");

        Assert.Equal(["[MDynamicDifficulty]: Difficulty config is not stated"], _f.T.Errors);
        Assert.Null(Managers.Resolve<MDynamicDifficulty>());
        Assert.Equal((0, 0, 0, 0), (_f.Data.RoundsPlayed.Value, _f.Data.WinsInARow.Value, _f.Data.LosesInARow.Value, _f.Data.CurrentDifficulty.Value));
    }
}
