/*
 * Checks that reading a content file gathers its problems in one ContentException instead of
 * stopping at the first, and that GameContent.Load does so across files. Problems runs a read,
 * catches the exception and turns its list into strings, which the tests compare whole, so wording
 * and order both count. The other tests parse JSON from memory, while the last one damages a copy
 * of the shipped content and loads it in an engine host.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Tandelo;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Nomlings.Tests.Game.World;

/// <summary>Typed content records: one pass names every problem of a file, and of every file at once.</summary>
public sealed class ContentRecordsTests
{
    /// <summary>
    /// A record without faults; its Name "A" is what a later record repeats to trigger the
    /// duplicate check.
    /// </summary>
    private const string GOOD = """{ "Name": "A", "Body": "#FF0000", "Stroke": "#330000", "Outline": "#FFFFFF", "Effect": "#FF8080" }""";

    /// <summary>
    /// ThrowsAny also accepts types derived from ContentException.
    /// </summary>
    private static string[] Problems(Action read) =>
        [.. Assert.ThrowsAny<ContentException>(read).Problems.Select(static p => p.ToString())];

    [Fact]
    public void A_file_reports_every_problem_with_the_field_path_of_its_record()
    {
        var json = $$"""
            { "OutlineWidth": -1, "Colors": [ {{GOOD}},
              { "Name": "", "Body": "#00FF00", "Stroke": "#003300", "Outline": "#FFFFFF", "Effect": "#80FF80" },
              { "Name": "A", "Body": "#0000FF80", "Stroke": "#000033", "Outline": "#FFFFFF", "Effect": "#8080FF" } ] }
            """;

        Assert.Equal(
            [
                "colors.json: OutlineWidth: must be greater than 0, not -1",
                "colors.json: Colors[1].Name: must not be empty",
                "colors.json: Colors[2].Body: must be opaque (alpha FF)",
                "colors.json: Colors[2].Name: 'A' is already the name of Colors[0]",
            ],
            Problems(() => NomlingColorsFile.Read(ContentReader.Parse(json, "colors.json"))));
    }

    [Fact]
    public void Misfits_of_the_shape_are_all_named_before_any_value_is_judged()
    {
        // Null counts as missing. OutlineWidth is absent too but not reported, so it is optional,
        // unlike Effect.
        var json = """{ "Colors": [ { "Name": 3, "Body": "#FF0000", "Body": "#00FF00", "Stroke": null, "Outline": "#FFFFFF" } ], "Glow": 1 }""";

        Assert.Equal(
            [
                "colors.json: Colors[0].Name: must be a string, not a number",
                "colors.json: Colors[0].Body: is given twice",
                "colors.json: Colors[0].Stroke: is missing",
                "colors.json: Colors[0].Effect: is missing",
                "colors.json: Glow: is not a known field (known: Colors, OutlineWidth)",
            ],
            Problems(() => NomlingColorsFile.Read(ContentReader.Parse(json, "colors.json"))));
    }

    [Fact]
    public void A_byte_order_mark_comments_and_trailing_commas_are_read()
    {
        var json = "\uFEFF{ // the one colour\n \"Colors\": [ " + GOOD + ", ], }";

        // The comma after GOOD must not add a second, empty material, which Assert.Single checks.
        var config = NomlingColorsFile.Read(ContentReader.Parse(json, "colors.json"));

        Assert.Single(config.NomlingMaterials);
    }

    [Fact]
    public void The_game_names_the_problems_of_every_bad_file_together()
    {
        using var content = ContentFolder.CopyOfShipped();
        // Replace changes each "3.0" in the copied file; were there none, no problem would be
        // reported and the test would fail. The message prints the number as a float, hence
        // 2.1474836E+09.
        content.Config("core.json", content.ReadConfig("core.json").Replace("3.0", "2147483648", StringComparison.Ordinal));
        content.Config("ui.json", """{ "UIEntities": [] }""");
        content.Level("level05.json", ContentFolder.LevelJson("Fifth", "ColorsAmount", "0"));
        using var t = new TestHost();
        NomlingsGame.RegisterTemplates(t.Engine);

        var problems = Problems(() => GameContent.Load(t.Engine, content.Root));

        // The order is that of the load, not of the edits above: the level's problem comes before
        // the one in ui.json.
        Assert.Equal(
            [
                "configs/core.json: NomlingsSpawnDistance: must lie between 0.5 and 20, not 2.1474836E+09",
                "levels/level05.json: ColorsAmount: must be at least 1, not 0",
                "configs/ui.json: UIEntities: must hold at least 1 entries, not 0",
            ],
            problems);
    }
}
