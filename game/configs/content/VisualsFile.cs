using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>visuals.json as written.</summary>
public sealed record VisualsRecord
{
    public required float ReturnBounceTime { get; set; }

    public required AnimationCurve ReturnBounceCurve { get; set; }

    public required float MergePopAnimationTime { get; set; }

    public required AnimationCurve MergePopAnimationCurve { get; set; }
}

/// <summary>Reads visuals.json: the drop bounce and the merge pop, each a time in seconds and a scale curve.</summary>
public static class VisualsFile
{
    public const string FILE = "visuals.json";

    /// <summary>
    /// The win check runs about one second after a merge and needs the target gone by then;
    /// the pop ends a frame after its time, so keep a margin.
    /// </summary>
    public const float MAX_MERGE_POP_TIME = 0.9f;

    public static VisualsConfig Load(string configsFolder) => Read(ContentReader.Load(Path.Combine(configsFolder, FILE)));

    public static VisualsConfig Read(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var v = r.Read<VisualsRecord>(Validate);
        return new VisualsConfig
        {
            ReturnBounceTime = v.ReturnBounceTime,
            ReturnBounceCurve = v.ReturnBounceCurve,
            MergePopAnimationTime = v.MergePopAnimationTime,
            MergePopAnimationCurve = v.MergePopAnimationCurve,
        };
    }

    private static void Validate(VisualsRecord v, ContentCheck check)
    {
        Seconds(check, nameof(v.ReturnBounceTime), v.ReturnBounceTime);
        if (Curve(check, nameof(v.ReturnBounceCurve), v.ReturnBounceCurve))
        {
            // The bounce has no end action: its last value stays as the body's scale.
            var last = v.ReturnBounceCurve.Keys[^1];
            if (last.Time > 1f || MathF.Abs(last.Value - 1f) > 1e-3f)
                check.Error(nameof(v.ReturnBounceCurve), "must end with a key of value 1 at time 1 or earlier, or the body keeps the wrong size");
        }

        if (Seconds(check, nameof(v.MergePopAnimationTime), v.MergePopAnimationTime) && v.MergePopAnimationTime >= MAX_MERGE_POP_TIME)
            check.Error(nameof(v.MergePopAnimationTime), $"must be below {MAX_MERGE_POP_TIME} s, or the merged Nomling is still on the path when the win is checked");
        Curve(check, nameof(v.MergePopAnimationCurve), v.MergePopAnimationCurve);
    }

    private static bool Seconds(ContentCheck check, string field, float s)
    {
        if (!check.Finite(field, s))
            return false;
        if (s < 0f)
            return check.Error(field, "must not be negative");
        return s <= ContentLimits.MAX_SECONDS || check.Error(field, $"must be at most {ContentLimits.MAX_SECONDS} s, not {s}");
    }

    private static bool Curve(ContentCheck check, string field, AnimationCurve curve)
    {
        if (curve.Length == 0)
            return check.Error(field, "must hold at least one key");
        if (curve.Length > ContentLimits.MAX_CURVE_KEYS)
            return check.Error(field, $"must hold at most {ContentLimits.MAX_CURVE_KEYS} keys, not {curve.Length}");
        foreach (var k in curve.Keys)
        {
            if (MathF.Abs(k.Time) > ContentLimits.MAX_CURVE_VALUE || MathF.Abs(k.Value) > ContentLimits.MAX_CURVE_VALUE)
                return check.Error(field, $"keys must lie within ±{ContentLimits.MAX_CURVE_VALUE} in time and value, not ({k.Time}, {k.Value})");
        }

        return true;
    }
}
