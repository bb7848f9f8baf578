/*
 * Turns curve content into an AnimationCurve and back, and raises JsonException for the misfits it
 * checks. Read walks the array and hands each object to ReadKey, which passes each field's value
 * through ReadNumber; the collected keys then go to AnimationCurve.FromKeys in the order they were
 * written. Write goes over the curve's finished keys. ReadNumber and WriteTangent share one
 * spelling of infinite tangents, so the two must change together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nomlings.Engine;

/// <summary>
/// Reads a curve from a JSON array of keys, <c>[{"time":0,"value":0}, {"time":1,"value":1,"inTangent":2}]</c>
/// (names in any case; tangents optional), and writes it back with every tangent.
/// </summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("An animation curve must be an array of keys.");
        var keys = new List<CurveKey>();
        // The count is taken before the add, so it is the key's zero-based position: a bad third
        // key is reported as "Curve key 2". ReadKey has to stop on the key's EndObject, because
        // this Read then steps to the next key or the closing bracket.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            keys.Add(ReadKey(ref reader, keys.Count));
        // ContentJson.Read catches only JsonException, so an ArgumentException about the keys
        // would escape it instead of becoming a listed problem.
        try
        {
            return AnimationCurve.FromKeys(keys);
        }
        catch (ArgumentException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", k.Time);
            writer.WriteNumber("value", k.Value);
            WriteTangent(writer, "inTangent", k.InTangent);
            WriteTangent(writer, "outTangent", k.OutTangent);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static CurveKey ReadKey(ref Utf8JsonReader reader, int index)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Curve key {index} must be an object with \"time\" and \"value\".");
        // Null stands for "not given"; zero could not, being a legal time, value and slope. A
        // tangent still null at the end is passed on as null for the curve to fill in.
        float? time = null, value = null, inTangent = null, outTangent = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString() ?? "";
            reader.Read();
            var number = ReadNumber(ref reader, index, name);
            // The switch points this reference at the matching variable, so the repeat test and
            // the assignment below serve all four. It starts on time, which is why that case only
            // breaks.
            ref var field = ref time;
            switch (name.ToLowerInvariant())
            {
                case "time":
                    break;
                case "value":
                    field = ref value;
                    break;
                case "intangent":
                    field = ref inTangent;
                    break;
                case "outtangent":
                    field = ref outTangent;
                    break;
                default:
                    throw new JsonException($"Curve key {index} has an unknown field \"{name}\".");
            }

            // Names are matched in lower case, so "Time" followed by "time" reaches the same
            // variable and counts as a repeat.
            if (field is not null)
                throw new JsonException($"Curve key {index} gives \"{name}\" twice.");
            field = number;
        }

        if (time is null || value is null)
            throw new JsonException($"Curve key {index} needs both \"time\" and \"value\".");
        return new CurveKey(time.Value, value.Value, inTangent, outTangent);
    }

    private static float ReadNumber(ref Utf8JsonReader reader, int index, string name)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.GetSingle();
        // JSON has no infinity; a stepped key is written as a string.
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is "Infinity" or "-Infinity")
            return reader.GetString() == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity;
        throw new JsonException($"Curve key {index}: \"{name}\" must be a number.");
    }

    private static void WriteTangent(Utf8JsonWriter writer, string name, float tangent)
    {
        // WriteNumber throws on an infinity, so the sign is carried in a string that ReadNumber
        // accepts.
        if (float.IsInfinity(tangent))
            writer.WriteString(name, tangent > 0 ? "Infinity" : "-Infinity");
        else
            writer.WriteNumber(name, tangent);
    }
}
