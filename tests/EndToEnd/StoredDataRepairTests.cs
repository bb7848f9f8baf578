/*
 * Starts sessions on stored numbers the game can't use, and checks that start-up brings them into
 * range, writes them back and warns once. Further tests play a win at the highest level, where the
 * counter must stay put, and follow the warning into a release run's log file. Bad values go in
 * through the preferences callback, because the repair happens while the session starts.
 */
using Nomlings.Engine;
using Tandelo.Analytics;
using Tandelo.AppCore;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>Player data the game can't use, from an edited or damaged file: brought into range at start-up, with one warning.</summary>
public sealed class StoredDataRepairTests
{
    /// <summary>
    /// Values are moved to the nearest bound: 99 becomes 4 and -3 becomes 0. The highest level is
    /// one below int.MaxValue, so the level number shown, which is one more, still fits in an int.
    /// </summary>
    [Theory]
    [InlineData("Level", -1, 0, "[MData]: stored values out of range brought into range: Level -1 -> 0")]
    [InlineData("Level", int.MaxValue, MData.MAX_LEVEL, "[MData]: stored values out of range brought into range: Level 2147483647 -> 2147483646")]
    [InlineData("WinsInARow", -3, 0, "[MData]: stored values out of range brought into range: WinsInARow -3 -> 0")]
    [InlineData("GamesPlayed", int.MinValue, 0, "[MData]: stored values out of range brought into range: GamesPlayed -2147483648 -> 0")]
    [InlineData("CurrentDifficulty", 99, 4, "[MDynamicDifficulty]: stored CurrentDifficulty 99 is outside -4..4; it is now 4")]
    [InlineData("CurrentDifficulty", -2147483648, -4, "[MDynamicDifficulty]: stored CurrentDifficulty -2147483648 is outside -4..4; it is now -4")]
    public void A_stored_value_out_of_range_is_repaired_with_one_warning_and_the_menu_comes(string key, int stored, int repaired, string warning)
    {
        using var s = new GameSession(preferences: p => p.SetInt(key, stored));

        s.WaitForWindow<UIWMain>();

        // Read from the preferences and not from the game's data, which proves that the repaired
        // value was stored.
        Assert.Equal(repaired, s.Preferences.GetInt(key));
        // Other warnings are filtered out, and comparing with a list of one entry also rules out a
        // second repair message.
        Assert.Equal([warning], s.T.Warnings.Where(static w => w.Contains("range", StringComparison.Ordinal) || w.Contains("outside", StringComparison.Ordinal)));
        s.T.AssertNoErrors();
    }

    [Fact]
    public void The_level_counter_holds_at_its_top_after_a_win_and_the_next_launch_plays()
    {
        using var s = new GameSession(preferences: p =>
        {
            p.SetInt("TutorCompleted", 1);
            p.SetInt("Level", MData.MAX_LEVEL);
        });
        s.WaitForWindow<UIWMain>();

        var round = s.PlayRound(BotMode.Merge);

        Assert.True(round.Won, round.ToString());
        // A win normally adds one; at the top it must leave the value as it is, with no range
        // warning either.
        Assert.Equal(MData.MAX_LEVEL, s.Data.Level.Value);
        Assert.DoesNotContain(s.T.Warnings, static w => w.Contains("range", StringComparison.Ordinal));
        s.T.AssertNoErrors();
    }

    [Fact]
    public void A_release_run_keeps_the_warning_in_its_log_file_but_no_information_and_mirrors_no_analytics()
    {
        var folder = Directory.CreateTempSubdirectory("nomlings-logs-").FullName;
        try
        {
            string path;
            // The log is closed at the end of this block, before its lines are read and its folder
            // is deleted.
            using (var file = LogFile.Open(folder, "Nomlings", new DateTime(2026, 12, 23, 21, 0, 0, DateTimeKind.Utc)))
            {
                path = file.Path;
                using var s = new GameSession(preferences: p => p.SetInt("Level", -1), beforeBoot: engine =>
                {
                    // The build flag and the sink are set before boot, so that start-up runs as a
                    // release and its repair warning reaches the file.
                    AppParameters.IsDevelopmentBuild = false;
                    engine.Log.AddTroubleSink(file);
                });
                s.WaitForWindow<UIWMain>();

                Assert.False(s.T.Engine.Log.Enabled);
                Assert.False(AnalyticsHelper.Track.LogToConsole);
            }

            var lines = File.ReadAllLines(path);
            Assert.Contains("WARN  [MData]: stored values out of range brought into range: Level -1 -> 0", lines);
            Assert.DoesNotContain(lines, static l => l.StartsWith("INFO", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
