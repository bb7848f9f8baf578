/*
 * Runs autoplay end to end, twice through the command line and once through AutoplayRunner on a
 * GameSession. The command tests read the printed report, whose round lines are matched by the
 * pattern from RoundLine, and then check what is left on disk. The runner test drives a round that
 * cannot finish, to show that the time limit ends the run with a reason.
 */
using System.Text.RegularExpressions;
using Nomlings.Commands;
using Nomlings.Engine;
using Tandelo.Bot;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The autoplay command and its runner on the real game.</summary>
public sealed partial class AutoplayTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the folder appears when a run writes to it. The GUID keeps tests
    /// from sharing progress.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nomlings-e2e-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Two_rounds_are_played_through_the_buttons_and_kept_in_the_given_folder()
    {
        var output = new StringWriter();
        var exit = AutoplayCommand.Run(["autoplay", "--rounds", "2", "--seed", "3", "--data-dir", _folder], output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(exit == 0, output.ToString());
        Assert.Matches(RoundLine(1, 1, "Meadow Bend", 0, "won"), lines[1]);
        Assert.Matches(RoundLine(2, 2, "Creek Turn", 1, "won"), lines[2]);
        Assert.StartsWith("2 rounds: 2 won, 0 lost, ", lines[3]);
        // One opening line, two round lines and the summary.
        Assert.Equal(4, lines.Length);

        var preferences = new JsonFilePreferenceStore(_folder);
        Assert.Equal(2, preferences.GetInt("Level"));
        Assert.Equal(2, preferences.GetInt("GamesPlayed"));
        Assert.Equal(4, File.ReadAllLines(Path.Combine(_folder, JsonLinesAnalyticsSink.FILE_NAME)).Length);

        // The seed fixes the whole run, the rounds' colours included.
        var again = new StringWriter();
        AutoplayCommand.Run(["autoplay", "--rounds", "2", "--seed", "3"], again);
        // Compares everything after the opening line, so the times and merge counts must repeat as
        // well. This second run has no --data-dir and therefore keeps its data elsewhere.
        Assert.Equal(lines[1..], again.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[1..]);
    }

    [Fact]
    public void An_idle_run_on_fresh_progress_merges_the_tutorial_pair_then_loses_in_a_temporary_folder_it_removes()
    {
        var output = new StringWriter();
        var exit = AutoplayCommand.Run(["autoplay", "--rounds", "1", "--idle", "--level-in-menu", "off"], output);

        var text = output.ToString();
        Assert.True(exit == 0, text);
        // In .NET, $ matches before \n but not before \r, hence the optional \r.
        Assert.Matches("(?m)" + RoundLine(1, 1, "Meadow Bend", 0, "lost") + ", tutorial shown\r?$", text);
        var folder = DataFolder().Match(text).Groups[1].Value;
        // Also guards the next check: a failed match would give an empty name, and no directory
        // exists under that.
        Assert.Contains("nomlings-autoplay-", folder, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder), "the temporary folder is removed");
    }

    [Fact]
    public void A_round_that_never_ends_stops_the_run_within_its_limit_and_says_why()
    {
        // Nobody merges the tutorial's pair, so the pause never ends.
        using var s = new GameSession(frameSeconds: 1.0 / 30.0);
        s.WaitForWindow<UIWMain>();
        using var runner = new AutoplayRunner(s.T.Host, s.Bot, new AutoplaySettings { Mode = BotMode.Idle, MergeTutorialPair = false, MaxRoundSeconds = 40 });

        var report = runner.Run(2);

        Assert.False(report.Completed);
        Assert.Empty(report.Rounds);
        Assert.Contains("round 1 (level 1 \"Meadow Bend\") never ended within 40 s", report.Failure, StringComparison.Ordinal);
        Assert.Contains("paused for the tutorial", report.Failure, StringComparison.Ordinal);
        // The clock also counts the time before the run began, so the upper bound leaves 20 s for
        // start-up and overrun.
        Assert.InRange(s.T.Engine.Clock.RealtimeSinceStartup, 40, 60);
    }

    public void Dispose()
    {
        // Tests that never use the folder leave nothing to delete.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Matches a line such as: round 1: level 1 "Meadow Bend" (counter 0): won after 12.3 s, 8
    /// merges. The end is left open, so a suffix like "tutorial shown" may follow. The name goes
    /// into the pattern unescaped.
    /// </summary>
    private static string RoundLine(int round, int level, string name, int counter, string result) =>
        $"^round {round}: level {level} \"{name}\" \\(counter {counter}\\): {result} after \\d+\\.\\d s, \\d+ merges?";

    [GeneratedRegex("data in (\\S+)")]
    private static partial Regex DataFolder();
}
