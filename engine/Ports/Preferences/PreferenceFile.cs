/*
 * Turns preference entries into UTF-8 JSON bytes and back, leaving the disk to its caller. Write
 * builds the whole file in memory; Read reports malformed JSON in its ReadResult instead of
 * throwing, so JsonFilePreferenceStore can load what was readable, keep the bad file aside and
 * write a new one. A problem with the whole file leaves the entries empty, while a bad entry is
 * only left out and listed. Both directions must agree: a kind added to Write needs a matching
 * case in TryReadEntry, or it is lost at the next launch.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nomlings.Engine;

/// <summary>
/// The preference file's format: one JSON object, each entry tagged with its kind so that an int
/// stays an int and a float stays a float across launches:
/// <c>{ "Level": { "int": 3 }, "Volume": { "float": 0.5 }, "Name": { "string": "Ann" } }</c>.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>
    /// These tags are stored in players' files, so renaming one makes the entries already saved
    /// under it unreadable.
    /// </summary>
    private const string INT = "int";
    private const string FLOAT = "float";
    private const string STRING = "string";

    // Kept readable for a player who opens the file; it is never embedded in HTML.
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Comments are tolerated but not kept, so the next write drops them. A trailing comma is still
    /// a syntax error and fails the whole file.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>What could be read from a file, and what could not.</summary>
    public sealed record ReadResult(Dictionary<string, object> Entries, string? FileProblem, List<string> EntryProblems)
    {
        /// <summary>
        /// An empty object counts as clean; the store copies aside and rewrites only files that are
        /// not.
        /// </summary>
        public bool IsClean => FileProblem is null && EntryProblems.Count == 0;
    }

    public static byte[] Write(IReadOnlyDictionary<string, object> entries)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before ToArray.
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            // Sorting makes the bytes depend on the content alone, not on the order in which keys
            // were set.
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (entries[key])
                {
                    case int i:
                        w.WriteNumber(INT, i);
                        break;
                    // The finite case must stay ahead of the plain float case, since WriteNumber
                    // throws on NaN and infinity.
                    case float f when float.IsFinite(f):
                        w.WriteNumber(FLOAT, f);
                        break;
                    case float f:
                        // JSON has no NaN or infinity; their invariant names round-trip through float.Parse.
                        w.WriteString(FLOAT, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        w.WriteString(STRING, s);
                        break;
                    default:
                        // Thrown while the bytes are still being built, so the file on disk has
                        // not been touched.
                        throw new InvalidOperationException($"Preference \"{key}\" holds a {entries[key].GetType().Name}.");
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    public static ReadResult Read(byte[] bytes)
    {
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        var problems = new List<string>();
        JsonDocument doc;
        try
        {
            // Editors on some systems start a UTF-8 file with a byte-order mark.
            var utf8 = ContentJson.SkipByteOrderMark(bytes);
            // Parse wants memory rather than the skipped view, so the start is worked out from the
            // lengths: 103 bytes with a 3-byte mark leave 100, and 103 - 100 starts the slice at
            // 3.
            doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - utf8.Length), ReadOptions);
        }
        catch (JsonException e)
        {
            return new ReadResult(entries, "is not valid JSON (" + JsonSyntaxError.Describe(e) + ")", problems);
        }

        using (doc)
        {
            // Valid JSON such as a bare number or an array ends up here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new ReadResult(entries, "is not a JSON object", problems);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // For a repeated name the last readable entry wins; a later unreadable one adds a
                // problem but leaves the earlier value.
                if (TryReadEntry(property.Value, out var value, out var problem))
                    entries[property.Name] = value;
                else
                    problems.Add($"\"{property.Name}\" {problem}");
            }
        }

        return new ReadResult(entries, null, problems);
    }

    private static bool TryReadEntry(JsonElement element, out object value, out string problem)
    {
        value = null!;
        problem = "is not an object with one of \"int\", \"float\" or \"string\"";
        if (element.ValueKind != JsonValueKind.Object)
            return false;
        using var props = element.EnumerateObject();
        if (!props.MoveNext())
            return false;
        var kind = props.Current.Name;
        var v = props.Current.Value;
        // Exactly one property is allowed: an entry with both "int" and "float" is refused rather
        // than guessed at.
        if (props.MoveNext())
            return false;
        switch (kind)
        {
            // A failed guard falls through to the shared case below, so 3.5 under "int" is
            // reported as "holds the number 3.5, not an int".
            case INT when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = i;
                return true;
            // A number beyond float's range can come out as infinity, hence the extra check.
            case FLOAT when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                return true;
            case FLOAT when v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString()!, out var nf):
                value = nf;
                return true;
            case STRING when v.ValueKind == JsonValueKind.String:
                value = v.GetString()!;
                return true;
            // Must follow the guarded cases: it catches a known kind whose value did not fit. An
            // unknown kind keeps the general message set at the top.
            case INT or FLOAT or STRING:
                problem = $"holds {Describe(v)}, not {(kind == INT ? "an" : "a")} {kind}";
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Accepts only text that parses to NaN or an infinity; a quoted "0.5" is refused, because
    /// finite floats are written as numbers.
    /// </summary>
    private static bool TryParseNonFinite(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsFinite(value);

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => "the number " + v.GetRawText(),
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "an " + v.ValueKind.ToString().ToLowerInvariant(),
    };
}
