/*
 * Runs ConfigFiles.LoadLevels against a scratch content folder that each test fills with a
 * levels.json and level files. The failing cases compare the file, the field path and the reason
 * carried by the ContentException; the last test loads a good folder and instantiates the level's
 * template in an engine host. xUnit builds a new instance of the class for each case, so _content
 * starts with empty folders and Dispose removes it afterwards. A test therefore has to write
 * levels.json itself before it loads.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Tandelo.Components;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.World;

/// <summary>Reading levels.json and the level files: what a bad file is told, and what a good one builds.</summary>
public sealed class ContentLoadingTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Both arguments are raw JSON pasted into the object: level names bring their own quotes, and
    /// extra stands before "Levels", so it must end in a comma unless it is empty. A second call
    /// overwrites the file, which lets one test load two different lists.
    /// </summary>
    private void LevelList(string levels = "\"a\"", string extra = "") =>
        _content.Config("levels.json", $"{{ {extra} \"Levels\": [{levels}] }}");

    /// <summary>
    /// Assert.Throws matches the exact type, so an exception derived from ContentException would
    /// fail the test as well.
    /// </summary>
    private ContentException LoadFails() => Assert.Throws<ContentException>(() => ConfigFiles.LoadLevels(_content.Root));

    /// <summary>
    /// A null value removes the field, and a name the valid level lacks, such as NomlingPairCount,
    /// is added beside the others. The expected field is a path with zero-based indices: in [[0, 0,
    /// 0], [1, 0]] the second point is short, hence Path.Points[1]. 1e300 is valid JSON but too
    /// large for a float, hence the row about finite numbers.
    /// </summary>
    [Theory]
    [InlineData("Name", null, "Name", "is missing")]
    [InlineData("Name", "\"\"", "Name", "must not be empty")]
    [InlineData("NomlingPairsCount", "2.5", "NomlingPairsCount", "must be a whole number, not 2.5")]
    [InlineData("NomlingPairsCount", "0", "NomlingPairsCount", "must be at least 1, not 0")]
    [InlineData("NomlingsVelocity", "\"fast\"", "NomlingsVelocity", "must be a number, not a string")]
    [InlineData("NomlingsVelocity", "-1", "NomlingsVelocity", "must be greater than 0, not -1")]
    [InlineData("ColorsAmount", "0", "ColorsAmount", "must be at least 1, not 0")]
    [InlineData("Path", null, "Path", "is missing")]
    [InlineData("Path", "{ \"Points\": [[0, 0, 0]] }", "Path.Points", "must hold at least 2 entries, not 1")]
    [InlineData("Path", "{ \"Points\": [[0, 0, 0], [1, 0]] }", "Path.Points[1]", "must hold exactly 3 numbers, not 2")]
    [InlineData("Path", "{ \"Points\": [[0, 0, 0], 7] }", "Path.Points[1]", "must be a list of 3 numbers [x, y, z]")]
    [InlineData("Path", "{ \"Points\": [[0, 0, 1e300], [1, 0, 0]] }", "Path.Points[0]", "must hold finite numbers")]
    [InlineData("Path", "{ \"Points\": [[1, 0, 1], [1, 0, 1]] }", "Path.Points", "all points are the same: the path has no length")]
    [InlineData("Path", "{ \"Points\": [[1, 0, 1], [2, 0, 1]], \"Closed\": true }", "Path.Closed", "is not a known field (known: Points)")]
    [InlineData("NomlingPairCount", "6", "NomlingPairCount",
        "is not a known field (known: Name, NomlingPairsCount, NomlingsVelocity, ColorsAmount, Path)")]
    public void Bad_level_file_is_named_with_its_field_and_reason(string field, string? value, string expectedField, string expectedReason)
    {
        LevelList();
        _content.Level("a.json", ContentFolder.LevelJson(field: field, value: value));

        var e = LoadFails();

        Assert.Equal(("levels/a.json", expectedField, expectedReason), (e.File, e.Field, e.Reason));
    }

    /// <summary>
    /// A faulty entry is reported by its position in the list, and a name given without an
    /// extension gets .json before it is looked up, as the messages for "missing" and
    /// "../configs/core" show.
    /// </summary>
    [Theory]
    [InlineData("\"a\", \"missing\"", "", "Levels[1]", "no level file levels/missing.json")]
    [InlineData("", "", "Levels", "must hold at least 1 entries, not 0")]
    [InlineData("\"a\", 3", "", "Levels[1]", "must be a string, not a number")]
    [InlineData("\"a\", \" \"", "", "Levels[1]", "must be the name of a level file")]
    [InlineData("\"../configs/core\"", "", "Levels[0]", "'../configs/core.json' must be a file name in levels/, not a path")]
    [InlineData("\"a\"", "\"WhenAllLevelsCompletedChoose\": \"Shuffle\",", "WhenAllLevelsCompletedChoose",
        "'Shuffle' is not one of RandomFromAll, LoopAll, RandomFromInterval, LoopInterval")]
    [InlineData("\"a\"", "\"Interval\": [1],", "Interval", "must hold exactly 2 whole numbers, not 1")]
    [InlineData("\"a\"", "\"Intervall\": [1, 2],", "Intervall",
        "is not a known field (known: WhenAllLevelsCompletedChoose, Interval, LevelSpawnPosition, Levels)")]
    [InlineData("\"a\"", "\"LevelSpawnPosition\": [0, 0],", "LevelSpawnPosition", "must hold exactly 3 numbers, not 2")]
    public void Bad_level_list_is_named_with_its_field_and_reason(string levels, string extra, string expectedField, string expectedReason)
    {
        LevelList(levels, extra);
        // The level file is valid, so the only fault left to report is the one in levels.json.
        _content.Level("a.json", ContentFolder.LevelJson());

        var e = LoadFails();

        Assert.Equal(("configs/levels.json", expectedField, expectedReason), (e.File, e.Field, e.Reason));
    }

    [Fact]
    public void Two_level_files_with_one_name_are_refused_but_one_file_may_be_listed_twice()
    {
        _content.Level("a.json", ContentFolder.LevelJson("Twin"));
        _content.Level("b.json", ContentFolder.LevelJson("Twin"));
        // "a" and "a.json" lead to the same file, and both slots hold the same config object, so
        // the repeat does not count as a name clash. The unlisted b.json does no harm here
        // although it is also called Twin.
        LevelList("\"a\", \"a.json\"");
        var config = ConfigFiles.LoadLevels(_content.Root);
        Assert.Same(config.Levels[0], config.Levels[1]);

        // With both files listed, the error falls on the later entry and its reason points back to
        // the earlier one.
        LevelList("\"a\", \"b\"");
        var e = LoadFails();
        Assert.Equal(("levels/b.json", "Name", "'Twin' is already the name of levels/a.json"), (e.File, e.Field, e.Reason));
    }

    [Fact]
    public void Level_list_reads_its_fields_and_each_template_builds_its_level()
    {
        LevelList("\"a\"", "\"WhenAllLevelsCompletedChoose\": \"LoopInterval\", \"Interval\": [0, 0], \"LevelSpawnPosition\": [1, 0, 2],");
        _content.Level("a.json", ContentFolder.LevelJson("Bend"));

        var config = ConfigFiles.LoadLevels(_content.Root);

        Assert.Equal(LevelsConfig.OnAllCompletedChoose.LoopInterval, config.WhenAllLevelsCompletedChoose);
        Assert.Equal(new Vector3(1, 0, 2), config.LevelSpawnPosition);
        var level = Assert.Single(config.Levels);
        Assert.Equal(("Bend", 6, 1.5f, 3, "levels/a.json"), (level.Name, level.NomlingPairsCount, level.NomlingsVelocity, level.ColorsAmount, level.Source));

        using var t = new TestHost();
        var root = t.Engine.Templates.Instantiate(level.Template);
        var data = root.GetComponent<LevelData>()!;
        Assert.Equal("Bend", root.Name);
        Assert.Equal((6, 1.5f, 3), (data.NomlingPairsCount, data.NomlingsVelocity, data.ColorsAmount));
        // The spline hangs directly under the level's root, so it moves along when the root is
        // placed.
        Assert.Same(root.Transform, data.LevelSpline!.Transform.Parent);
        // The ends are the first and last points of the default path in ContentFolder.LevelJson,
        // compared with a small tolerance for float rounding. They are not shifted by
        // LevelSpawnPosition (1, 0, 2): instantiating the template alone does not apply it.
        Assert.True(Vector3.Distance(new Vector3(-4, 0, 9), data.LevelSpline.EvaluatePosition(0)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-4, 0, -8), data.LevelSpline.EvaluatePosition(data.LevelSpline.Length)) < 1e-4f);
    }
}
