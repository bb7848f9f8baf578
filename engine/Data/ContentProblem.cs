namespace Nomlings.Engine;

/// <summary>One thing wrong with a content or data file: the file, the field path inside it and why.</summary>
public readonly record struct ContentProblem(string File, string Field, string Reason)
{
    public override string ToString() => $"{File}: {Field}: {Reason}";
}

/// <summary>Bad designer content: every problem found, the first one also as <see cref="File"/>, <see cref="Field"/> and <see cref="Reason"/>.</summary>
public class ContentException : Exception
{
    public ContentException(string file, string field, string reason)
        : this([new ContentProblem(file, field, reason)])
    {
    }

    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public string File => Problems[0].File;

    public string Field => Problems[0].Field;

    public string Reason => Problems[0].Reason;

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (problems.Count == 0)
            throw new ArgumentException("A content error needs at least one problem.", nameof(problems));
        return string.Join("\n", problems);
    }
}
