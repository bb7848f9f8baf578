using System.Globalization;
using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// The validation pass over one record: each check adds a "file: field: reason" problem instead
/// of stopping, so one pass reports everything wrong with a file. Checks return whether the value
/// passed, so a caller can skip the checks that build on it.
/// </summary>
public sealed class ContentCheck(string file)
{
    private readonly List<ContentProblem> _problems = [];

    public string File { get; } = file;

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public bool IsClean => _problems.Count == 0;

    /// <summary>A field path below <paramref name="parent"/>: <c>Colors[2]</c> and <c>Body</c> give <c>Colors[2].Body</c>.</summary>
    public static string Path(string parent, string field) => parent.Length == 0 ? field : parent + "." + field;

    public static string Path(string parent, int index) => string.Create(CultureInfo.InvariantCulture, $"{parent}[{index}]");

    public bool Error(string field, string reason)
    {
        _problems.Add(new ContentProblem(File, field, reason));
        return false;
    }

    public void Add(IEnumerable<ContentProblem> problems) => _problems.AddRange(problems);

    /// <summary>Throws every problem found, if any.</summary>
    public void ThrowIfAny()
    {
        if (_problems.Count > 0)
            throw new ContentException([.. _problems]);
    }

    public bool Finite(string field, float value) =>
        float.IsFinite(value) || Error(field, "must be a finite number");

    /// <summary>Inclusive bounds.</summary>
    public bool Range(string field, int value, int min, int max)
    {
        if (value < min)
            return Error(field, Text($"must be at least {min}, not {value}"));
        return value <= max || Error(field, Text($"must be at most {max}, not {value}"));
    }

    /// <summary>Inclusive bounds.</summary>
    public bool Range(string field, float value, float min, float max)
    {
        if (!Finite(field, value))
            return false;
        return value >= min && value <= max || Error(field, Text($"must lie between {min} and {max}, not {value}"));
    }

    /// <summary>Greater than zero and at most <paramref name="max"/>.</summary>
    public bool Positive(string field, float value, float max)
    {
        if (!Finite(field, value))
            return false;
        if (value <= 0f)
            return Error(field, Text($"must be greater than 0, not {value}"));
        return value <= max || Error(field, Text($"must be at most {max}, not {value}"));
    }

    /// <summary>Each coordinate within ±<paramref name="limit"/>.</summary>
    public bool Within(string field, Vector3 value, float limit)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            return Error(field, "must hold finite numbers");
        return Math.Abs(value.X) <= limit && Math.Abs(value.Y) <= limit && Math.Abs(value.Z) <= limit
            || Error(field, Text($"must lie within ±{limit} on every axis, not [{value.X}, {value.Y}, {value.Z}]"));
    }

    /// <summary>One of the names of <typeparamref name="TEnum"/>, spelt exactly (numbers are refused).</summary>
    public bool Name<TEnum>(string field, string text, out TEnum value)
        where TEnum : struct, Enum
    {
        var names = Enum.GetNames<TEnum>();
        if (Array.IndexOf(names, text) >= 0)
        {
            value = Enum.Parse<TEnum>(text);
            return true;
        }

        value = default;
        return Error(field, $"'{text}' is not one of {string.Join(", ", names)}");
    }

    public bool NotEmpty(string field, string? value) =>
        !string.IsNullOrWhiteSpace(value) || Error(field, "must not be empty");

    public bool Count(string field, int count, int min, int max)
    {
        if (count < min)
            return Error(field, Text($"must hold at least {min} entries, not {count}"));
        return count <= max || Error(field, Text($"must hold at most {max} entries, not {count}"));
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
