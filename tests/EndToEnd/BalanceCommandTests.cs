/*
 * Drives the balance command through NomlingsCli and checks its exit code, its two output streams
 * and the files it leaves. The Run helper supplies the command name and captures both streams, so
 * a test passes only options. One test compares the results of two worker counts; the others give
 * bad options or an impossible output folder and require a named error with no sign of rounds
 * played. Files go under a temporary folder that is made for each test and deleted after it.
 */
namespace Nomlings.Tests.EndToEnd;

/// <summary><c>nomlings balance</c> on a tiny run: what it writes, that workers change nothing, and bad input.</summary>
public sealed class BalanceCommandTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("nomlings-balance-").FullName;

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = NomlingsCli.Run(["balance", .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_tiny_run_writes_table_csv_json_and_charts_and_the_csv_is_the_same_on_one_worker_or_three()
    {
        // Two levels, two profiles and one difficulty give four CSV rows, each over two seeds.
        string[] args = ["--levels", "1-2", "--profiles", "novice,expert", "--difficulty", "0", "--seeds", "2"];
        var one = Path.Combine(_out, "one");
        var three = Path.Combine(_out, "three");

        var (code, output, error) = Run([.. args, "--jobs", "1", "--out", one]);
        // Charts are skipped because only the CSV is compared between the two runs.
        var again = Run([.. args, "--jobs", "3", "--out", three, "--no-charts"]);

        Assert.True(code == 0, error);
        Assert.Equal(0, again.Code);
        var csv = File.ReadAllText(Path.Combine(one, "balance.csv"));
        // The whole text must match, so neither the order in which workers finish nor any timing
        // may reach the CSV.
        Assert.Equal(csv, File.ReadAllText(Path.Combine(three, "balance.csv")));
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first five columns are compared in order: rows go by level, then by profile as
        // listed in the arguments. The fourth repeats --difficulty and the fifth --seeds.
        Assert.Equal(["1,Meadow Bend,novice,0,2", "1,Meadow Bend,expert,0,2", "2,Creek Turn,novice,0,2", "2,Creek Turn,expert,0,2"], lines.Skip(1).Select(static l => string.Join(',', l.Split(',')[..5])));
        // Lines were split on \n without trimming, so this also fails if the file ends its lines
        // with \r\n.
        Assert.All(lines.Skip(1), static l => Assert.EndsWith(",0", l, StringComparison.Ordinal));
        Assert.Contains("\"win_rate\":", File.ReadAllText(Path.Combine(one, "balance.json")), StringComparison.Ordinal);
        Assert.Contains("Meadow Bend  expert", output, StringComparison.Ordinal);
        // Progress goes to the error stream, apart from the table.
        Assert.Contains("ETA", error, StringComparison.Ordinal);
        foreach (var chart in new[] { "balance-winrate.png", "balance-length.png" })
        {
            var png = File.ReadAllBytes(Path.Combine(one, chart));
            Assert.True(png.Length > 10_000, $"{chart} holds a picture");
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
    }

    [Theory]
    [InlineData("--levels 0-99", "--levels: '0-99' lies outside the levels 1-12")]
    [InlineData("--levels 5-2", "--levels: '5-2' is not a level or a range")]
    [InlineData("--levels x", "--levels: 'x' is not a level")]
    [InlineData("--profiles novice,wizard", "--profiles: no profile named 'wizard' (known: novice, casual, expert)")]
    [InlineData("--seeds 0", "--seeds must be from 1 to 100000, not 0")]
    [InlineData("--seeds many", "'many'")]
    [InlineData("--jobs 0", "--jobs must be from 1 to 1024, not 0")]
    [InlineData("--difficulty 99", "--difficulty: 99 lies outside the difficulty bounds")]
    [InlineData("--difficulty hard", "--difficulty: 'hard' is neither 'all' nor a whole number")]
    public void Bad_arguments_are_usage_errors_with_exit_code_2_before_any_round(string args, string expected)
    {
        // Splitting on spaces turns "--levels 5-2" into an option and its value, so a value in
        // these cases cannot itself hold a space.
        var (code, output, error) = Run([.. args.Split(' '), "--out", _out]);

        Assert.Equal(2, code);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // Stack trace lines in .NET begin this way; a usage error must not show one.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("rounds in", output, StringComparison.Ordinal);
        // The output folder already exists, so a missing CSV means that nothing was written, not
        // that the folder could not be made.
        Assert.False(File.Exists(Path.Combine(_out, "balance.csv")));
    }

    [Theory]
    [InlineData("a file", 2, "nomlings balance: --out: {0} is a file, not a folder")]
    [InlineData("under a file", 1, "nomlings balance: the results could not be written to {0}: ")]
    public void An_out_folder_that_cannot_be_made_is_named_before_any_round(string where, int exit, string expected)
    {
        // Both were an "unexpected error" after every round had been played.
        var file = Path.Combine(_out, "a-file");
        File.WriteAllText(file, "");
        // Either the path is itself a file, a usage error with code 2, or its parent is one, so
        // creating the folder fails and the code is 1.
        var folder = where == "a file" ? file : Path.Combine(file, "results");

        var (code, output, error) = Run("--levels", "1", "--profiles", "novice", "--difficulty", "0", "--seeds", "1", "--out", folder);

        Assert.Equal(exit, code);
        // The second message is checked only up to its last colon, as the system's own reason
        // follows and varies.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, folder), error, StringComparison.Ordinal);
        Assert.DoesNotContain("unexpected", error, StringComparison.Ordinal);
        Assert.DoesNotContain("rounds in", output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_out, recursive: true);
}
