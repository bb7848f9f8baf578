using System.Globalization;

namespace Nomlings.Engine;

/// <summary>
/// One run's log on disk, for a player to send: a first line naming the game and its version,
/// then the log lines, each written through at once so a crash loses none. Only the latest
/// <see cref="KEEP_RUNS"/> runs' files are kept. A file that can't be written never stops the game.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const int KEEP_RUNS = 5;
    public const string PREFIX = "nomlings-";
    public const string EXTENSION = ".log";

    private readonly StreamWriter? _writer;

    private LogFile(string path, StreamWriter? writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>Whether the file could be opened; lines go nowhere otherwise.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>Starts a run's file in <paramref name="folder"/>, named by <paramref name="startedUtc"/>, and removes the oldest beyond the last runs.</summary>
    public static LogFile Open(string folder, string header, DateTime startedUtc)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var stamp = startedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(folder, $"{PREFIX}{stamp}-{Environment.ProcessId}{EXTENSION}");
        StreamWriter? writer;
        try
        {
            Directory.CreateDirectory(folder);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            writer.WriteLine($"{header} (started {startedUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null;
        }

        var log = new LogFile(path, writer);
        log.RemoveOldRuns(folder);
        return log;
    }

    public void Write(in LogEntry entry)
    {
        var tag = entry.Level switch
        {
            LogLevel.Warning => "WARN  ",
            LogLevel.Error => "ERROR ",
            _ => "INFO  ",
        };
        WriteLine(tag + entry.Message);
    }

    /// <summary>An exception nothing caught, with its stack, the last thing a crashed run writes.</summary>
    public void WriteUnhandled(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        WriteLine("FATAL unhandled exception: " + exception);
    }

    public void Dispose() => _writer?.Dispose();

    private void WriteLine(string line)
    {
        if (_writer is null)
            return;
        try
        {
            _writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk or a closed file: the game plays on without its log.
        }
    }

    private void RemoveOldRuns(string folder)
    {
        try
        {
            // The stamp sorts by time; this run's file is always among the kept.
            var runs = Directory.GetFiles(folder, PREFIX + "*" + EXTENSION).Order(StringComparer.Ordinal).ToList();
            runs.Remove(Path);
            foreach (var old in runs.Take(Math.Max(0, runs.Count - (KEEP_RUNS - 1))))
                File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
