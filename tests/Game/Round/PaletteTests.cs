/*
 * Checks the colour arithmetic from the bottom up, then the content check that uses it. The first
 * tests pin the difference formula, the conversion from sRGB to Lab and the colour blindness
 * simulation to known figures or bounds. The middle ones pass small hand-made palettes through the
 * Check helper and look at the findings: errors for colours too close with normal vision, warnings
 * for pairs told apart neither by simulated sight nor by marks. The last ones run the validation
 * command on the shipped content and on a spoiled copy.
 */
using Nomlings.Commands;
using Nomlings.Engine;
using Nomlings.Tests.Game.World;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.Round;

/// <summary>The colour difference, the simulated colour blindness and the palette check built on them.</summary>
public sealed class PaletteTests
{
    /// <summary>Pairs and differences from Sharma, Wu and Dalal's CIEDE2000 test data, the hue-averaging edge cases among them.</summary>
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 3.1571, -77.2803, 50, 0, -82.7485, 2.8615)]
    [InlineData(50, -1.3802, -84.2814, 50, 0, -82.7485, 1.0000)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0011, 7.2195)]
    [InlineData(50, -0.001, 2.49, 50, 0.0009, -2.49, 4.8045)]
    [InlineData(50, -0.001, 2.49, 50, 0.0011, -2.49, 4.7461)]
    [InlineData(50, 2.5, 0, 50, 0, -2.5, 4.3065)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(50, 2.5, 0, 58, 24, 15, 19.4535)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Ciede2000_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // Compared to four decimals, and in both orders, because the difference must not depend on
        // which colour comes first. The hue averaging is where a sign or wrap-around mistake would
        // show.
        Assert.Equal(expected, ColorDifference.DeltaE(new LabColor(l1, a1, b1), new LabColor(l2, a2, b2)), 4);
        Assert.Equal(expected, ColorDifference.DeltaE(new LabColor(l2, a2, b2), new LabColor(l1, a1, b1)), 4);
    }

    [Theory]
    [InlineData("#FFFFFF", 100.0, 0.0, 0.0)]
    [InlineData("#000000", 0.0, 0.0, 0.0)]
    [InlineData("#FF0000", 53.24, 80.09, 67.20)]
    [InlineData("#0000FF", 32.30, 79.19, -107.86)]
    public void Srgb_converts_to_lab(string hex, double l, double a, double b)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        var lab = ColorDifference.ToLab(c);
        // Rounding to two decimals absorbs the tiny a and b left over for white. A negative zero
        // is no problem, as it equals zero.
        Assert.Equal((l, a, b), (Math.Round(lab.L, 2), Math.Round(lab.A, 2), Math.Round(lab.B, 2)));
    }

    [Theory]
    [InlineData(ColorVisionDeficiency.Deuteranopia)]
    [InlineData(ColorVisionDeficiency.Protanopia)]
    [InlineData(ColorVisionDeficiency.Tritanopia)]
    public void Simulation_keeps_greys_and_merges_the_lost_axis(ColorVisionDeficiency deficiency)
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        // A small bound instead of equality leaves room for rounding in the simulation's
        // conversions.
        Assert.True(ColorDifference.DeltaE(grey, ColorVision.Simulate(grey, deficiency)) < 0.5);

        // Red against green for the red-green dichromats, blue against green for tritanopia.
        var (a, b) = deficiency == ColorVisionDeficiency.Tritanopia
            ? (new Color(0.35f, 0.75f, 0.85f), new Color(0.45f, 0.8f, 0.55f))
            : (new Color(0.85f, 0.45f, 0.2f), new Color(0.55f, 0.6f, 0.2f));
        var normal = ColorDifference.DeltaE(a, b);
        var seen = ColorDifference.DeltaE(ColorVision.Simulate(a, deficiency), ColorVision.Simulate(b, deficiency));
        // The pair has to lose more than half of its difference, which ties the test to the lost
        // axis without fixing exact figures for the simulated colours.
        Assert.True(seen < normal / 2, $"{seen:0.0} against {normal:0.0}");
    }

    /// <summary>
    /// Throws on a bad string, so a typo in the test data cannot pass as some default colour.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// Only the first `drawn` colours count as ones a level can draw. The Goal surface is added on
    /// every call under the file name "round", so a test colour near its dark brown brings an extra
    /// finding, while the surfaces passed in report under "schemes".
    /// </summary>
    private static List<PaletteFinding> Check(PaletteColor[] colors, int drawn, params (string Name, string Hex)[] surfaces) =>
        PaletteCheck.Check(colors, drawn, "colors", [.. surfaces.Select(s => ("schemes", new PaletteSurface(s.Name, Hex(s.Hex))))], [("round", new PaletteSurface("Goal", Hex("#2A1A0E")))]);

    // Orange and yellow: well apart with normal vision, close under deuteranopia.
    private static PaletteColor Orange(NomlingMark? mark) => new("Orange", Hex("#FF9F1C"), mark);

    private static PaletteColor Yellow(NomlingMark? mark) => new("Yellow", Hex("#FFD23F"), mark);

    [Theory]
    [InlineData(NomlingMark.Star, NomlingMark.Heart, null)]
    [InlineData(NomlingMark.Star, NomlingMark.Star, "both carry the mark Star")]
    [InlineData(null, NomlingMark.Heart, "Orange has a mark")]
    [InlineData(null, null, "neither has a mark")]
    public void Pairs_confused_under_simulation_need_different_marks(NomlingMark? orange, NomlingMark? yellow, string? warning)
    {
        // Both colours are drawn, otherwise the pair would not be compared at all.
        var findings = Check([Orange(orange), Yellow(yellow)], 2);

        Assert.DoesNotContain(findings, f => f.Finding == ContentFinding.Error);
        if (warning is null)
        {
            // Different marks clear the pair completely: no finding may remain for any simulated
            // deficiency, nor against the goal.
            Assert.Empty(findings);
            return;
        }

        // Filtered by name, since the same pair may also be reported for another deficiency.
        var deuteranopia = Assert.Single(findings, f => f.Message.Contains("deuteranopia", StringComparison.Ordinal));
        Assert.Equal(("colors", ContentFinding.Warning), (deuteranopia.File, deuteranopia.Finding));
        Assert.Contains(warning, deuteranopia.Message, StringComparison.Ordinal);
        // The limit under simulation is 12, lower than the 15 used for normal vision, and 7.4
        // falls below it.
        Assert.Contains("Colors[0] Orange and Colors[1] Yellow: colour difference 7.4 under simulated deuteranopia, below 12", deuteranopia.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Close_colours_fail_only_when_a_level_draws_both()
    {
        // Red and Scarlet are the close pair, at indexes 0 and 2. Their marks differ, which does
        // not excuse them: marks only help where the closeness comes from simulated colour
        // blindness.
        PaletteColor[] colors = [new("Red", Hex("#FF5A4E"), NomlingMark.Circle), new("Blue", Hex("#3FA7FF"), NomlingMark.Square), new("Scarlet", Hex("#FF4E52"), NomlingMark.Star)];

        // With two drawn, Scarlet at index 2 is left out. With three it is in, and the pair gives
        // exactly one finding.
        Assert.Empty(Check(colors, 2));
        var error = Assert.Single(Check(colors, 3));
        Assert.Equal(("colors", ContentFinding.Error), (error.File, error.Finding));
        Assert.StartsWith("Colors[0] Red and Colors[2] Scarlet: colour difference 3.5 (CIEDE2000)", error.Message, StringComparison.Ordinal);
        Assert.Contains("with normal vision, below 15", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_nomling_colour_close_to_a_ground_or_the_goal_fails_in_that_file()
    {
        // Only Mint is drawn. Coal differs from the goal by 4, 4 and 6 in its red, green and blue
        // bytes, so it must be reported although no level draws it.
        PaletteColor[] colors = [new("Mint", Hex("#3DDC84"), NomlingMark.Circle), new("Coal", Hex("#2E1E14"), NomlingMark.Square)];

        var findings = Check(colors, 1, ("Meadow Ground", "#5CD68A"), ("Meadow Track", "#F2D9A0"));

        // Single also shows that Meadow Track, far from both colours, adds no finding of its own.
        var ground = Assert.Single(findings, f => f.File == "schemes");
        Assert.Equal(ContentFinding.Error, ground.Finding);
        Assert.StartsWith("Meadow Ground #5CD68AFF and the Nomling colour Mint #3DDC84FF: colour difference ", ground.Message, StringComparison.Ordinal);
        // The goal is checked against every colour, drawn or not.
        var goal = Assert.Single(findings, f => f.File == "round");
        Assert.StartsWith("Goal #2A1A0EFF and the Nomling colour Coal", goal.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_palette_passes_without_a_failure_or_a_warning_and_the_report_names_the_figures()
    {
        var output = new StringWriter();
        // The same writer is passed twice, so whatever the command writes to either one ends up in
        // the text searched below.
        var exit = ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", ContentFolder.Shipped, "--palette"], output, output);

        // Trimming also removes the carriage return left by Windows line ends.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(0, exit);
        // Warnings are looked for in the text as well, so the test does not depend on whether they
        // change the exit code.
        Assert.DoesNotContain(lines, l => l.Contains(": error:", StringComparison.Ordinal) || l.Contains(": warning:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("palette: closest pair, normal vision: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("palette: deuteranopia: closest pair ", StringComparison.Ordinal));
        Assert.Contains("configs/colors.json: ok: palette: 6 colours a level can draw", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_mark_is_refused_with_file_field_and_reason()
    {
        using var content = ContentFolder.CopyOfShipped();
        // The replacement needs this exact spacing in the shipped file. If nothing matched, the
        // copy would stay valid and the expected exit code of 1 would not come.
        content.Config(NomlingColorsFile.FILE, content.ReadConfig(NomlingColorsFile.FILE).Replace("\"Mark\": \"Star\"", "\"Mark\": \"Blob\"", StringComparison.Ordinal));
        var output = new StringWriter();

        Assert.Equal(1, ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", content.Root], output, output));
        // Star belongs to the colour at zero-based index 2 in the shipped file, so reordering the
        // colours there changes the expected field. The run has no --palette switch, so marks are
        // checked without it too.
        Assert.Contains("configs/colors.json: error: Colors[2].Mark: 'Blob' is not one of Circle, Triangle, Square, Diamond, Star, Heart, Cross, Hexagon, Ring", output.ToString(), StringComparison.Ordinal);
    }
}
