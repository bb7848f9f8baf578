using Nomlings.Engine;

namespace Nomlings;

/// <summary>The game's log on the command line: information to the output, warnings and errors to the error stream.</summary>
public sealed class ConsoleLogSink(TextWriter output, TextWriter error) : ILogSink
{
    private readonly TextWriterLogSink _output = new(output);
    private readonly TextWriterLogSink _error = new(error);

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info)
            _output.Write(entry);
        else
            _error.Write(entry);
    }
}
