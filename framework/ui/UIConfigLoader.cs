using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>Bad UI content: names the file, the field and what is wrong with it.</summary>
public sealed class UIConfigException : ContentException
{
    public UIConfigException(string file, string field, string reason)
        : base(file, field, reason)
    {
    }

    public UIConfigException(IReadOnlyList<ContentProblem> problems)
        : base(problems)
    {
    }
}

/// <summary>ui.json as written.</summary>
public sealed record UIConfigRecord
{
    public required List<UIEntityRecord> UIEntities { get; set; }
}

/// <summary>A screen template's name (null: an entry without template) and when it is created.</summary>
public sealed record UIEntityRecord
{
    public string? Prefab { get; set; }

    public bool LoadAtStartUp { get; set; }
}

[JsonSerializable(typeof(UIConfigRecord))]
internal sealed partial class FrameworkJsonContext : JsonSerializerContext;

/// <summary>
/// Reads <see cref="UIConfig"/> from JSON: <c>{ "UIEntities": [ { "Prefab": "UIWMain", "LoadAtStartUp": true } ] }</c>.
/// Templates are named and looked up in the game's template registry; a null or absent
/// <c>Prefab</c> is an entry without template. A list without entries is refused: nothing would show.
/// </summary>
public static class UIConfigLoader
{
    public const string FILE_NAME = "ui.json";

    /// <summary>More screens than any game shows; each is built at start-up or one per frame after it.</summary>
    public const int MAX_ENTITIES = 256;

    private static readonly JsonTypeInfo<UIConfigRecord> Info =
        (JsonTypeInfo<UIConfigRecord>)ContentJson.CreateOptions(FrameworkJsonContext.Default).GetTypeInfo(typeof(UIConfigRecord));

    /// <param name="displayName">The file's name in messages; its own name when none.</param>
    public static UIConfig Load(string path, TemplateRegistry templates, string? displayName = null)
    {
        var file = displayName ?? Path.GetFileName(path);
        byte[] utf8;
        try
        {
            utf8 = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UIConfigException(file, "(file)", "cannot be read: " + e.Message);
        }

        return Parse(utf8, file, templates);
    }

    public static UIConfig Parse(string json, string file, TemplateRegistry templates) => Parse(Encoding.UTF8.GetBytes(json), file, templates);

    public static UIConfig Parse(ReadOnlySpan<byte> utf8, string file, TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var check = new ContentCheck(file);
        var record = ContentJson.Read(utf8, Info, check);
        var config = new UIConfig();
        if (record is not null && check.Count(nameof(record.UIEntities), record.UIEntities.Count, 1, MAX_ENTITIES))
        {
            for (var i = 0; i < record.UIEntities.Count; i++)
            {
                var at = ContentCheck.Path(nameof(record.UIEntities), i);
                var entry = record.UIEntities[i];
                if (entry is null)
                {
                    check.Error(at, "must be an object, not null");
                    continue;
                }

                Template? template = null;
                if (entry.Prefab is not null && !templates.TryGet(entry.Prefab, out template))
                    check.Error(ContentCheck.Path(at, nameof(entry.Prefab)), $"no template named '{entry.Prefab}' is registered");
                config.UIEntities.Add(new UIEntityData { Prefab = template, LoadAtStartUp = entry.LoadAtStartUp });
            }
        }

        if (!check.IsClean)
            throw new UIConfigException([.. check.Problems]);
        return config;
    }
}
