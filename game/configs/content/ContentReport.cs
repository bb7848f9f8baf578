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

/// <summary>One finding; an error also names its field (the field path in the file, or "(file)").</summary>
public readonly record struct ContentReportLine(string File, ContentFinding Finding, string Message, string Field = "")
{
    /// <summary>The finding's word, as the report prints it.</summary>
    public string Kind => Finding switch
    {
        ContentFinding.Ok => "ok",
        ContentFinding.Changed => "normalised",
        ContentFinding.Written => "written",
        ContentFinding.Warning => "warning",
        ContentFinding.Error => "error",
        _ => "not checked",
    };

    public override string ToString() => $"{File}: {Kind}{(Field.Length > 0 ? ": " + Field : "")}{(Message.Length > 0 ? ": " + Message : "")}";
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

    public void Error(string file, string field, string reason) => _lines.Add(new(file, ContentFinding.Error, reason, field));

    public void Error(ContentProblem p) => Error(p.File, p.Field, p.Reason);

    public void Error(ContentException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        foreach (var p in e.Problems)
            Error(p);
    }
}
