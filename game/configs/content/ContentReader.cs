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

    // A record parsed ahead (see Parse), with what its shape check found.
    private (Type Type, object? Record, ContentCheck Check)? _parsed;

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

    /// <summary>
    /// Parses the file into its record now, leaving the checks of its values and the building of
    /// the game's objects to <see cref="Read{T}(Action{T, ContentCheck})"/>. Touches no engine, so
    /// it may run on any thread: independent files are parsed side by side at start-up.
    /// </summary>
    public ContentReader Parse<T>()
        where T : class
    {
        var check = new ContentCheck(File);
        _parsed = (typeof(T), Read(GameJson.Info<T>(), check), check);
        return this;
    }

    /// <summary>The record parsed ahead, or parsed now; null when it doesn't fit, with the reasons in <paramref name="check"/>.</summary>
    public T? Parsed<T>(out ContentCheck check)
        where T : class
    {
        if (_parsed?.Type != typeof(T))
            Parse<T>();
        var (_, record, parseCheck) = _parsed!.Value;
        _parsed = null;
        check = parseCheck;
        return (T?)record;
    }

    /// <summary>Reads the record and runs <paramref name="validate"/> on it; throws everything either found.</summary>
    public T Read<T>(Action<T, ContentCheck> validate)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(validate);
        var record = Parsed<T>(out var check);
        if (record is not null)
            validate(record, check);
        check.ThrowIfAny();
        return record!;
    }
}
