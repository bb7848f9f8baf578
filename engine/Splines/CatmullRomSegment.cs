using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// One piece of a centripetal Catmull-Rom curve between two control points, as a cubic in
/// u ∈ [0, 1]. Centripetal knots keep the curve from looping or cusping at unevenly spaced points.
/// </summary>
internal readonly struct CatmullRomSegment
{
    private const float EPSILON = 1e-6f;

    private readonly Vector3 _c0;
    private readonly Vector3 _c1;
    private readonly Vector3 _c2;
    private readonly Vector3 _c3;

    /// <summary>The piece from <paramref name="p1"/> to <paramref name="p2"/>, shaped by their neighbours.</summary>
    public CatmullRomSegment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var dt1 = Knot(p1, p2, 1f);
        var dt0 = Knot(p0, p1, dt1);
        var dt2 = Knot(p2, p3, dt1);

        var m1 = ((p1 - p0) / dt0) - ((p2 - p0) / (dt0 + dt1)) + ((p2 - p1) / dt1);
        var m2 = ((p2 - p1) / dt1) - ((p3 - p1) / (dt1 + dt2)) + ((p3 - p2) / dt2);
        m1 *= dt1;
        m2 *= dt1;

        _c0 = p1;
        _c1 = m1;
        _c2 = (-3f * p1) + (3f * p2) - (2f * m1) - m2;
        _c3 = (2f * p1) - (2f * p2) + m1 + m2;
    }

    public Vector3 Position(float u) => _c0 + (u * (_c1 + (u * (_c2 + (u * _c3)))));

    /// <summary>dP/du, not normalised.</summary>
    public Vector3 Derivative(float u) => _c1 + (u * ((2f * _c2) + (3f * u * _c3)));

    private static float Knot(Vector3 a, Vector3 b, float fallback)
    {
        var d = MathF.Sqrt(Vector3.Distance(a, b));
        return d < EPSILON ? fallback : d;
    }
}
