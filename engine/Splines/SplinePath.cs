using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// A smooth path through control points given in the local space of its object. Distances are
/// world units along the path: a table of samples maps them to the curve, rebuilt only when the
/// control points or the object's placement change, so evaluation costs a binary search and
/// allocates nothing.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Samples per segment; enough that chord and arc lengths agree to well under a millimetre per unit.</summary>
    private const int SAMPLES_PER_SEGMENT = 32;

    private Vector3[] _points = [];
    private CatmullRomSegment[] _segments = [];
    private Vector3[] _localSamples = [];
    private Vector3[] _derivativesOut = [];
    private Vector3[] _derivativesIn = [];
    private float[] _cumulative = [];
    private float[] _speedsOut = [];
    private float[] _speedsIn = [];
    private Matrix4x4 _tableMatrix;
    private bool _tableValid;

    /// <summary>The control points, in the object's local space.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>World length of the path.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _cumulative.Length == 0 ? 0f : _cumulative[^1];
        }
    }

    /// <summary>Replaces the control points (local space). Repeated consecutive points are dropped.</summary>
    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        var points = new List<Vector3>();
        foreach (var p in localPoints)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Spline point {points.Count} is not a finite position.", nameof(localPoints));
            if (points.Count == 0 || Vector3.DistanceSquared(points[^1], p) > 1e-12f)
                points.Add(p);
        }

        _points = [.. points];
        BuildSegments();
        _tableValid = false;
    }

    /// <summary>World position at <paramref name="distance"/> along the path, clamped to its ends.</summary>
    public Vector3 EvaluatePosition(float distance)
    {
        Evaluate(distance, out var position, out _);
        return position;
    }

    /// <summary>Unit world direction of travel at <paramref name="distance"/>; zero for a path without length.</summary>
    public Vector3 EvaluateTangent(float distance)
    {
        Evaluate(distance, out _, out var tangent);
        return tangent;
    }

    /// <summary>Position and unit direction of travel at <paramref name="distance"/>, with one lookup.</summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 tangent)
    {
        EnsureTable();
        var m = _tableMatrix;
        if (_segments.Length == 0)
        {
            position = Vector3.Transform(_points.Length > 0 ? _points[0] : Vector3.Zero, m);
            tangent = Vector3.Zero;
            return;
        }

        var (segment, u, sample) = Locate(distance);
        position = Vector3.Transform(_segments[segment].Position(u), m);
        var d = Vector3.TransformNormal(_segments[segment].Derivative(u), m);
        if (d.LengthSquared() < 1e-12f)
            d = Vector3.TransformNormal(_localSamples[sample + 1] - _localSamples[sample], m);
        tangent = d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
    }

    private (int Segment, float U, int Sample) Locate(float distance)
    {
        var cum = _cumulative;
        var lastSample = cum.Length - 1;
        var total = cum[lastSample];
        distance = Math.Clamp(float.IsNaN(distance) ? 0f : distance, 0f, total);

        // Last sample at or before the distance.
        int lo = 0, hi = lastSample;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (cum[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }

        var span = cum[hi] - cum[lo];
        var x = span > 0f ? (distance - cum[lo]) / span : 0f;
        var global = (lo + InverseArc(x, span, _speedsOut[lo], _speedsIn[hi])) / SAMPLES_PER_SEGMENT;
        var segment = Math.Min((int)global, _segments.Length - 1);
        return (segment, Math.Clamp(global - segment, 0f, 1f), lo);
    }

    /// <summary>
    /// Fraction of a sample step in u for a fraction <paramref name="x"/> of its length: a cubic
    /// that matches the curve's speed at both samples, so the pace stays even across the step
    /// (a straight blend would jerk wherever the curve's parameter speed changes).
    /// </summary>
    private static float InverseArc(float x, float span, float speedFrom, float speedTo)
    {
        const float du = 1f / SAMPLES_PER_SEGMENT;
        // Slopes above 3 could make the cubic run backwards; near a cusp fall back to that bound.
        var m0 = speedFrom > 0f ? Math.Min(span / (speedFrom * du), 3f) : 3f;
        var m1 = speedTo > 0f ? Math.Min(span / (speedTo * du), 3f) : 3f;
        var x2 = x * x;
        var x3 = x2 * x;
        return ((x3 - (2f * x2) + x) * m0) + ((-2f * x3) + (3f * x2)) + ((x3 - x2) * m1);
    }

    private void BuildSegments()
    {
        var n = _points.Length;
        if (n < 2)
        {
            _segments = [];
            _localSamples = [];
            _cumulative = [];
            _derivativesOut = [];
            _derivativesIn = [];
            _speedsOut = [];
            _speedsIn = [];
            return;
        }

        _segments = new CatmullRomSegment[n - 1];
        for (var i = 0; i < n - 1; i++)
        {
            // Mirrored end points make the path leave its first and reach its last point head-on.
            var p0 = i > 0 ? _points[i - 1] : (2f * _points[0]) - _points[1];
            var p3 = i + 2 < n ? _points[i + 2] : (2f * _points[n - 1]) - _points[n - 2];
            _segments[i] = new CatmullRomSegment(p0, _points[i], _points[i + 1], p3);
        }

        var count = (_segments.Length * SAMPLES_PER_SEGMENT) + 1;
        _localSamples = new Vector3[count];
        _derivativesOut = new Vector3[count];
        _derivativesIn = new Vector3[count];
        _cumulative = new float[count];
        _speedsOut = new float[count];
        _speedsIn = new float[count];
        for (var k = 0; k < count; k++)
        {
            var segment = Math.Min(k / SAMPLES_PER_SEGMENT, _segments.Length - 1);
            var u = (k - (segment * SAMPLES_PER_SEGMENT)) / (float)SAMPLES_PER_SEGMENT;
            _localSamples[k] = _segments[segment].Position(u);
            _derivativesOut[k] = _segments[segment].Derivative(u);
            // Where two segments meet, the parameter speed jumps: arrive with the earlier one's.
            _derivativesIn[k] = u == 0f && segment > 0 ? _segments[segment - 1].Derivative(1f) : _derivativesOut[k];
        }
    }

    /// <summary>Re-measures the samples in world space when the object has moved, turned or scaled.</summary>
    private void EnsureTable()
    {
        var m = Transform.LocalToWorld;
        if (_tableValid && m == _tableMatrix)
            return;
        _tableMatrix = m;
        _tableValid = true;
        if (_localSamples.Length == 0)
            return;
        var previous = Vector3.Transform(_localSamples[0], m);
        var length = 0.0;
        for (var k = 0; k < _localSamples.Length; k++)
        {
            var p = Vector3.Transform(_localSamples[k], m);
            length += Vector3.Distance(previous, p);
            _cumulative[k] = (float)length;
            _speedsOut[k] = Vector3.TransformNormal(_derivativesOut[k], m).Length();
            _speedsIn[k] = Vector3.TransformNormal(_derivativesIn[k], m).Length();
            previous = p;
        }
    }
}
