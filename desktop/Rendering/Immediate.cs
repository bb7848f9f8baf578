using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Nomlings.Desktop.Rendering;

/// <summary>Shapes drawn through Raylib's batch: flat ribbons, discs and camera-facing quads.</summary>
internal static class Immediate
{
    private const int RL_TRIANGLES = 0x0004;
    private const int RL_QUADS = 0x0007;

    /// <summary>A flat disc (ellipse) on a horizontal plane.</summary>
    public static void Disc(Vector3 centre, float radiusX, float radiusZ, RlColor color, int segments = 28)
    {
        Rlgl.Begin(RL_TRIANGLES);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i / (float)segments * MathF.Tau);
            var (s1, c1) = MathF.SinCos((i + 1) / (float)segments * MathF.Tau);
            Vertex(centre);
            Vertex(centre + new Vector3(c0 * radiusX, 0f, s0 * radiusZ));
            Vertex(centre + new Vector3(c1 * radiusX, 0f, s1 * radiusZ));
        }

        Rlgl.End();
    }

    /// <summary>A soft disc: opaque centre fading to nothing at the rim.</summary>
    public static void SoftDisc(Vector3 centre, float radiusX, float radiusZ, RlColor color, int segments = 28)
    {
        var rim = new RlColor(color.R, color.G, color.B, (byte)0);
        Rlgl.Begin(RL_TRIANGLES);
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i / (float)segments * MathF.Tau);
            var (s1, c1) = MathF.SinCos((i + 1) / (float)segments * MathF.Tau);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(centre);
            Rlgl.Color4ub(rim.R, rim.G, rim.B, rim.A);
            Vertex(centre + new Vector3(c0 * radiusX, 0f, s0 * radiusZ));
            Vertex(centre + new Vector3(c1 * radiusX, 0f, s1 * radiusZ));
        }

        Rlgl.End();
    }

    /// <summary>A flat ring on a horizontal plane, between an inner and an outer ellipse of the same shape.</summary>
    public static void Ring(Vector3 centre, float radiusX, float radiusZ, float width, RlColor color, int segments = 36)
    {
        var inner = MathF.Max(0f, 1f - (width / MathF.Max(1e-4f, radiusX)));
        Rlgl.Begin(RL_TRIANGLES);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i / (float)segments * MathF.Tau);
            var (s1, c1) = MathF.SinCos((i + 1) / (float)segments * MathF.Tau);
            var o0 = centre + new Vector3(c0 * radiusX, 0f, s0 * radiusZ);
            var o1 = centre + new Vector3(c1 * radiusX, 0f, s1 * radiusZ);
            var i0 = centre + new Vector3(c0 * radiusX * inner, 0f, s0 * radiusZ * inner);
            var i1 = centre + new Vector3(c1 * radiusX * inner, 0f, s1 * radiusZ * inner);
            Vertex(i0);
            Vertex(o0);
            Vertex(o1);
            Vertex(i0);
            Vertex(o1);
            Vertex(i1);
        }

        Rlgl.End();
    }

    /// <summary>A textured quad with the given corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public static void Quad(uint texture, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, RlColor color, bool flipX = false, bool flipY = false)
    {
        var u0 = flipX ? 1f : 0f;
        var u1 = 1f - u0;
        var v0 = flipY ? 0f : 1f;
        var v1 = 1f - v0;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Vertex(bl);
        Rlgl.TexCoord2f(u1, v0);
        Vertex(br);
        Rlgl.TexCoord2f(u1, v1);
        Vertex(tr);
        Rlgl.TexCoord2f(u0, v1);
        Vertex(tl);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A flat ribbon through the points on their horizontal plane, mitred at the corners, with
    /// round ends (or closed when <paramref name="loop"/>).
    /// </summary>
    public static void Ribbon(IReadOnlyList<Vector3> points, float width, float lift, RlColor color, bool loop)
    {
        var n = points.Count;
        if (n < 2)
            return;
        var half = width * 0.5f;
        var left = new Vector3[n];
        var right = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var prev = i > 0 ? points[i - 1] : loop ? points[n - 1] : points[i];
            var next = i < n - 1 ? points[i + 1] : loop ? points[0] : points[i];
            var dIn = Flat(points[i] - prev);
            var dOut = Flat(next - points[i]);
            var tangent = dIn + dOut;
            if (tangent.LengthSquared() < 1e-10f)
                tangent = dOut.LengthSquared() > 0f ? dOut : dIn;
            tangent = Vector3.Normalize(tangent);
            var side = new Vector3(-tangent.Z, 0f, tangent.X);
            // Mitre: keep the ribbon's width across sharp corners, within reason.
            var cos = dOut.LengthSquared() > 0f && dIn.LengthSquared() > 0f ? MathF.Max(0.35f, Vector3.Dot(side, new Vector3(-dOut.Z, 0f, dOut.X))) : 1f;
            var offset = side * (half / cos);
            var p = points[i] + new Vector3(0f, lift, 0f);
            left[i] = p + offset;
            right[i] = p - offset;
        }

        Rlgl.Begin(RL_TRIANGLES);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var segments = loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            Vertex(left[i]);
            Vertex(right[i]);
            Vertex(left[j]);
            Vertex(right[i]);
            Vertex(right[j]);
            Vertex(left[j]);
        }

        Rlgl.End();
        if (!loop)
        {
            Disc(points[0] + new Vector3(0f, lift, 0f), half, half, color);
            Disc(points[n - 1] + new Vector3(0f, lift, 0f), half, half, color);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
