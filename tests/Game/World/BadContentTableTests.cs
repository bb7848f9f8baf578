/*
 * Feeds broken content to both the content check and the headless game and expects the same
 * complaint from each. A test row names an edit; the test copies the shipped content, applies that
 * edit to one JSON file and runs both commands on the copy. The expected problem text is written
 * once, in the game's form, and the check's form is derived from it. Limits quoted in these
 * messages belong to the rules in the code under test, so a changed limit needs its row changed
 * too.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Nomlings.Commands;

namespace Nomlings.Tests.Game.World;

/// <summary>
/// Values the game cannot play, each put into a copy of the shipped content: the content check
/// and the game itself refuse it with the file, the field and the reason, and nothing hangs.
/// </summary>
public sealed class BadContentTableTests
{
    /// <summary>
    /// The shipped files may hold comments and trailing commas, which strict parsing would reject
    /// before an edit could be applied.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Attribute arguments must be constants, so a row cannot carry a delegate; it carries a key
    /// into this table instead. Keys must match the rows letter for letter, or the lookup throws.
    /// Each edit changes one field and leaves the rest of the file valid, so the reported problem
    /// can only come from that field.
    /// </summary>
    private static readonly Dictionary<string, (string File, Action<JsonNode> Edit)> Edits = new(StringComparer.Ordinal)
    {
        ["path point 2147483648"] = ("levels/level01.json", n => n["Path"]!["Points"]![0]![0] = 2147483648),
        ["path point 1e9"] = ("levels/level01.json", n => n["Path"]!["Points"]![2]![2] = 1e9),
        ["path of one point repeated"] = ("levels/level01.json", n => n["Path"]!["Points"] = new JsonArray(new JsonArray(1, 0, 1), new JsonArray(1, 0, 1))),
        ["path of 300 points"] = ("levels/level01.json", n => n["Path"]!["Points"] = new JsonArray([.. Enumerable.Range(0, 300).Select(i => (JsonNode)new JsonArray(i % 2, 0, i / 100.0))])),
        ["path spanning 4000 units"] = ("levels/level01.json", n => n["Path"]!["Points"] = new JsonArray(new JsonArray(-1000, 0, -1000), new JsonArray(1000, 0, 1000), new JsonArray(-1000, 0, 1000))),
        ["level speed 1e9"] = ("levels/level02.json", n => n["NomlingsVelocity"] = 1e9),
        ["level pairs 2147483647"] = ("levels/level02.json", n => n["NomlingPairsCount"] = int.MaxValue),
        ["empty UI list"] = ("configs/ui.json", n => n["UIEntities"] = new JsonArray()),
        ["UI list without the main menu's template"] = ("configs/ui.json", n => n["UIEntities"]![0]!.AsObject().Remove("Prefab")),
        ["spawn position 1e39"] = ("configs/levels.json", n => n["LevelSpawnPosition"] = new JsonArray(1e39, 0, 0)),
        ["spawn position 1e5"] = ("configs/levels.json", n => n["LevelSpawnPosition"] = new JsonArray(0, 1e5, 0)),
        ["spawn distance 2147483648"] = ("configs/core.json", n => n["NomlingsSpawnDistance"] = 2147483648),
        ["spawn distance 0"] = ("configs/core.json", n => n["NomlingsSpawnDistance"] = 0),
        ["wind-down speed 1e-7"] = ("configs/core.json", n => n["OnRoundEndNomlingsVelocity"] = 1e-7),
        ["most pairs 2147483647"] = ("configs/difficulty.json", n => n["MaxNomlingsPairsCount"] = int.MaxValue),
        ["lowest speed 0.01"] = ("configs/difficulty.json", n => n["MinNomlingsSpeed"] = 0.01),
        ["bounce time 1e30"] = ("configs/visuals.json", n => n["ReturnBounceTime"] = 1e30),
        ["vibration of 2147483647 ms"] = ("configs/vibrations.json", n => n["Vibrations"]!["Merge"]!["Duration"] = int.MaxValue),
        ["scheme interval 2147483647"] = ("configs/colorschemes.json", n => n["Interval"] = int.MaxValue),
    };

    /// <summary>
    /// Some figures are worked out by the check. The path through (-1000, -1000), (1000, 1000) and
    /// (-1000, 1000) keeps within ±1000 per axis, yet its legs of 2828.43 and 2000 add up to
    /// 4828.43. At speed 0.01, 20 pairs are 40 Nomlings, 3 apart, so 120 units take 12000 s.
    /// Numbers print in single precision, so 2147483648 shows as 2.1474836E+09, and 1e39 overflows
    /// it, which is why that row complains about finite numbers.
    /// </summary>
    [Theory]
    [InlineData("path point 2147483648", "levels/level01.json: Path.Points[0]: must lie within ±1000 on every axis, not [2.1474836E+09, 0, 9]")]
    [InlineData("path point 1e9", "levels/level01.json: Path.Points[2]: must lie within ±1000 on every axis, not [0, 0, 1E+09]")]
    [InlineData("path of one point repeated", "levels/level01.json: Path.Points: all points are the same: the path has no length")]
    [InlineData("path of 300 points", "levels/level01.json: Path.Points: must hold at most 256 entries, not 300")]
    [InlineData("path spanning 4000 units", "levels/level01.json: Path.Points: the points span 4828.43 units; a path may span at most 2000")]
    [InlineData("level speed 1e9", "levels/level02.json: NomlingsVelocity: must be at most 100, not 1E+09")]
    [InlineData("level pairs 2147483647", "levels/level02.json: NomlingPairsCount: must be at most 500, not 2147483647")]
    [InlineData("empty UI list", "configs/ui.json: UIEntities: must hold at least 1 entries, not 0")]
    [InlineData("UI list without the main menu's template", "configs/ui.json: UIEntities: must list UIWMain with its template: the game opens it")]
    [InlineData("spawn position 1e39", "configs/levels.json: LevelSpawnPosition: must hold finite numbers")]
    [InlineData("spawn position 1e5", "configs/levels.json: LevelSpawnPosition: must lie within ±1000 on every axis, not [0, 100000, 0]")]
    [InlineData("spawn distance 2147483648", "configs/core.json: NomlingsSpawnDistance: must lie between 0.5 and 20, not 2.1474836E+09")]
    [InlineData("spawn distance 0", "configs/core.json: NomlingsSpawnDistance: must lie between 0.5 and 20, not 0")]
    [InlineData("wind-down speed 1e-7", "configs/core.json: OnRoundEndNomlingsVelocity: at 1E-07 the line takes 792449300 s to leave the longest path (79.2 long) after a loss; it may take at most 60 s")]
    [InlineData("most pairs 2147483647", "configs/difficulty.json: MaxNomlingsPairsCount: must be at most 500, not 2147483647")]
    [InlineData("lowest speed 0.01", "configs/difficulty.json: MinNomlingsSpeed: at 0.01 the longest round (20 pairs, 3 apart) takes 12000 s to walk on; it may take at most 300 s")]
    [InlineData("bounce time 1e30", "configs/visuals.json: ReturnBounceTime: must be at most 10 s, not 1E+30")]
    [InlineData("vibration of 2147483647 ms", "configs/vibrations.json: Vibrations.Merge.Duration: must be at most 5000, not 2147483647")]
    [InlineData("scheme interval 2147483647", "configs/colorschemes.json: Interval: must be at most 1000, not 2147483647")]
    public void The_check_and_the_game_refuse_it_naming_file_field_and_reason(string edit, string problem)
    {
        // The edit goes into a temporary copy, so the shipped files stay as they are and rows
        // cannot affect each other.
        using var content = ContentFolder.CopyOfShipped();
        var (file, change) = Edits[edit];
        var path = Path.Combine(content.Root, file);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
        // The first ": " ends the file name, and the check puts "error: " at that point.
        // "configs/core.json: NomlingsSpawnDistance: must…" becomes "configs/core.json: error:
        // NomlingsSpawnDistance: must…". Later colons stay untouched, and a problem text without
        // ": " would make the slice throw.
        var (at, rest) = (problem.IndexOf(": ", StringComparison.Ordinal), problem);
        var asReported = $"{rest[..at]}: error: {rest[(at + 2)..]}";

        var report = new StringWriter();
        // One writer takes both normal and error output, so the test does not depend on which of
        // them the check uses for its findings.
        var checkExit = ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", content.Root], report, report);
        var (output, error) = (new StringWriter(), new StringWriter());
        // The frame limit ends the run even if the game were to accept the content, so a missed
        // refusal shows as a wrong exit code.
        var gameExit = NomlingsCli.Run(["--headless", "--frames", "5", "--content", content.Root], output, error);

        Assert.Equal(1, checkExit);
        // Whole lines are compared, not fragments, so the message must match exactly; trimming
        // removes the carriage return of Windows line ends.
        Assert.Contains(asReported, report.ToString().Split('\n', StringSplitOptions.TrimEntries));
        Assert.Equal(NomlingsCli.EXIT_BAD_CONTENT, gameExit);
        Assert.Contains("nomlings: bad content: " + problem, error.ToString().Split('\n', StringSplitOptions.TrimEntries));
        // Lines of a .NET stack trace start this way, so the refusal must be a plain message and
        // not an exception dump.
        Assert.DoesNotContain("   at ", error.ToString(), StringComparison.Ordinal);
    }
}
