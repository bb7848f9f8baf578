namespace Tandelo.Configs;

/// <summary>Bad designer content: names the file, the field and what is wrong with it.</summary>
public sealed class ContentException(string file, string field, string reason)
    : Exception($"{file}: {field}: {reason}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Reason { get; } = reason;
}
