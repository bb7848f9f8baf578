/*
 * Opens log files in a temporary folder and reads back what reached the disk. The tests cover the
 * header line, the routing of entries through a Logger while it is on and off, the pruning of old
 * runs, a folder that cannot be used, and the choice of log folder per platform.
 */
using Nomlings.Engine;
using Nomlings.Tests.Engine.Ports;

namespace Nomlings.Tests.Engine.Diagnostics;

/// <summary>The run's log file: its first line, what reaches it with the logger on and off, and the last five runs kept.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// A fixed UTC time, because both the header line and the file name are built from it: 21:00:00
    /// becomes 210000 in the name.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 21, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_file_names_the_game_first_and_keeps_every_line_while_the_logger_is_on_and_only_trouble_while_it_is_off()
    {
        string path;
        // The block closes the file before it is read back, which is why the path is copied out to
        // a variable that outlives it.
        using (var file = LogFile.Open(_dir.Path, "Nomlings 1.2.3", Start))
        {
            path = file.Path;
            var log = new Logger();
            var console = new MemoryLogSink();
            log.AddSink(console);
            // The two sinks are registered differently on purpose. Once the logger is off, the
            // ordinary sink gets nothing more, while the trouble sink still gets warnings and
            // errors; the info line sent while it is off reaches neither.
            log.AddTroubleSink(file);

            log.Info("menu shown");
            log.Enabled = false;
            log.Info("analytics mirrored");
            log.Warning("stored Level -1 repaired");
            log.Error("no clip named 'Boom'");

            Assert.Equal(["menu shown"], console.Entries.Select(static e => e.Message));
        }

        Assert.Equal(
            ["Nomlings 1.2.3 (started 2026-12-23 21:00:00 UTC)", "INFO  menu shown", "WARN  stored Level -1 repaired", "ERROR no clip named 'Boom'"],
            File.ReadAllLines(path));
        Assert.Equal($"nomlings-20261223-210000-{Environment.ProcessId}.log", Path.GetFileName(path));
    }

    [Fact]
    public void Only_the_last_five_runs_are_kept()
    {
        // Pruning must touch only run logs, so a foreign file is put beside them and has to
        // survive.
        File.WriteAllText(_dir.File("notes.txt"), "not a run's log");
        // Seven runs start one minute apart, from 21:00 to 21:06. Keeping five drops the first
        // two, so the oldest left is 210200 and the newest 210600. The fixed-width time in the
        // name makes ordinal order the order of the runs.
        for (var run = 0; run < 7; run++)
            LogFile.Open(_dir.Path, "Nomlings", Start.AddMinutes(run)).Dispose();

        var kept = Directory.GetFiles(_dir.Path, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(LogFile.KEEP_RUNS, kept.Count);
        Assert.StartsWith("nomlings-20261223-210200-", kept[0], StringComparison.Ordinal);
        Assert.StartsWith("nomlings-20261223-210600-", kept[^1], StringComparison.Ordinal);
        Assert.True(File.Exists(_dir.File("notes.txt")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_game_without_a_file_but_running()
    {
        // A plain file occupies the path where the folder should be, so no log can be created
        // under it.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");

        using var file = LogFile.Open(blocked, "Nomlings", Start);
        // Writing without an open file must be accepted silently; an exception here would fail the
        // test.
        file.Write(new LogEntry(LogLevel.Error, "lost", null));

        Assert.False(file.IsWriting);
    }

    [Theory]
    [InlineData("/state", false, false, "/state/nomlings/logs")]
    [InlineData(null, false, false, "/home/ann/.local/state/nomlings/logs")]
    [InlineData("relative/state", false, false, "/home/ann/.local/state/nomlings/logs")] // the XDG rules ignore a relative path
    [InlineData(null, false, true, "/home/ann/Library/Logs/nomlings")]
    [InlineData("/state", false, true, "/state/nomlings/logs")]
    public void The_log_folder_follows_the_platform(string? xdgState, bool windows, bool macOS, string expected)
    {
        // The environment is passed in as a function, so the real variables play no part. An
        // absolute XDG path wins on macOS too, as the last row shows.
        Assert.Equal(expected, DataFolders.Logs(name => name == "XDG_STATE_HOME" ? xdgState : null, "/home/ann", windows, macOS));
    }
}
