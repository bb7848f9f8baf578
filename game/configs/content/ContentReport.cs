using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>What a content check found in one file.</summary>
public enum ContentFinding
{
    Ok,
    Changed,
    Written,
    Warning,
    Error,
    NotChecked,
}

public readonly record struct ContentReportLine(string File, ContentFinding Finding, string Message)
{
    public override string ToString() => $"{File}: {Finding switch
    {
        ContentFinding.Ok => "ok",
        ContentFinding.Changed => "normalised",
        ContentFinding.Written => "written",
        ContentFinding.Warning => "warning",
        ContentFinding.Error => "error",
        _ => "not checked",
    }}{(Message.Length > 0 ? ": " + Message : "")}";
}

/// <summary>The findings of one content check, in the order the files were checked.</summary>
public sealed class ContentReport
{
    private readonly List<ContentReportLine> _lines = [];

    public IReadOnlyList<ContentReportLine> Lines => _lines;

    public bool HasErrors => _lines.Exists(static l => l.Finding == ContentFinding.Error);

    /// <summary>Normalisations found but left unwritten.</summary>
    public bool HasPendingChanges => _lines.Exists(static l => l.Finding == ContentFinding.Changed);

    public void Add(string file, ContentFinding finding, string message = "") => _lines.Add(new(file, finding, message));

    public void Error(ContentException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        foreach (var p in e.Problems)
            Add(p.File, ContentFinding.Error, $"{p.Field}: {p.Reason}");
    }
}
