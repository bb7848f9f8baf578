/*
 * Runs the check-layout command in process through NomlingsCli.Run, with string writers in place
 * of the console streams, and judges it by exit code and printed text. One theory passes
 * well-formed window sizes and expects a line for each listed screen plus a clean summary. The
 * other passes malformed or out-of-range sizes and expects a failing exit code with its reason.
 */
using Nomlings.Commands;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The check-layout command on the real game: every screen at window shapes from a small phone to a wide monitor.</summary>
public sealed class CheckLayoutTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = NomlingsCli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("960x540")] // the shapes the portrait layout used to break at
    [InlineData("1200x700")]
    [InlineData("360x640")]
    [InlineData("3840x2160")]
    [InlineData("720x1680")] // 9:21
    [InlineData("2520x1080")] // 21:9
    public void Every_screen_is_laid_out_clear_at_every_window_shape(string size)
    {
        var (code, output, _) = Run(CheckLayoutCommand.NAME, "--sizes", size);

        // The printed output doubles as the failure message, so a failing size shows what the
        // command reported.
        Assert.True(code == 0, output);
        foreach (var screen in new[] { "loading", "main menu", "settings drop-down", "gameplay with the tutorial", "round-end (win)", "round-end (lose)" })
            Assert.Contains($"{size} {screen}: ", output, StringComparison.Ordinal);
        Assert.Contains("check-layout: 1 size(s), no problems.", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1280-720", "is not WIDTHxHEIGHT")]
    [InlineData("1280x", "is not WIDTHxHEIGHT")]
    [InlineData("0x720", "outside 100..16384")]
    [InlineData("1280x20000", "outside 100..16384")]
    [InlineData(",", "no size given")]
    public void Bad_sizes_are_refused_before_anything_runs(string sizes, string reason)
    {
        var (code, output, error) = Run(CheckLayoutCommand.NAME, "--sizes", sizes);

        Assert.NotEqual(0, code);
        // The streams are joined because the test leaves open which of them carries the reason.
        Assert.Contains(reason, output + error, StringComparison.Ordinal);
        // A screen name here would mean the layout run had already begun.
        Assert.DoesNotContain("main menu", output, StringComparison.Ordinal);
    }
}
