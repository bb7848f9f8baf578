/*
 * Converts vectors and colours between JSON and the engine's value types. The two vector
 * converters lend NumberList a stack buffer of the right length and build the vector from it; the
 * colour converter goes through Color's hex text. The refusal messages name no field, because
 * JsonShape runs these converters on a single element and puts the field path in front of the
 * reason.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nomlings.Engine;

/// <summary>Fixed-length lists of finite numbers, the way content writes vectors: <c>[x, y, z]</c>.</summary>
public static class NumberList
{
    /// <summary>
    /// Fills the whole span or throws; after a throw the span may be partly written. The span is
    /// scoped so that callers can pass stackalloc memory alongside a ref reader.
    /// </summary>
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> values, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"must be {what}");
        var count = 0;
        var numbers = true;
        var finite = true;
        // Misfits are only noted here, and the loop runs on to the closing bracket, so that the
        // count in the message covers the whole list.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Skip moves to the end of the nested value, so its closing bracket is not taken for
            // the end of this list. The token is then no number: [1, [2, 3], 4] counts three
            // entries and fails as not being numbers.
            if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                reader.Skip();
            // The number is read as a double so that 1e39, too large for a float, is refused
            // rather than cast to infinity. Entries beyond the span are counted but not stored.
            if (reader.TokenType != JsonTokenType.Number)
                numbers = false;
            else if (!reader.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                finite = false;
            else if (count < values.Length)
                values[count] = (float)d;
            count++;
        }

        // Length is judged first: ["a", 2] read as three numbers is told "not 2", and its string
        // goes unmentioned.
        if (count != values.Length)
            throw new JsonException($"must hold exactly {values.Length} numbers, not {count}");
        if (!numbers)
            throw new JsonException($"must be {what}");
        if (!finite)
            throw new JsonException("must hold finite numbers");
    }

    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        foreach (var v in values)
            writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}

public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        NumberList.Read(ref reader, v, "a list of 3 numbers [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        NumberList.Write(writer, [value.X, value.Y, value.Z]);
}

public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        NumberList.Read(ref reader, v, "a list of 2 numbers [x, y]");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        NumberList.Write(writer, [value.X, value.Y]);
}

/// <summary>Colours as designers write them: <c>"#RRGGBB"</c> or <c>"#RRGGBBAA"</c>.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    private const string FORM = "a colour of the form #RRGGBB or #RRGGBBAA";

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"must be {FORM}, not {ContentJson.Describe(reader.TokenType)}");
        var text = reader.GetString();
        return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"'{text}' is not {FORM}");
    }

    /// <summary>Opaque colours keep the short form designers write.</summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var hex = value.ToHex();
        // The first seven characters are # and six digits, so "#FF8000FF" is written as "#FF8000",
        // while "#FF800080" keeps its alpha.
        writer.WriteStringValue(hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex);
    }
}
