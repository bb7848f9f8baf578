using System.Text.Json.Serialization;

namespace Nomlings.Engine;

/// <summary>
/// A designer curve: keys with tangents, evaluated as a cubic Hermite between neighbouring keys
/// and held at the first or last value outside the keys' time range. Immutable once built, so
/// one curve can be shared by every object that reads it.
/// </summary>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Stable sort, so keys at equal times keep their order and make a jump.
        _keys = [.. keys.OrderBy(static k => k.Time)];
        foreach (var k in _keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"Curve key ({k.Time}, {k.Value}) must have a finite time and value.", nameof(keys));
            if (float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
                throw new ArgumentException($"Curve key at time {k.Time} has a tangent that is not a number.", nameof(keys));
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return Constant(timeStart, timeEnd, valueEnd);
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Smooth S-shape from (timeStart, valueStart) to (timeEnd, valueEnd): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return Constant(timeStart, timeEnd, valueEnd);
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Builds a curve from content keys, filling in the tangents they leave out.</summary>
    public static AnimationCurve FromKeys(IEnumerable<CurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var list = keys.OrderBy(k => k.Time).ToList();
        var result = new Keyframe[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var k = list[i];
            var auto = k.InTangent.HasValue && k.OutTangent.HasValue ? 0f : AutoTangent(list, i);
            result[i] = new Keyframe(k.Time, k.Value, k.InTangent ?? auto, k.OutTangent ?? auto);
        }

        return new AnimationCurve(result);
    }

    /// <summary>The keys as content data, every tangent written out.</summary>
    public List<CurveKey> ToKeys() => [.. _keys.Select(k => new CurveKey(k.Time, k.Value, k.InTangent, k.OutTangent))];

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;

        // Last key at or before the time (binary search, no allocation).
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }

        var a = keys[lo];
        var b = keys[hi];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private static float AutoTangent(List<CurveKey> keys, int i)
    {
        if (keys.Count < 2)
            return 0f;
        if (i == 0)
            return Slope(keys[0], keys[1]);
        if (i == keys.Count - 1)
            return Slope(keys[i - 1], keys[i]);
        var before = keys[i].Value - keys[i - 1].Value;
        var after = keys[i + 1].Value - keys[i].Value;
        // Flat at a peak, a dip or a plateau, so the curve doesn't overshoot the designer's key.
        if (before * after <= 0f)
            return 0f;
        return Slope(keys[i - 1], keys[i + 1]);
    }

    private static float Slope(CurveKey a, CurveKey b) => b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
}
