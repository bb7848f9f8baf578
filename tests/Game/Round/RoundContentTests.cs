/*
 * Checks the star rule of RoundConfig and the way validate-content judges round.json. The star
 * tests work on RoundConfig objects alone, while the file tests read or edit a ContentFolder made
 * for the single test case, so one case's bad value can't reach the next. The validation test
 * swaps one piece of the shipped JSON, runs the command on that folder, and looks at its exit code
 * and output.
 */
using Nomlings.Commands;
using Nomlings.Tests.Game.World;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.Round;

/// <summary>round.json: the star rule it sets, and what validate-content says of bad values.</summary>
public sealed class RoundContentTests : IDisposable
{
    private readonly ContentFolder _content = ContentFolder.CopyOfShipped();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Both thresholds belong to the better result: 0.5 still gives three stars and 0.5001 gives
    /// two.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 3)]
    [InlineData(0.5f, 3)]
    [InlineData(0.5001f, 2)]
    [InlineData(0.75f, 2)]
    [InlineData(0.7501f, 1)]
    [InlineData(1.0f, 1)]
    public void Stars_count_down_as_the_farthest_nomling_passes_each_threshold(float farthest, int stars) =>
        Assert.Equal(stars, new RoundConfig().Stars(farthest));

    [Fact]
    public void Equal_thresholds_leave_no_room_for_two_stars()
    {
        // 0.6 already satisfies the three-star test, and 0.61 is past both limits, so it drops
        // straight to one.
        var c = new RoundConfig { ThreeStarsUpTo = 0.6f, TwoStarsUpTo = 0.6f };
        Assert.Equal((3, 1), (c.Stars(0.6f), c.Stars(0.61f)));
    }

    [Fact]
    public void Shipped_file_holds_the_defaults()
    {
        var c = RoundFile.Read(ContentReader.Load(Path.Combine(_content.Configs, RoundFile.FILE)));
        Assert.Equal((0.75f, 0.5f, 0.75f, 1.5f), (c.DangerShare, c.ThreeStarsUpTo, c.TwoStarsUpTo, c.BannerSeconds));
    }

    [Theory]
    [InlineData("\"DangerShare\": 0.75", "\"DangerShare\": 1.2", "DangerShare: must lie between 0 and 1 (a share of the path), not 1.2")]
    [InlineData("\"DangerShare\": 0.75", "\"DangerShare\": -0.1", "DangerShare: must lie between 0 and 1 (a share of the path), not -0.1")]
    [InlineData("\"TwoStarsUpTo\": 0.75", "\"TwoStarsUpTo\": 0.4", "TwoStarsUpTo: must not be below ThreeStarsUpTo (0.5): the thresholds are out of order")]
    [InlineData("\"BannerSeconds\": 1.5", "\"BannerSeconds\": 30", "BannerSeconds: must lie between 0.5 and 5 seconds, not 30")]
    [InlineData("\"GoalRimColor\": \"#B2004A\"", "\"GoalRimColor\": \"#B2004A80\"", "GoalRimColor: must be opaque (alpha FF)")]
    [InlineData("\"DangerShare\": 0.75", "\"DangerShar\": 0.75", "DangerShar: is not a known field")]
    public void Validate_content_refuses_bad_values_with_file_field_and_reason(string from, string to, string expected)
    {
        var json = _content.ReadConfig(RoundFile.FILE);
        // Replace returns the text unchanged when nothing matches. Without this check, a reworded
        // shipped file would be tested with no bad value in it.
        Assert.Contains(from, json, StringComparison.Ordinal);
        _content.Config(RoundFile.FILE, json.Replace(from, to, StringComparison.Ordinal));

        var output = new StringWriter();
        // One writer serves both output arguments, so the message is found whichever of them
        // receives it.
        var exit = ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", _content.Root], output, output);

        Assert.Equal(1, exit);
        Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith("configs/round.json: error: " + expected, StringComparison.Ordinal));
    }
}
