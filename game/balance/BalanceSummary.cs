using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tandelo.Balance;

/// <summary>What the rounds of one level, profile and difficulty add up to.</summary>
/// <param name="WinLow">Lower end of the 95 % Wilson interval of the win rate.</param>
/// <param name="LengthMedian">Median round length in game seconds.</param>
/// <param name="LengthP90">90th percentile of the round length.</param>
/// <param name="MergesMean">Merges per round.</param>
/// <param name="ClosestMedian">Median of each round's least path left before the front of the line, as a share of the path.</param>
/// <param name="EarlyWinShare">Share of the wins that came while Nomlings were still queued; 0 without wins.</param>
public sealed record BalanceRow(
    int Level,
    string LevelName,
    string Profile,
    int Difficulty,
    int Rounds,
    int Wins,
    double WinRate,
    double WinLow,
    double WinHigh,
    double LengthMedian,
    double LengthP90,
    double MergesMean,
    double ClosestMedian,
    double EarlyWinShare,
    int Failures);

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(BalanceRow[]))]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;

/// <summary>Sums balance rounds up per level, profile and difficulty, and writes the results.</summary>
public static class BalanceSummary
{
    /// <summary>The 95 % Wilson score interval of <paramref name="wins"/> out of <paramref name="rounds"/>.</summary>
    public static (double Low, double High) Wilson(int wins, int rounds)
    {
        if (rounds <= 0)
            return (0, 1);
        const double z = 1.959963984540054;
        var p = (double)wins / rounds;
        var z2n = z * z / rounds;
        var centre = (p + (z2n / 2)) / (1 + z2n);
        var half = z * Math.Sqrt((p * (1 - p) / rounds) + (z2n / (4 * rounds))) / (1 + z2n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The <paramref name="q"/> quantile (0 to 1) by linear interpolation between closest ranks.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Count == 0)
            return 0;
        var at = q * (sorted.Count - 1);
        var below = (int)Math.Floor(at);
        var above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (at - below));
    }

    /// <summary>One row per level, profile and difficulty, in the order of the jobs; failed rounds are counted apart.</summary>
    public static IReadOnlyList<BalanceRow> Summarise(IEnumerable<BalanceOutcome> outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        var rows = new List<BalanceRow>();
        foreach (var group in outcomes.GroupBy(static o => (o.Job.LevelNumber, o.Job.Profile.Name, o.Job.Difficulty)))
        {
            var played = group.Where(static o => o.Failure is null).ToList();
            var wins = played.Count(static o => o.Won);
            var (low, high) = Wilson(wins, played.Count);
            var lengths = played.Select(static o => o.GameSeconds).Order().ToList();
            var closest = played.Select(static o => o.ClosestToEnd).Order().ToList();
            rows.Add(new BalanceRow(
                group.Key.LevelNumber,
                group.Select(static o => o.LevelName).FirstOrDefault(static n => n.Length > 0) ?? "",
                group.Key.Name,
                group.Key.Difficulty,
                played.Count,
                wins,
                played.Count == 0 ? 0 : (double)wins / played.Count,
                low,
                high,
                Quantile(lengths, 0.5),
                Quantile(lengths, 0.9),
                played.Count == 0 ? 0 : played.Average(static o => o.Merges),
                Quantile(closest, 0.5),
                wins == 0 ? 0 : (double)played.Count(static o => o.EarlyWin) / wins,
                group.Count() - played.Count));
        }

        return rows;
    }

    private static readonly string[] Header =
    [
        "level", "name", "profile", "difficulty", "rounds", "wins", "win_rate", "win_low", "win_high",
        "length_median_s", "length_p90_s", "merges_mean", "closest_median", "early_win_share", "failures",
    ];

    private static string[] Cells(BalanceRow r) =>
    [
        I(r.Level), r.LevelName, r.Profile, I(r.Difficulty), I(r.Rounds), I(r.Wins), F(r.WinRate, 3), F(r.WinLow, 3), F(r.WinHigh, 3),
        F(r.LengthMedian, 2), F(r.LengthP90, 2), F(r.MergesMean, 2), F(r.ClosestMedian, 3), F(r.EarlyWinShare, 3), I(r.Failures),
    ];

    /// <summary>Comma-separated, one header line, invariant numbers with fixed decimals, "\n" line ends.</summary>
    public static string ToCsv(IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder();
        text.Append(string.Join(',', Header)).Append('\n');
        foreach (var row in rows)
            text.Append(string.Join(',', Cells(row).Select(Quote))).Append('\n');
        return text.ToString();
    }

    public static string ToJson(IReadOnlyList<BalanceRow> rows) =>
        JsonSerializer.Serialize(rows.ToArray(), BalanceJsonContext.Default.BalanceRowArray) + "\n";

    /// <summary>A table for the terminal: columns padded to their widest cell, numbers to the right.</summary>
    public static string ToTable(IReadOnlyList<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        string[] header = ["level", "name", "profile", "diff", "rounds", "win %", "95 % interval", "median s", "p90 s", "merges", "closest", "early wins", "failed"];
        var lines = rows.Select(static r => new[]
        {
            I(r.Level), r.LevelName, r.Profile, I(r.Difficulty), I(r.Rounds), F(r.WinRate * 100, 1),
            $"{F(r.WinLow * 100, 1)}-{F(r.WinHigh * 100, 1)}", F(r.LengthMedian, 1), F(r.LengthP90, 1), F(r.MergesMean, 1),
            F(r.ClosestMedian, 2), F(r.EarlyWinShare * 100, 0) + " %", I(r.Failures),
        }).ToList();
        var widths = header.Select((h, i) => Math.Max(h.Length, lines.Count == 0 ? 0 : lines.Max(l => l[i].Length))).ToArray();
        bool Text(int column) => column is 1 or 2;
        var text = new StringBuilder();
        void Line(string[] cells)
        {
            for (var i = 0; i < cells.Length; i++)
            {
                if (i > 0)
                    text.Append("  ");
                text.Append(Text(i) ? cells[i].PadRight(widths[i]) : cells[i].PadLeft(widths[i]));
            }

            text.Append('\n');
        }

        Line(header);
        foreach (var line in lines)
            Line(line);
        return text.ToString();
    }

    private static string Quote(string cell) =>
        cell.AsSpan().IndexOfAny(",\"\n") < 0 ? cell : "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string F(double value, int decimals) => value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
