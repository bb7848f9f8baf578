/*
 * Supplies the JSON type information with which ContentReader parses the game's records.
 * GameJsonContext lists the record types, GameJson joins them with the shared content style and
 * the Int2 converter, and callers ask Info for one type. A new record type needs its own
 * JsonSerializable line.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Nomlings.Engine;
using Pallakit.Utilities;

namespace Tandelo.Configs;

/// <summary>The game's content records, generated at build time so no reflection reads them.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CoreRecord))]
[JsonSerializable(typeof(DynamicDifficultyConfig))]
[JsonSerializable(typeof(LevelsRecord))]
[JsonSerializable(typeof(LevelRecord))]
[JsonSerializable(typeof(NomlingColorsRecord))]
[JsonSerializable(typeof(VisualsRecord))]
[JsonSerializable(typeof(ColorSchemesRecord))]
[JsonSerializable(typeof(SoundsRecord))]
[JsonSerializable(typeof(VibrationsRecord))]
[JsonSerializable(typeof(RoundRecord))]
internal sealed partial class GameJsonContext : JsonSerializerContext;

/// <summary>The content style over the game's records.</summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = ContentJson.CreateOptions(GameJsonContext.Default, new Int2JsonConverter());

    /// <summary>
    /// Taken from Options, not from the context's default, so that the content style and
    /// Int2JsonConverter apply.
    /// </summary>
    public static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
}

/// <summary>A pair of whole numbers, <c>[x, y]</c>.</summary>
public sealed class Int2JsonConverter : JsonConverter<Int2>
{
    /// <summary>
    /// Reads to the closing bracket before judging, so the error can give the true count: [1, 2, 3]
    /// fails with "not 3".
    /// </summary>
    public override Int2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"must be a list of 2 whole numbers, not {ContentJson.Describe(reader.TokenType)}");
        Span<int> v = stackalloc int[2];
        var count = 0;
        var whole = true;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Jumps to the end of a nested value, so its closing bracket isn't taken for the
            // list's own. [[1, 2], 3] counts as 2 entries and fails as not whole.
            if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                reader.Skip();
            // The token kind is tested first because TryGetInt32 throws on non-numbers; 1.5 and
            // 3000000000 make it return false.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var i))
                whole = false;
            else if (count < 2)
                v[count] = i;
            count++;
        }

        if (count != 2)
            throw new JsonException($"must hold exactly 2 whole numbers, not {count}");
        return whole ? new Int2(v[0], v[1]) : throw new JsonException("must hold 2 whole numbers");
    }

    public override void Write(Utf8JsonWriter writer, Int2 value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        writer.WriteNumberValue(value.x);
        writer.WriteNumberValue(value.y);
        writer.WriteEndArray();
    }
}
