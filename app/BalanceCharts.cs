/*
 * Draws the summary rows of a balance run as two PNG line charts. Save narrows the rows to a
 * single difficulty, then fills both plots in one loop over the profiles, so that a profile has
 * the same colour in each. Dress gives each plot its titles, level ticks and legend, after which
 * Save sets the value axis and writes the image.
 */
using System.Globalization;
using ScottPlot;
using Tandelo.Balance;

namespace Nomlings.Commands;

/// <summary>
/// The balance run's two charts: win rate per level (with its 95 % interval) and round length per
/// level, a line per profile. Both show the difficulty a new player starts at (0), or the nearest one played.
/// </summary>
public static class BalanceCharts
{
    public const string WIN_RATE_FILE = "balance-winrate.png";
    public const string LENGTH_FILE = "balance-length.png";
    private const int WIDTH = 1000;
    private const int HEIGHT = 560;

    public static void Save(IReadOnlyList<BalanceRow> rows, string folder)
    {
        ArgumentNullException.ThrowIfNull(rows);
        // First and Max below throw on an empty sequence, so a run without rows leaves no charts.
        if (rows.Count == 0)
            return;
        // On a tie the lower difficulty wins: with only -2 and 2 played, both lie 2 from zero and
        // -2 is shown.
        var difficulty = rows.Select(static r => r.Difficulty).Distinct().OrderBy(static d => Math.Abs(d)).ThenBy(static d => d).First();
        var shown = rows.Where(r => r.Difficulty == difficulty).ToList();
        var profiles = shown.Select(static r => r.Profile).Distinct().ToList();
        var palette = new ScottPlot.Palettes.Category10();
        var levels = shown.Select(static r => r.Level).Distinct().Order().ToArray();
        var at = string.Format(CultureInfo.InvariantCulture, "difficulty {0}", difficulty);

        var win = new Plot();
        var length = new Plot();
        for (var i = 0; i < profiles.Count; i++)
        {
            var line = shown.Where(r => r.Profile == profiles[i]).OrderBy(static r => r.Level).ToList();
            double[] xs = [.. line.Select(static r => (double)r.Level)];
            var colour = palette.GetColor(i);

            var rate = win.Add.Scatter(xs, [.. line.Select(static r => r.WinRate * 100)]);
            rate.LegendText = profiles[i];
            rate.Color = colour;
            rate.LineWidth = 2;
            rate.MarkerSize = 7;
            // The bars take distances from the point, not bounds: a win rate of 0.6 with the
            // interval 0.45 to 0.7 reaches 15 down and 10 up.
            var bars = new ScottPlot.Plottables.ErrorBar(
                xs,
                [.. line.Select(static r => r.WinRate * 100)],
                null,
                null,
                [.. line.Select(static r => (r.WinRate - r.WinLow) * 100)],
                [.. line.Select(static r => (r.WinHigh - r.WinRate) * 100)])
            {
                Color = colour.WithAlpha(0.6),
            };
            win.Add.Plottable(bars);

            var median = length.Add.Scatter(xs, [.. line.Select(static r => r.LengthMedian)]);
            median.LegendText = profiles[i] + " median";
            median.Color = colour;
            median.LineWidth = 2;
            median.MarkerSize = 7;
            var p90 = length.Add.Scatter(xs, [.. line.Select(static r => r.LengthP90)]);
            p90.LegendText = profiles[i] + " 90th percentile";
            p90.Color = colour;
            p90.LinePattern = LinePattern.Dashed;
            p90.MarkerSize = 0;
        }

        Dress(win, levels, $"Win rate per level ({at}), 95 % interval", "wins (%)");
        win.Axes.SetLimitsY(-2, 102);
        Dress(length, levels, $"Round length per level ({at})", "game seconds");
        // A tenth of headroom, but at least 10 seconds of height: a longest value of 50 gives 55,
        // while 4 would give 4.4 and so becomes 10.
        length.Axes.SetLimitsY(0, Math.Max(10, shown.Max(static r => r.LengthP90) * 1.1));
        win.SavePng(Path.Combine(folder, WIN_RATE_FILE), WIDTH, HEIGHT);
        length.SavePng(Path.Combine(folder, LENGTH_FILE), WIDTH, HEIGHT);
    }

    private static void Dress(Plot plot, int[] levels, string title, string yLabel)
    {
        plot.Title(title);
        plot.XLabel("level");
        plot.YLabel(yLabel);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
            [.. levels.Select(static l => (double)l)],
            [.. levels.Select(static l => l.ToString(CultureInfo.InvariantCulture))]);
        // Needs the levels in ascending order and at least one of them. The half level on each
        // side keeps a single level from making an empty range: level 5 alone spans 4.5 to 5.5.
        plot.Axes.SetLimitsX(levels[0] - 0.5, levels[^1] + 0.5);
        plot.ShowLegend(Alignment.LowerLeft);
    }
}
