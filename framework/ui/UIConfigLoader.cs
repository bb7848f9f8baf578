using System.Text.Json;
using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>Bad UI content: names the file, the field and what is wrong with it.</summary>
public sealed class UIConfigException(string file, string field, string reason)
    : Exception($"{file}: {field}: {reason}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Reason { get; } = reason;
}

/// <summary>
/// Reads <see cref="UIConfig"/> from JSON: <c>{ "UIEntities": [ { "Prefab": "UIWMain", "LoadAtStartUp": true } ] }</c>.
/// Templates are named and looked up in the game's template registry; a null or absent
/// <c>Prefab</c> is an entry without template.
/// </summary>
public static class UIConfigLoader
{
    public const string FILE_NAME = "ui.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static UIConfig Load(string path, TemplateRegistry templates)
    {
        var file = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UIConfigException(file, "(file)", "cannot be read: " + e.Message);
        }

        return Parse(json, file, templates);
    }

    public static UIConfig Parse(string json, string file, TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new UIConfigException(file, "(file)", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }

        if (root.ValueKind != JsonValueKind.Object)
            throw new UIConfigException(file, "(root)", "must be a JSON object");
        if (!root.TryGetProperty(nameof(UIConfig.UIEntities), out var list) || list.ValueKind == JsonValueKind.Null)
            throw new UIConfigException(file, nameof(UIConfig.UIEntities), "is missing");
        if (list.ValueKind != JsonValueKind.Array)
            throw new UIConfigException(file, nameof(UIConfig.UIEntities), "must be a list");

        var config = new UIConfig();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            config.UIEntities.Add(ReadEntry(item, $"{nameof(UIConfig.UIEntities)}[{index}]", file, templates));
            index++;
        }

        return config;
    }

    private static UIEntityData ReadEntry(JsonElement item, string path, string file, TemplateRegistry templates)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new UIConfigException(file, path, "must be an object");
        var entry = new UIEntityData();
        foreach (var field in item.EnumerateObject())
        {
            var at = path + "." + field.Name;
            switch (field.Name)
            {
                case nameof(UIEntityData.Prefab):
                    entry.Prefab = field.Value.ValueKind switch
                    {
                        JsonValueKind.Null => null,
                        JsonValueKind.String => templates.TryGet(field.Value.GetString()!, out var t)
                            ? t
                            : throw new UIConfigException(file, at, $"no template named '{field.Value.GetString()}' is registered"),
                        _ => throw new UIConfigException(file, at, "must be a template name or null"),
                    };
                    break;
                case nameof(UIEntityData.LoadAtStartUp):
                    entry.LoadAtStartUp = field.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new UIConfigException(file, at, "must be true or false"),
                    };
                    break;
                default:
                    throw new UIConfigException(file, at, $"is not a field of a UI entity entry (known: {nameof(UIEntityData.Prefab)}, {nameof(UIEntityData.LoadAtStartUp)})");
            }
        }

        return entry;
    }
}
