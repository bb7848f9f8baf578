/*
 * Calls the command line's entry point in-process, with string writers in place of the console,
 * and checks the exit code, standard output and standard error separately. Simple cases go through
 * Run; the tests that look at log files create a RunLogs and pass it in themselves. Tests that
 * need files work in temporary folders or on a copy of the shipped content, and clean up through
 * using or finally. ReadShared reads a log while its RunLogs still holds it.
 */
using Nomlings.Tests.Game.World;

namespace Nomlings.Tests.Window;

/// <summary>The <c>nomlings</c> command line on the headless host: options, data folder and bad content.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Keeps the two streams apart, so a test can require that an error leaves standard output
    /// empty.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = NomlingsCli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A row gives the config file, the text to replace, its replacement and a part of the expected
    /// error line. The second row asks only for the file name.
    /// </summary>
    [Theory]
    [InlineData("core.json", "\"NomlingsSpawnDistance\": 3.0", "\"NomlingsSpawnDistance\": \"far\"", "configs/core.json: NomlingsSpawnDistance: must be a number")]
    [InlineData("ui.json", "\"Prefab\": \"UIWGameplay\"", "\"Prefab\": \"UIWNowhere\"", "ui.json")]
    public void Bad_content_prints_file_field_and_reason_and_exits_with_1_without_a_stack_trace(string file, string from, string to, string expected)
    {
        using var content = ContentFolder.CopyOfShipped();
        var json = content.ReadConfig(file);
        // Replace does nothing when the text is missing. Without this check a changed shipped file
        // would leave the content intact, and the test would fail later for an unclear reason.
        Assert.Contains(from, json);
        content.Config(file, json.Replace(from, to, StringComparison.Ordinal));

        // The frame limit ends the run soon even if the damaged content were accepted.
        var (code, output, error) = Run("--headless", "--frames", "5", "--content", content.Root);

        Assert.Equal(NomlingsCli.EXIT_BAD_CONTENT, code);
        // Single demands exactly one line of error text, which already rules out a multi-line
        // stack trace.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("nomlings: bad content: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", error + output, StringComparison.Ordinal);
        // A finished run reports the frames it ran, so this text would show that the game had
        // started despite the bad content.
        Assert.DoesNotContain("ran ", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("no folder", "the content folder is missing")]
    [InlineData("no levels", "the content folder has no levels/ folder")]
    [InlineData("cut file", "configs/core.json")]
    public void A_missing_or_damaged_content_folder_is_named_and_exits_with_1(string damage, string expected)
    {
        using var content = ContentFolder.CopyOfShipped();
        var root = content.Root;
        switch (damage)
        {
            case "no folder":
                // Points at a folder that was never made. The copy itself stays, because the log
                // folder below is placed inside it.
                root = Path.Combine(content.Root, "gone");
                break;
            case "no levels":
                Directory.Delete(content.Levels, recursive: true);
                break;
            // Handles "cut file": the first half of the JSON text is an unfinished document.
            default:
                var json = content.ReadConfig("core.json");
                content.Config("core.json", json[..(json.Length / 2)]);
                break;
        }

        var logFolder = Path.Combine(content.Root, "logs");
        // A fixed name and start time make the log's first line predictable. Using declarations
        // are disposed in reverse order, so the log is closed before the content copy whose folder
        // holds it.
        using var logs = new RunLogs(logFolder, "Nomlings 9.9.9", new DateTime(2026, 12, 23, 21, 0, 0, DateTimeKind.Utc));
        var (output, error) = (new StringWriter(), new StringWriter());

        var code = NomlingsCli.Run(["--headless", "--frames", "5", "--content", root], output, error, logs);

        Assert.Equal(NomlingsCli.EXIT_BAD_CONTENT, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("nomlings: bad content: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", error.ToString() + output, StringComparison.Ordinal);
        // The log file names it too, under the version line.
        var log = ReadShared(Assert.Single(Directory.GetFiles(logFolder)));
        Assert.StartsWith("Nomlings 9.9.9 ", log, StringComparison.Ordinal);
        Assert.Contains(expected, log, StringComparison.Ordinal);
    }

    [Fact]
    public void Player_data_goes_to_the_data_dir_given()
    {
        // The folder starts empty, so a preference file found there afterwards must come from this
        // run.
        var data = Directory.CreateTempSubdirectory("nomlings-data-").FullName;
        try
        {
            var (code, output, _) = Run("--headless", "--frames", "90", "--data-dir", data, "--level-in-menu", "off");

            Assert.Equal(0, code);
            Assert.Contains("nomlings: ran 90 frames headless.", output, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the preference file is in the data dir");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The first argument is text expected on standard error, the rest is the command line. The
    /// rows sit at the edges: 0 and 16385 are just outside 1 to 16384. 99999999999 exceeds a 32-bit
    /// integer, so it is reported as not being a whole number instead of out of range, and 1e9 is
    /// refused because exponents aren't read.
    /// </summary>
    [Theory]
    [InlineData("nomlings: Argument 'maybe' not recognized.", "--headless", "--level-in-menu", "maybe")]
    [InlineData("--level-in-menu", "--headless", "--level-in-menu")]
    [InlineData("nomlings: --frames takes a whole number, not 'ten'.", "--headless", "--frames", "ten")]
    [InlineData("nomlings: --frames must be at least 0, not -7.", "--headless", "--frames", "-7")]
    [InlineData("nomlings: --width must be from 1 to 16384 pixels, not 0.", "--width", "0")]
    [InlineData("nomlings: --width must be from 1 to 16384 pixels, not -5.", "--width", "-5")]
    [InlineData("nomlings: --height must be from 1 to 16384 pixels, not 16385.", "--height", "16385")]
    [InlineData("nomlings: --width takes a whole number, not '99999999999'.", "--width", "99999999999")]
    [InlineData("nomlings: --rounds takes a whole number, not 'abc'.", "autoplay", "--rounds", "abc")]
    [InlineData("nomlings: --rounds takes a whole number, not '1e9'.", "autoplay", "--rounds", "1e9")]
    [InlineData("nomlings: --rounds takes a whole number, not '99999999999'.", "autoplay", "--rounds", "99999999999")]
    [InlineData("nomlings: --rounds must be from 1 to 100000, not 0.", "autoplay", "--rounds", "0")]
    [InlineData("nomlings: Unrecognized command or argument '--jsn'.", "validate-content", "--jsn")]
    public void Bad_options_are_usage_errors_on_stderr_before_anything_runs(string message, params string[] args)
    {
        var (code, output, error) = Run(args);

        Assert.Equal(ExitCodes.USAGE, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // The hint names the subcommand when there is one. With "autoplay" first it reads "Try
        // 'nomlings autoplay --help'"; with an option first, "Try 'nomlings --help'".
        Assert.EndsWith($"Try 'nomlings {(args[0].StartsWith('-') ? "" : args[0] + " ")}--help' for the options.", error.TrimEnd(), StringComparison.Ordinal);
        // Usage errors leave standard output empty, so a script that reads it gets no partial
        // result.
        Assert.Equal("", output);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("autoplay")]
    public void A_data_dir_that_is_a_file_is_a_usage_error(string command)
    {
        // It played on, logging that nothing could be written.
        var file = Path.GetTempFileName();
        // GetTempFileName creates the file as well as naming it, so the path given as a folder is
        // an existing file.
        try
        {
            var (code, output, error) = Run(command, "--data-dir", file);

            Assert.Equal(ExitCodes.USAGE, code);
            Assert.Equal("", output);
            Assert.StartsWith($"nomlings: --data-dir must be a folder, not the file {file}.", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Help_lists_the_exit_codes()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        // The help text is compared line by line after trimming, so indentation added around it in
        // the output doesn't matter.
        foreach (var line in ExitCodes.HELP.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Assert.Contains(line, output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_writes_its_log_file_under_the_data_dir_and_a_crash_names_it_on_one_line()
    {
        var data = Directory.CreateTempSubdirectory("nomlings-data-").FullName;
        var elsewhere = Directory.CreateTempSubdirectory("nomlings-logs-").FullName;
        try
        {
            // A stored level below 0 makes the run log a warning, which gives the test a known
            // line to look for in the log file.
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "Level": { "int": -1 } }""");
            // The logs are first given another folder; the run has to switch them to the one under
            // --data-dir. That is why `elsewhere` must still be empty afterwards.
            using var logs = new RunLogs(elsewhere, "Nomlings 9.9.9", new DateTime(2026, 12, 23, 21, 0, 0, DateTimeKind.Utc));
            var (output, error) = (new StringWriter(), new StringWriter());

            Assert.Equal(0, NomlingsCli.Run(["--headless", "--frames", "30", "--data-dir", data], output, error, logs));

            var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs")));
            Assert.Equal(file, logs.File!.Path);
            Assert.Empty(Directory.GetFiles(elsewhere));
            Assert.StartsWith("Nomlings 9.9.9 (started 2026-12-23 21:00:00 UTC)", ReadShared(file), StringComparison.Ordinal);
            Assert.Contains("WARN  [MData]: stored values out of range brought into range: Level -1 -> 0", ReadShared(file), StringComparison.Ordinal);

            var crash = new StringWriter();
            // The exception's message has a line break on purpose: the console line must join it
            // into "boom at frame 3" to stay a single line. The report uses the same RunLogs after
            // the run has returned, so the crash goes into that run's file.
            Assert.Equal(ExitCodes.FAILED, NomlingsCli.ReportCrash(new InvalidOperationException("boom\nat frame 3"), logs, crash));

            Assert.Equal($"nomlings: unexpected error (InvalidOperationException: boom at frame 3); the details are in {file}", crash.ToString().TrimEnd());
            Assert.Contains("FATAL unhandled exception: System.InvalidOperationException: boom", ReadShared(file), StringComparison.Ordinal);
        }
        finally
        {
            // The using declaration belongs to the try block, so the log is closed by now; Windows
            // refuses to delete a file that is still open without delete sharing.
            Directory.Delete(data, recursive: true);
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    private static string ReadShared(string path)
    {
        // The log is still open for writing when the tests read it. FileShare.ReadWrite accepts
        // that writer; with a share mode that allows only readers, opening the file would fail on
        // Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
