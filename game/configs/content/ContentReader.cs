using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// Reads one JSON content file with typed, checked accessors. Every failure is a
/// <see cref="ContentException"/> that names the file, the field path and the reason.
/// </summary>
public sealed class ContentReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private ContentReader(string file, JsonElement root)
    {
        File = file;
        Root = root;
    }

    public string File { get; }

    public JsonElement Root { get; }

    public static ContentReader Load(string path, string? displayName = null)
    {
        var name = displayName ?? Path.GetFileName(path);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new ContentException(name, "(file)", "cannot be read: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(name, "(file)", "cannot be read: " + e.Message);
        }

        return Parse(text, name);
    }

    public static ContentReader Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, Options);
            var root = doc.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, "(root)", "must be a JSON object");
            return new ContentReader(file, root);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "(file)", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }
    }

    public ContentException Error(string field, string reason) => new(File, field, reason);

    public bool Has(string field) => Root.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Require(string field, JsonValueKind kind) => Require(Root, field, field, kind);

    public JsonElement Require(JsonElement obj, string field, string path, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
            throw Error(path, "is missing");
        if (kind == JsonValueKind.True ? v.ValueKind is not (JsonValueKind.True or JsonValueKind.False) : v.ValueKind != kind)
            throw Error(path, $"must be {Describe(kind)}, not {Describe(v.ValueKind)}");
        return v;
    }

    public float Float(string field, float? fallback = null) => Float(Root, field, field, fallback);

    public float Float(JsonElement obj, string field, string path, float? fallback = null)
    {
        if (fallback is not null && !(obj.TryGetProperty(field, out var o) && o.ValueKind != JsonValueKind.Null))
            return fallback.Value;
        var v = Require(obj, field, path, JsonValueKind.Number);
        var f = v.GetDouble();
        if (double.IsNaN(f) || double.IsInfinity(f) || Math.Abs(f) > float.MaxValue)
            throw Error(path, "must be a finite number");
        return (float)f;
    }

    public int Int(string field, int? fallback = null) => Int(Root, field, field, fallback);

    public int Int(JsonElement obj, string field, string path, int? fallback = null)
    {
        if (fallback is not null && !(obj.TryGetProperty(field, out var o) && o.ValueKind != JsonValueKind.Null))
            return fallback.Value;
        var v = Require(obj, field, path, JsonValueKind.Number);
        if (!v.TryGetInt32(out var i))
            throw Error(path, $"must be a whole number, not {v.GetRawText()}");
        return i;
    }

    public bool Bool(string field, bool? fallback = null)
    {
        if (fallback is not null && !Has(field))
            return fallback.Value;
        return Require(field, JsonValueKind.True).GetBoolean();
    }

    public string String(string field, string? fallback = null) => String(Root, field, field, fallback);

    public string String(JsonElement obj, string field, string path, string? fallback = null)
    {
        if (fallback is not null && !(obj.TryGetProperty(field, out var o) && o.ValueKind != JsonValueKind.Null))
            return fallback;
        var s = Require(obj, field, path, JsonValueKind.String).GetString() ?? "";
        if (s.Length == 0)
            throw Error(path, "must not be empty");
        return s;
    }

    public TEnum Enum<TEnum>(string field, TEnum? fallback = null)
        where TEnum : struct, System.Enum
    {
        if (fallback is not null && !Has(field))
            return fallback.Value;
        var text = String(field);
        if (System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _))
            return value;
        throw Error(field, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    public Color Color(JsonElement obj, string field, string path)
    {
        var s = Require(obj, field, path, JsonValueKind.String).GetString();
        if (!Nomlings.Engine.Color.TryParseHex(s, out var c))
            throw Error(path, $"'{s}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        return c;
    }

    public Vector3 Vector3(string field, Vector3? fallback = null) => Vector3(Root, field, field, fallback);

    public Vector3 Vector3(JsonElement obj, string field, string path, Vector3? fallback = null)
    {
        if (fallback is not null && !(obj.TryGetProperty(field, out var o) && o.ValueKind != JsonValueKind.Null))
            return fallback.Value;
        var a = Floats(Require(obj, field, path, JsonValueKind.Array), path, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    public Vector2 Vector2(string field, Vector2? fallback = null)
    {
        if (fallback is not null && !Has(field))
            return fallback.Value;
        var a = Floats(Require(field, JsonValueKind.Array), field, 2);
        return new Vector2(a[0], a[1]);
    }

    public (int X, int Y) IntPair(string field, (int, int)? fallback = null)
    {
        if (fallback is not null && !Has(field))
            return fallback.Value;
        var arr = Require(field, JsonValueKind.Array);
        if (arr.GetArrayLength() != 2)
            throw Error(field, $"must hold exactly 2 whole numbers, not {arr.GetArrayLength()}");
        var x = arr[0].ValueKind == JsonValueKind.Number && arr[0].TryGetInt32(out var xi) ? xi : throw Error(field + "[0]", "must be a whole number");
        var y = arr[1].ValueKind == JsonValueKind.Number && arr[1].TryGetInt32(out var yi) ? yi : throw Error(field + "[1]", "must be a whole number");
        return (x, y);
    }

    public float[] Floats(JsonElement array, string path, int count)
    {
        if (array.GetArrayLength() != count)
            throw Error(path, $"must hold exactly {count} numbers, not {array.GetArrayLength()}");
        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            if (array[i].ValueKind != JsonValueKind.Number)
                throw Error($"{path}[{i}]", "must be a number");
            result[i] = (float)array[i].GetDouble();
        }

        return result;
    }

    public List<JsonElement> Array(string field, int minCount = 0) => Array(Root, field, field, minCount);

    public List<JsonElement> Array(JsonElement obj, string field, string path, int minCount = 0)
    {
        var arr = Require(obj, field, path, JsonValueKind.Array);
        var list = arr.EnumerateArray().ToList();
        if (list.Count < minCount)
            throw Error(path, $"must hold at least {minCount} entries, not {list.Count}");
        return list;
    }

    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
