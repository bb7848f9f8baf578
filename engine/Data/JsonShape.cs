/*
 * Finds out why a file was refused, after ContentJson has failed to deserialize it. Check takes
 * one element with its type's metadata and branches on the kind: objects, lists and dictionaries
 * come back to Check for their children with a longer path, and other values end in CheckValue.
 * Misfits are added to the shared ContentCheck and the walk goes on, so one pass can report
 * several. If it adds none, ContentJson falls back on the serializer's own message.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Nomlings.Engine;

/// <summary>
/// Compares a JSON tree with the record type it should read as, using the serializer's own
/// metadata, and names every misfit: wrong kinds, unknown, repeated and missing fields, and
/// whatever a converter refuses.
/// </summary>
internal static class JsonShape
{
    /// <summary>
    /// An empty path means the root. Only messages show it as "(root)"; the raw path is passed
    /// down, or a child would be named "(root).Body".
    /// </summary>
    public static void Check(JsonElement element, JsonTypeInfo info, string path, ContentCheck check)
    {
        var field = path.Length == 0 ? "(root)" : path;
        if (element.ValueKind == JsonValueKind.Null)
        {
            // Only a plain value type is reported here. A null for a member that does not accept
            // one is caught in CheckObject before it gets this far, and other nulls pass.
            if (info.Type.IsValueType && Nullable.GetUnderlyingType(info.Type) is null)
                check.Error(field, "is missing");
            return;
        }

        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                CheckObject(element, info, path, check);
                break;
            case JsonTypeInfoKind.Enumerable:
                if (element.ValueKind != JsonValueKind.Array)
                {
                    check.Error(field, Must("a list", element));
                    return;
                }

                // The entry type is looked up through the same options, so the shared converters
                // apply to list entries too.
                var item = info.Options.GetTypeInfo(info.ElementType!);
                var index = 0;
                foreach (var entry in element.EnumerateArray())
                    Check(entry, item, ContentCheck.Path(path, index++), check);
                break;
            case JsonTypeInfoKind.Dictionary:
                CheckDictionary(element, info, path, check);
                break;
            // Types read by a converter, such as numbers, strings and vectors, have no children in
            // the metadata and land here.
            default:
                CheckValue(element, info, field, check);
                break;
        }
    }

    private static void CheckObject(JsonElement element, JsonTypeInfo info, string path, ContentCheck check)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            // The root gets the same wording that ContentJson.Read uses for a file holding only
            // null.
            check.Error(path.Length == 0 ? "(root)" : path, path.Length == 0 ? "must be a JSON object" : Must("an object", element));
            return;
        }

        // The document is parsed with repeats allowed, so they have to be found here. Names
        // compare exactly: "body" beside "Body" is not a repeat but a name of its own.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var at = ContentCheck.Path(path, property.Name);
            if (!seen.Add(property.Name))
            {
                // The value of the repeat is not looked into; only the first one is checked.
                check.Error(at, "is given twice");
                continue;
            }

            // A name is either unknown, null where the member accepts none, or worth descending
            // into. The null case uses the same words as an absent field.
            var member = Find(info, property.Name);
            if (member is null)
                check.Error(at, $"is not a known field (known: {string.Join(", ", info.Properties.Select(static p => p.Name))})");
            else if (property.Value.ValueKind == JsonValueKind.Null && !member.IsSetNullable)
                check.Error(at, "is missing");
            else
                Check(property.Value, info.Options.GetTypeInfo(member.PropertyType), at, check);
        }

        // This has to follow the loop, when the set of seen names is complete. A required field
        // given as null is in the set, so it is reported once, not twice.
        foreach (var member in info.Properties)
        {
            if (member.IsRequired && !seen.Contains(member.Name))
                check.Error(ContentCheck.Path(path, member.Name), "is missing");
        }
    }

    private static void CheckDictionary(JsonElement element, JsonTypeInfo info, string path, ContentCheck check)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            check.Error(path.Length == 0 ? "(root)" : path, Must("an object", element));
            return;
        }

        // Keys are not compared with a list of known names; one value type serves them all, and
        // each key becomes a step in the path.
        var value = info.Options.GetTypeInfo(info.ElementType!);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var at = ContentCheck.Path(path, property.Name);
            if (!seen.Add(property.Name))
                check.Error(at, "is given twice");
            else
                Check(property.Value, value, at, check);
        }
    }

    private static void CheckValue(JsonElement element, JsonTypeInfo info, string field, ContentCheck check)
    {
        // An int? is checked like an int; its null has already been dealt with in Check.
        var type = Nullable.GetUnderlyingType(info.Type) ?? info.Type;
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 and for values outside the range of int.
            if (element.ValueKind != JsonValueKind.Number)
                check.Error(field, Must("a number", element));
            else if (!element.TryGetInt32(out _))
                check.Error(field, $"must be a whole number, not {element.GetRawText()}");
        }
        else if (type == typeof(float) || type == typeof(double))
        {
            // The size limit applies to float alone: 1e39 is refused for a float and accepted for
            // a double.
            if (element.ValueKind != JsonValueKind.Number)
                check.Error(field, Must("a number", element));
            else if (!element.TryGetDouble(out var d) || !double.IsFinite(d) || (type == typeof(float) && Math.Abs(d) > float.MaxValue))
                check.Error(field, "must be a finite number");
        }
        else if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String)
                check.Error(field, Must("a string", element));
        }
        else if (type == typeof(bool))
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                check.Error(field, Must("true or false", element));
        }
        else
        {
            // Every other type is tried out by deserializing this element alone and dropping the
            // result. A two-number list for a Vector3 field Body thus gives "Body: must hold
            // exactly 3 numbers, not 2".
            try
            {
                JsonSerializer.Deserialize(element, info);
            }
            catch (JsonException e)
            {
                check.Error(field, ContentJson.Reason(e));
            }
        }
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        // The match is case-sensitive, as in the serializer's options, so a field that differs
        // only in case is reported as unknown.
        foreach (var p in info.Properties)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
                return p;
        }

        return null;
    }

    private static string Must(string kind, JsonElement element) => $"must be {kind}, not {ContentJson.Describe(element.ValueKind)}";
}
