namespace Nomlings.Engine;

/// <summary>
/// The desktop's analytics service: reported events wait in a buffer until <see cref="Send"/>,
/// which appends each as one JSON line to <see cref="FILE_NAME"/> in a data folder. Events that
/// can't be written stay buffered for the next send; only the first failure in a row is logged.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink, IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly List<AnalyticsEvent> _pending = [];
    private readonly PortLog _log;
    private readonly Func<string, Stream> _open;
    private bool _writeFailing;

    /// <param name="folder">Where the file lives; the user's data folder when null.</param>
    public JsonLinesAnalyticsSink(string? folder = null, Logger? log = null)
        : this(folder, log, null)
    {
    }

    /// <param name="open">Opens the file for reading and writing; tests swap it for one whose disk fills up.</param>
    internal JsonLinesAnalyticsSink(string? folder, Logger? log, Func<string, Stream>? open)
    {
        Folder = folder ?? DataFolders.Data();
        FilePath = Path.Combine(Folder, FILE_NAME);
        _log = new PortLog(log, "[AnalyticsSink]: ");

        // Unbuffered, so a failed write can be cut back before anything else reaches the file.
        _open = open ?? (static path => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0));
    }

    public string Folder { get; }

    public string FilePath { get; }

    public int PendingCount => _pending.Count;

    public void Report(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        _pending.Add(AnalyticsEvent.Capture(eventName, parameters));

    public void Send()
    {
        if (_pending.Count == 0)
            return;
        using var lines = new MemoryStream();
        foreach (var e in _pending)
            AnalyticsJson.WriteLine(lines, e);
        try
        {
            Directory.CreateDirectory(Folder);

            Append(lines);
            _pending.Clear();
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_writeFailing)
                return;
            _writeFailing = true;
            _log.Error($"couldn't write {FilePath} ({e.Message}); {_pending.Count} events stay buffered for the next send.");
        }
    }

    /// <summary>
    /// Appends whole lines: after a last line left unterminated (a crash, an editor) the batch
    /// starts on a new line, and a write that fails part-way (a full disk) is cut back to where
    /// the file ended, so no half line stays behind.
    /// </summary>
    private void Append(MemoryStream lines)
    {
        using var file = _open(FilePath);
        var end = file.Seek(0, SeekOrigin.End);
        var unterminated = false;
        if (end > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            unterminated = file.ReadByte() != '\n';
        }

        try
        {
            if (unterminated)
                file.WriteByte((byte)'\n');
            lines.WriteTo(file);
            file.Flush();
            if (file is FileStream disk)
                disk.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                file.SetLength(end);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _log.Error($"couldn't cut {FilePath} back after a failed write ({again.Message}); its last line may be incomplete.");
            }

            throw;
        }
    }

    /// <summary>Last chance for buffered events when the game ends.</summary>
    public void Dispose() => Send();
}
