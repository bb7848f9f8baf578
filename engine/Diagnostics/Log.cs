namespace Nomlings.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the log, with the object it is about (if any).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Where log lines go: the console in a window run, memory in tests.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's logger. Switched off in release runs, so that nothing is written there; only the
/// sinks added with <see cref="AddTroubleSink"/> (the run's log file) still get the warnings and errors.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = [];
    private readonly List<ILogSink> _troubleSinks = [];

    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>A sink that gets every line while the logger is on, and warnings and errors while it is off.</summary>
    public void AddTroubleSink(ILogSink sink) => _troubleSinks.Add(sink);

    public void RemoveSink(ILogSink sink)
    {
        _sinks.Remove(sink);
        _troubleSinks.Remove(sink);
    }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    public void Write(LogLevel level, string message, object? context)
    {
        if (!Enabled && (level == LogLevel.Info || _troubleSinks.Count == 0))
            return;
        var entry = new LogEntry(level, message, context);
        if (Enabled)
        {
            for (var i = 0; i < _sinks.Count; i++)
                _sinks[i].Write(entry);
        }

        for (var i = 0; i < _troubleSinks.Count; i++)
            _troubleSinks[i].Write(entry);
    }
}

/// <summary>Keeps every line in memory; tests assert on it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages(LogLevel level) =>
        _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}

/// <summary>Writes lines to a text writer, warnings and errors marked.</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var tag = entry.Level switch
        {
            LogLevel.Warning => "WARN  ",
            LogLevel.Error => "ERROR ",
            _ => "INFO  ",
        };
        writer.WriteLine(tag + entry.Message);
    }
}

/// <summary>Static facade over the running engine's logger.</summary>
public static class Debug
{
    public static void Log(string message, object? context = null) => GameEngine.CurrentOrNull?.Log.Info(message, context);

    public static void LogWarning(string message, object? context = null) => GameEngine.CurrentOrNull?.Log.Warning(message, context);

    public static void LogError(string message, object? context = null) => GameEngine.CurrentOrNull?.Log.Error(message, context);

    public static void LogException(Exception exception, object? context = null) => GameEngine.CurrentOrNull?.Log.Exception(exception, context);
}
