/*
 * Checks the figures BalanceSummary draws from round outcomes. The first two tests call the Wilson
 * and Quantile helpers directly with known numbers. The third builds outcomes by hand and follows
 * them through Summarise, which groups them by level and profile, into the CSV and table texts.
 */
using Tandelo.Balance;

namespace Nomlings.Tests.Game.Balance;

public sealed class BalanceSummaryTests
{
    /// <summary>
    /// The figures fit a 95% interval (z = 1.96): for 0 wins of 10 the upper bound is 3.84 / (10 +
    /// 3.84) = 0.278. The rows with no wins or only wins pin the ends at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.0, 0.278)]
    [InlineData(5, 10, 0.237, 0.763)]
    [InlineData(10, 10, 0.722, 1.0)]
    [InlineData(18, 20, 0.699, 0.972)]
    [InlineData(1, 1, 0.207, 1.0)]
    public void Wilson_interval_matches_the_textbook_figures_and_stays_inside_0_to_1(int wins, int rounds, double low, double high)
    {
        var (l, h) = BalanceSummary.Wilson(wins, rounds);

        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    /// <summary>
    /// The position is q * (n - 1): for ten values at 0.9 it is 8.1, a tenth of the way from 9 to
    /// 10, so 9.1. An empty array gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.9, 7)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2.5)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9.1)]
    public void Quantiles_interpolate_between_ranks(double[] sorted, double q, double expected) =>
        Assert.Equal(expected, BalanceSummary.Quantile(sorted, q), 9);

    [Fact]
    public void Rows_keep_the_jobs_order_count_failures_apart_and_share_early_wins_among_wins()
    {
        var casual = new SkillProfile("casual", 0.5, 0.5, 0, 0, 5);
        var expert = new SkillProfile("expert", 0.2, 0.4, 0, 0, 9);
        BalanceOutcome Round(int level, SkillProfile p, int seed, bool won, double seconds, bool early = false, string? failure = null) =>
            new(new BalanceJob(level, p, 0, seed), "Name, with comma", won, seconds, 3, won ? 0.5 : 0, early, failure);

        var rows = BalanceSummary.Summarise(
        [
            Round(2, expert, 0, won: true, 10, early: true),
            Round(2, expert, 1, won: true, 20),
            Round(2, expert, 2, won: false, 99, failure: "stuck"),
            Round(1, casual, 0, won: false, 30),
        ]);

        Assert.Equal([(2, "expert"), (1, "casual")], rows.Select(static r => (r.Level, r.Profile)));
        // The failed round is left out of Rounds and of the lengths: the median is (10 + 20) / 2 =
        // 15, where counting its 99 would give 20.
        var first = rows[0];
        Assert.Equal((2, 2, 1, 1.0, 0.5), (first.Rounds, first.Wins, first.Failures, first.WinRate, first.EarlyWinShare));
        Assert.Equal(15, first.LengthMedian, 9);
        // This row has no wins to share among, and the result must be 0 rather than NaN.
        Assert.Equal(0, rows[1].EarlyWinShare);

        var csv = BalanceSummary.ToCsv(rows).Split('\n');
        Assert.StartsWith("level,name,profile,difficulty,rounds,wins,win_rate", csv[0], StringComparison.Ordinal);
        Assert.StartsWith("2,\"Name, with comma\",expert,0,2,2,1.000,", csv[1], StringComparison.Ordinal);
        var table = BalanceSummary.ToTable(rows).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(table.Select(static l => l.Length).Distinct());
    }
}
