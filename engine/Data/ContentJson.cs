using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Nomlings.Engine;

/// <summary>
/// The one JSON style of content and player data, and the typed read that explains a refused file.
/// Records come from source-generated contexts (no reflection, so trimmed and ahead-of-time builds
/// work): fields are matched by their exact names, unknown fields and repeated fields are refused,
/// <c>required</c> members must be there, comments and trailing commas are allowed.
/// </summary>
public static class ContentJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = true, // the shape check names the repeat itself
    };

    /// <summary>Options in the content style over <paramref name="resolver"/>, with the shared converters and any extra ones.</summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver resolver, params JsonConverter[] converters)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            IncludeFields = true,
            WriteIndented = true,

            // Files for people and tools to read, never embedded in HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new Vector3JsonConverter());
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new ColorJsonConverter());
        foreach (var converter in converters)
            options.Converters.Add(converter);
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Reads <paramref name="utf8"/> (a byte-order mark is skipped) as a <typeparamref name="T"/>.
    /// When the file doesn't fit the record, every misfit found goes to <paramref name="check"/>
    /// and the result is null.
    /// </summary>
    public static T? Read<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> info, ContentCheck check)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(check);
        utf8 = SkipByteOrderMark(utf8);
        try
        {
            var value = JsonSerializer.Deserialize(utf8, info);
            if (value is null)
                check.Error("(root)", "must be a JSON object");
            return value;
        }
        catch (JsonException e)
        {
            Explain(utf8, info, e, check);
            return null;
        }
    }

    public static ReadOnlySpan<byte> SkipByteOrderMark(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? utf8[3..] : utf8;

    /// <summary>"must be a number, not a string".</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.Number => "a number",
        JsonTokenType.String => "a string",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => "nothing",
    };

    /// <summary>The message of a converter's own exception, without the position the serializer may add.</summary>
    internal static string Reason(JsonException e)
    {
        var message = e.Message;
        var at = message.IndexOf(" Path: $", StringComparison.Ordinal);
        return at > 0 ? message[..at] : message;
    }

    private static void Explain<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> info, JsonException failure, ContentCheck check)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8.ToArray(), DocumentOptions);
        }
        catch (JsonException e)
        {
            check.Error("(file)", $"is not valid JSON ({JsonSyntaxError.Describe(e)})");
            return;
        }

        using (document)
        {
            var before = check.Problems.Count;
            JsonShape.Check(document.RootElement, info, "", check);
            if (check.Problems.Count > before)
                return;
        }

        // The shape fits yet the serializer refused: pass its own words on.
        var path = failure.Path is { Length: > 1 } p ? p.TrimStart('$').TrimStart('.') : "(root)";
        check.Error(path, Reason(failure));
    }
}
