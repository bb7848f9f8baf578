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
    private bool _writeFailing;

    /// <param name="folder">Where the file lives; the user's data folder when null.</param>
    public JsonLinesAnalyticsSink(string? folder = null, Logger? log = null)
    {
        Folder = folder ?? DataFolders.Data();
        FilePath = Path.Combine(Folder, FILE_NAME);
        _log = new PortLog(log, "[AnalyticsSink]: ");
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

            // One append of whole lines, so a batch lands together or not at all in the common case.
            using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                lines.WriteTo(file);
                file.Flush(flushToDisk: true);
            }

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

    /// <summary>Last chance for buffered events when the game ends.</summary>
    public void Dispose() => Send();
}
