/*
 * Plays one scripted session against real files in a temporary folder and checks what the game
 * left there. DesktopFilesRun does the work in its constructor: boot, a round with the merging
 * bot, a round with the idle bot, with a snapshot of the preference file after each step.
 * DesktopFilesTests receives that run as a class fixture, so its tests read the same finished
 * results and don't depend on their order. Expected values are built as strings in the form the
 * file readers produce.
 */
using System.Text.Json;
using Nomlings.Engine;
using Tandelo.Bot;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>
/// A new player on the desktop's files: boots, wins the first round, loses the second. The
/// preference file is read after each step, the analytics file at the end.
/// </summary>
public sealed class DesktopFilesRun : IDisposable
{
    public DesktopFilesRun()
    {
        Directory.CreateDirectory(Folder);
        // The session stays open until the constructor ends, so the snapshots show what is on disk
        // while the game is still running, not what disposal might write.
        using var s = new GameSession(dataFolder: Folder);
        s.WaitForWindow<UIWMain>();
        AfterBoot = ReadPreferences();
        Won = s.PlayRound(BotMode.Merge);
        AfterWin = ReadPreferences();
        Lost = s.PlayRound(BotMode.Idle);
        AfterLoss = ReadPreferences();
        Errors = [.. s.T.Errors];
        AnalyticsLines = File.ReadAllLines(Path.Combine(Folder, JsonLinesAnalyticsSink.FILE_NAME));
    }

    /// <summary>
    /// The initializer runs before the constructor body, which needs the path. The fresh GUID keeps
    /// parallel or repeated runs apart.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "nomlings-e2e-" + Guid.NewGuid().ToString("N"));

    public Dictionary<string, string> AfterBoot { get; }

    public Dictionary<string, string> AfterWin { get; }

    public Dictionary<string, string> AfterLoss { get; }

    public AutoplayRound Won { get; }

    public AutoplayRound Lost { get; }

    public List<string> Errors { get; }

    public string[] AnalyticsLines { get; }

    /// <summary>Each entry as its kind and value, e.g. "int 1".</summary>
    private Dictionary<string, string> ReadPreferences()
    {
        // An entry stored as {"int": 1} comes out as "int 1", so a change of kind fails a
        // comparison just as a change of value does.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, JsonFilePreferenceStore.FILE_NAME)));
        return doc.RootElement.EnumerateObject().ToDictionary(
            static e => e.Name,
            static e => string.Join(",", e.Value.EnumerateObject().Select(static k => $"{k.Name} {k.Value.GetRawText()}")));
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public sealed class DesktopFilesTests(DesktopFilesRun run) : IClassFixture<DesktopFilesRun>
{
    private static readonly string[] Keys =
        ["SoundEnabled", "VibrationEnabled", "Level", "Money", "TutorCompleted", "GamesPlayed", "CurrentDifficulty", "RoundsPlayed", "WinsInARow", "LosesInARow"];

    [Fact]
    public void Preference_file_holds_the_ten_keys_as_ints_and_follows_each_round()
    {
        Assert.Empty(run.Errors);
        Assert.True(run.Won.Won);
        Assert.False(run.Lost.Won);

        // Every value is an int entry, booleans as 1 and 0; written as it changes, with no save asked for.
        Assert.Equal(Expected(), run.AfterBoot);
        // Dictionaries compare without regard to order, but a missing or extra key fails.
        Assert.Equal(Expected(level: 1, tutor: 1, games: 1, rounds: 1), run.AfterWin);
        Assert.Equal(Expected(level: 1, tutor: 1, games: 2, rounds: 2), run.AfterLoss);
    }

    [Fact]
    public void Analytics_file_has_each_rounds_start_and_finish_with_every_parameter_in_order()
    {
        var events = run.AnalyticsLines.Select(Parse).ToList();
        Assert.Equal(["level_start", "level_finish", "level_start", "level_finish"], events.Select(static e => e.Name));

        var first = Level(1, "Meadow Bend", count: 1, loop: 0);
        Assert.Equal(first, events[0].Params);
        // The cast drops the fraction, so a round of 12.9 game seconds must be logged as time=12.
        Assert.Equal([.. first, "result=\"win\"", $"time={(int)run.Won.GameSeconds}"], events[1].Params);

        // The win moved the counter on, so the loss is on the second level, counted as the second game.
        var second = Level(2, "Creek Turn", count: 2, loop: 1);
        Assert.Equal(second, events[2].Params);
        Assert.Equal([.. second, "result=\"lose\"", $"time={(int)run.Lost.GameSeconds}"], events[3].Params);
        Assert.True(run.Lost.GameSeconds > 1, "a lost round lasts until the path has emptied");
    }

    /// <summary>
    /// Parse keeps each value's raw JSON text, so strings are expected with their quotes. The list
    /// fixes the parameters' order as well.
    /// </summary>
    private static string[] Level(int number, string name, int count, int loop) =>
        [$"level_number={number}", $"level_name=\"{name}\"", $"level_count={count}", "level_diff=0", $"level_loop={loop}", "level_random=false"];

    private static (string Name, List<string> Params) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        return (root.GetProperty("event").GetString()!, [.. root.GetProperty("params").EnumerateObject().Select(static p => $"{p.Name}={p.Value.GetRawText()}")]);
    }

    private static Dictionary<string, string> Expected(int level = 0, int tutor = 0, int games = 0, int rounds = 0)
    {
        var values = new Dictionary<string, int> { ["Level"] = level, ["TutorCompleted"] = tutor, ["GamesPlayed"] = games, ["RoundsPlayed"] = rounds };
        // Keys with no argument fall back to 0, so SoundEnabled, Money and WinsInARow, among
        // others, are expected to read "int 0" at every step, even after the win.
        return Keys.ToDictionary(static k => k, k => $"int {values.GetValueOrDefault(k)}");
    }
}
