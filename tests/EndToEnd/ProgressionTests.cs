/*
 * Plays six rounds, four won and two lost, and compares the saved counters and the colour schemes
 * with exact lists. A listener on OnRoundStarted notes what a round starts with, while the loop
 * notes the counters after it ends. The lists depend on the shipped configuration, which is why
 * its values are asserted first.
 */
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>
/// The shipped rules over a run of rounds: difficulty counts from the third round, rises after two
/// wins in a row and falls after two losses; the colour scheme changes every third level.
/// </summary>
public sealed class ProgressionTests
{
    [Fact]
    public void Difficulty_and_colour_scheme_move_with_the_rounds()
    {
        // Past the tutorial, two levels in, so the third level's load brings the second scheme.
        using var s = new GameSession(frameSeconds: 1.0 / 30.0, preferences: p =>
        {
            p.SetInt("TutorCompleted", 1);
            p.SetInt("Level", 2);
        });
        s.WaitForWindow<UIWMain>();
        var d = s.Content.Difficulty;
        // The expected lists below hold only for these values, so a changed configuration fails
        // here and not in a confusing list.
        Assert.Equal((2, 2, 2, -4f), (d.MatchesCoundStartAfter, d.WinsInARowToIncreaseDifficulty, d.LosesInARowToDecreaseDifficulty, d.MinMaxDifficulties.X));
        Assert.Equal((ColorSchemeChangeLogic.ChangeWithLevelProgression, 3), (s.Content.ColorSchemes.ChangeLogic, s.Content.ColorSchemes.Interval));
        var schemes = Managers.Resolve<MColorSchemes>()!;
        var ground = s.Content.ColorSchemes.MaterialsSchemes;
        var seen = new List<string>();
        using var _ = s.Game.OnRoundStarted.Subscribe(_ =>
        {
            var scheme = schemes.CurrentColorScheme.CurrentValue;
            var material = ground[scheme].SchemeColors.Single(c => c.MaterialName == SceneMaterials.GROUND);
            // Compares the real material's colour with the scheme's, so a scheme that is selected
            // but not applied shows up in the list.
            var painted = material.TargetMaterial!.Color == material.ShemeColor.Value ? "" : " ground not recoloured";
            seen.Add($"level {s.Data.Level.Value} {scheme} diff {LastLevelDiff(s)}{painted}");
        });

        string Counters() => $"rounds {s.Data.RoundsPlayed.Value} wins {s.Data.WinsInARow.Value} loses {s.Data.LosesInARow.Value} diff {s.Data.CurrentDifficulty.Value}";
        var after = new List<string>();
        foreach (var mode in new[] { BotMode.Merge, BotMode.Merge, BotMode.Merge, BotMode.Merge, BotMode.Idle, BotMode.Idle })
        {
            var round = s.PlayRound(mode);
            Assert.True(round.Won == (mode == BotMode.Merge), round.ToString());
            after.Add(Counters());
        }

        // Rounds 1 and 2 do not count. Rounds 3 and 4 are the two wins that raise the difficulty
        // to 1 and reset the streak; the losses of 5 and 6 bring it back to 0.
        Assert.Equal(
        [
            "rounds 1 wins 0 loses 0 diff 0",
            "rounds 2 wins 0 loses 0 diff 0",
            "rounds 3 wins 1 loses 0 diff 0",
            "rounds 4 wins 0 loses 0 diff 1",
            "rounds 5 wins 0 loses 1 diff 1",
            "rounds 6 wins 0 loses 0 diff 0",
        ], after);
        // The scheme moves when the stored level reaches 3 and 6. The level stays at 6 after the
        // first loss, and the last round still starts at difficulty 1 because only its own loss
        // lowers it.
        Assert.Equal(
        [
            "level 2 ColorScheme1 diff 0",
            "level 3 ColorScheme2 diff 0",
            "level 4 ColorScheme2 diff 0",
            "level 5 ColorScheme2 diff 0",
            "level 6 ColorScheme3 diff 1",
            "level 6 ColorScheme3 diff 1",
        ], seen);
        s.AssertNoErrors();
    }

    /// <summary>
    /// Last throws when nothing matches, so level_start must have been sent before the
    /// OnRoundStarted listener calls this.
    /// </summary>
    private static object LastLevelDiff(GameSession s) => s.Ports.Analytics.Sent.Last(e => e.Name == "level_start")["level_diff"]!;
}
