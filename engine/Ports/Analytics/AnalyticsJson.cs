/*
 * Turns one analytics event into a single line of UTF-8 JSON on a stream that the caller owns.
 * WriteLine builds the object in the order of the event's parameters and hands each value to
 * WriteValue, which picks the JSON form from the runtime type. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nomlings.Engine;

/// <summary>Writes one event as one compact JSON line: <c>{"event":name,"params":{...}}</c>.</summary>
internal static class AnalyticsJson
{
    // A file for people and tools to read, never embedded in HTML: no need to escape '<' or 'é'.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void WriteLine(Stream stream, AnalyticsEvent e)
    {
        // The writer buffers, so its disposal must come before the newline below; otherwise the
        // newline would land ahead of the JSON. Disposing it leaves the stream open.
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in e.Parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case Enum en:
                w.WriteStringValue(en.ToString());
                break;
            // These types all fit in a long; ulong has its own case because values above
            // long.MaxValue would overflow here.
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                w.WriteNumberValue(ul);
                break;
            // JSON has no NaN or infinity and the writer throws on them, so they fail this guard
            // and end up as strings through the IFormattable case.
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case IFormattable formattable:
                w.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
