using System.Text;
using System.Text.Json.Serialization.Metadata;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// One content file, read into a typed record. Every problem is a <see cref="ContentException"/>
/// that names the file, the field path and the reason; a file is checked whole, so one exception
/// carries all its problems.
/// </summary>
public sealed class ContentReader
{
    private readonly byte[] _utf8;

    private ContentReader(string file, byte[] utf8)
    {
        File = file;
        _utf8 = utf8;
    }

    public string File { get; }

    public static ContentReader Load(string path, string? displayName = null)
    {
        var name = displayName ?? Path.GetFileName(path);
        try
        {
            return new ContentReader(name, System.IO.File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "(file)", "cannot be read: " + e.Message);
        }
    }

    public static ContentReader Parse(string json, string file) => new(file, Encoding.UTF8.GetBytes(json));

    /// <summary>The record, or null with the reasons in <paramref name="check"/> when the file doesn't fit it.</summary>
    public T? Read<T>(JsonTypeInfo<T> info, ContentCheck check)
        where T : class => ContentJson.Read(_utf8, info, check);

    /// <summary>Reads the record and runs <paramref name="validate"/> on it; throws everything either found.</summary>
    public T Read<T>(Action<T, ContentCheck> validate)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(validate);
        var check = new ContentCheck(File);
        var record = Read(GameJson.Info<T>(), check);
        if (record is not null)
            validate(record, check);
        check.ThrowIfAny();
        return record!;
    }
}
