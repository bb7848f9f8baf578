/*
 * Runs the content validation command in-process on a copy of the shipped content and checks its
 * report lines, its exit code and the files it leaves behind. A test first edits the copy through
 * `_content`, then calls Run, which returns the command's output as separate lines. xUnit makes a
 * new instance of the class for each test, so one test's edits don't reach the next, and Dispose
 * gives up the copy. Many expected messages quote values from the shipped JSON, so a change to
 * that content can require a change here.
 */
using System.Numerics;
using Nomlings.Commands;
using Pallakit.Utilities;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.World;

/// <summary>The editor check run from the command line: what it reports, what it writes and how it exits.</summary>
public sealed class ValidateContentTests : IDisposable
{
    private readonly ContentFolder _content = ContentFolder.CopyOfShipped();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Output and errors go to the same writer, so a test finds both in one list. Trimming drops
    /// the carriage return that Windows line ends leave, which lets the tests compare whole lines.
    /// </summary>
    private (int Exit, string[] Lines) Run(params string[] extra)
    {
        var output = new StringWriter();
        var exit = ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", _content.Root, .. extra], output, output);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Puts one value of levels.json and two of difficulty.json out of their normal form; the
    /// counts 1, 2 and 3 in the expected lines come from here. Replace returns its input unchanged
    /// when the text isn't found, so a reformatted shipped file shows up as a missing report line
    /// in the calling test, not as an error here.
    /// </summary>
    private void Unnormalised()
    {
        var levels = _content.ReadConfig("levels.json").Replace("\"Interval\": [4, 11]", "\"Interval\": [-2, 12]", StringComparison.Ordinal);
        _content.Config("levels.json", levels);
        var difficulty = _content.ReadConfig("difficulty.json")
            .Replace("\"MinMaxDifficulties\": [-4, 4]", "\"MinMaxDifficulties\": [-1.7, 4.9]", StringComparison.Ordinal)
            .Replace("\"WinsInARowToIncreaseDifficulty\": 2", "\"WinsInARowToIncreaseDifficulty\": 0", StringComparison.Ordinal);
        _content.Config("difficulty.json", difficulty);
    }

    [Fact]
    public void Normalisation_is_reported_and_written_back_only_with_fix()
    {
        Unnormalised();
        // Read after the edits, so the later comparison shows that a run without --fix leaves the
        // edited text as it was, character for character.
        var before = (_content.ReadConfig("levels.json"), _content.ReadConfig("difficulty.json"));

        var (exit, lines) = Run();

        // Values that only need normalising don't fail the check; the exit code stays 0 with or
        // without --fix.
        Assert.Equal(0, exit);
        // Contains on an array needs an element equal to the whole line, not just a part of it.
        // The copy lists 12 levels, so the expected end 11 is the last index counted from 0.
        Assert.Contains("configs/levels.json: normalised: Interval: [-2, 12] -> [0, 11]", lines);
        // Both ends lose their fraction towards zero: -1.7 becomes -1, where rounding down would
        // give -2, and 4.9 becomes 4, where rounding to nearest would give 5.
        Assert.Contains("configs/difficulty.json: normalised: MinMaxDifficulties: (-1.7, 4.9) -> (-1, 4)", lines);
        Assert.Contains("configs/difficulty.json: normalised: WinsInARowToIncreaseDifficulty: 0 -> 1", lines);
        Assert.Contains("3 normalisation(s) not written: run with --fix to write them.", lines);
        Assert.Equal(before, (_content.ReadConfig("levels.json"), _content.ReadConfig("difficulty.json")));

        (exit, lines) = Run("--fix");

        Assert.Equal(0, exit);
        Assert.Contains("configs/levels.json: written: 1 field(s)", lines);
        Assert.Contains("configs/difficulty.json: written: 2 field(s)", lines);
        // Reading the files back through the config loaders proves that what was written still
        // parses, beyond what the report claims.
        var levels = ConfigFiles.LoadLevels(_content.Root);
        Assert.Equal((new Int2(0, 11), 12), (levels.Interval, levels.Levels.Count));
        var difficulty = ConfigFiles.ReadDifficulty(ContentReader.Load(Path.Combine(_content.Configs, "difficulty.json")));
        // The last value, 2, is one that Unnormalised doesn't touch, so it also shows that the
        // rewrite keeps other fields.
        Assert.Equal((new Vector2(-1, 4), 1, 2), (difficulty.MinMaxDifficulties, difficulty.WinsInARowToIncreaseDifficulty, difficulty.MatchesCoundStartAfter));
        // Normalised values must be stable: a second check over the written files finds nothing
        // more to change.
        Assert.False(ContentValidator.Validate(_content.Root, fix: false).HasPendingChanges);
    }

    [Fact]
    public void A_normalisation_that_cannot_be_written_is_an_error_of_its_file_not_a_crash()
    {
        Unnormalised();
        // In the way of the temporary file the write goes through, as a read-only or full disk would be.
        Directory.CreateDirectory(Path.Combine(_content.Configs, "levels.json.tmp"));
        // Holds the edited interval, so the comparison at the end shows that the failed write left
        // neither a changed nor a half-written file.
        var before = _content.ReadConfig("levels.json");

        var (exit, lines) = Run("--fix");

        // It was an "unexpected error" naming a log file.
        Assert.Equal(1, exit);
        // Only the start of the line is compared, which leaves the wording of the reason after the
        // last colon open.
        Assert.Contains(lines, static l => l.StartsWith("configs/levels.json: error: (file): could not be written: ", StringComparison.Ordinal));
        // Files are written independently: the failure on levels.json doesn't stop
        // difficulty.json, so 2 of the 3 normalisations count as written.
        Assert.Contains("configs/difficulty.json: written: 2 field(s)", lines);
        Assert.Contains("2 normalisation(s) written.", lines);
        Assert.Equal(before, _content.ReadConfig("levels.json"));
    }

    [Fact]
    public void A_broken_level_fails_the_check_under_its_own_name_and_nothing_is_written()
    {
        Unnormalised();
        // The last argument is raw JSON text, so this puts the number 0, not a string, into the
        // field.
        _content.Level("level03.json", ContentFolder.LevelJson("Willow S", "NomlingsVelocity", "0"));

        var (exit, lines) = Run("--fix");

        Assert.Equal(1, exit);
        Assert.Contains("levels/level03.json: error: NomlingsVelocity: must be greater than 0, not 0", lines);
        // A config that lists a broken level is held back whole, so its interval gets no
        // normalisation line and --fix doesn't write it.
        Assert.Contains("configs/levels.json: not checked: it lists levels/level03.json, which has errors", lines);
        Assert.Contains("1 error(s) in the content in " + _content.Root + ".", lines);
        Assert.Contains("[-2, 12]", _content.ReadConfig("levels.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_path_that_top_speed_walks_within_two_seconds_is_an_error()
    {
        // 5 is the shipped top speed: 10 units take exactly 2 seconds.
        _content.Level("level02.json", ContentFolder.LevelJson("Creek Turn", "Path", "{ \"Points\": [[0, 0, 5], [0, 0, -5]] }"));

        var (exit, lines) = Run();

        Assert.Equal(1, exit);
        // The points lie at z = 5 and z = -5, so the length is 10. The limit is strict, and a
        // length equal to it already fails.
        Assert.Contains("levels/level02.json: error: Path.Points: the path is 10 long; at the top speed 5 it must be longer than 10", lines);
    }

    [Fact]
    public void Unlisted_levels_unknown_files_and_the_other_records_are_reported_and_a_missing_folder_is_an_error()
    {
        // The level itself is valid; being absent from the list in levels.json is its sole
        // finding, and that is a warning.
        _content.Level("spare.json", ContentFolder.LevelJson("Spare"));
        _content.Config("notes.json", "{}");

        var (exit, lines) = Run();

        // Neither a warning nor a file that no loader reads turns the exit code into 1.
        Assert.Equal(0, exit);
        Assert.Contains("levels/spare.json: warning: not listed in configs/levels.json, so never played", lines);
        Assert.Contains("configs/notes.json: not checked: no loader of this check reads this file", lines);
        Assert.Contains("configs/core.json: ok", lines);
        Assert.Contains("configs/colors.json: ok: 9 colours", lines);
        Assert.Contains("configs/visuals.json: ok", lines);
        Assert.Contains("configs/ui.json: ok: 8 UI entities", lines);

        // The second half goes on with the same copy, now with two broken configs: an empty list
        // where an entry is required, and a field name the record doesn't have.
        _content.Config("colors.json", "{ \"Colors\": [] }");
        _content.Config("ui.json", "{ \"UIEntities\": [{ \"Prefab\": \"UIWMain\", \"Shown\": true }] }");
        (exit, lines) = Run();
        Assert.Equal(1, exit);
        Assert.Contains("configs/colors.json: error: Colors: must hold at least 1 entries, not 0", lines);
        Assert.Contains("configs/ui.json: error: UIEntities[0].Shown: is not a known field (known: Prefab, LoadAtStartUp)", lines);

        // Run passes the copy's own folder as --content, so this case calls the command directly
        // with a path that doesn't exist.
        var missing = Path.Combine(_content.Root, "nowhere");
        var output = new StringWriter();
        Assert.Equal(1, ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", missing], output, output));
        Assert.Contains($"{missing}: error: (folder): no content folder here", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Json_findings_name_file_kind_field_and_message_for_tools()
    {
        _content.Level("level03.json", ContentFolder.LevelJson("Willow S", "NomlingsVelocity", "0"));
        _content.Config("ui.json", """{ "UIEntities": [] }""");
        // Separate writers here, unlike in Run: standard output must hold nothing but the JSON
        // document, or parsing it below would throw.
        var (output, error) = (new StringWriter(), new StringWriter());

        var exit = ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", _content.Root, "--json"], output, error);

        Assert.Equal(1, exit);
        Assert.Equal("", error.ToString());
        using var doc = System.Text.Json.JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal((false, 2, _content.Root), (root.GetProperty("valid").GetBoolean(), root.GetProperty("errors").GetInt32(), root.GetProperty("content").GetString()));
        var errors = root.GetProperty("findings").EnumerateArray()
            .Where(static f => f.GetProperty("finding").GetString() == "error")
            .Select(static f => (f.GetProperty("file").GetString(), f.GetProperty("field").GetString(), f.GetProperty("message").GetString()));
        // The sequences are compared in order, so the finding for the level file must come before
        // the one for the config.
        Assert.Equal(
            [("levels/level03.json", "NomlingsVelocity", "must be greater than 0, not 0"), ("configs/ui.json", "UIEntities", "must hold at least 1 entries, not 0")],
            errors);
        // A finding without a field leaves the property out altogether; a tool has to test for its
        // presence instead of expecting null.
        Assert.Contains(root.GetProperty("findings").EnumerateArray(), static f => f.GetProperty("finding").GetString() == "ok" && !f.TryGetProperty("field", out _));
    }
}
