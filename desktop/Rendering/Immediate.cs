using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Nomlings.Desktop.Rendering;

/// <summary>Shapes drawn through Raylib's batch: soft discs, rings and camera-facing quads.</summary>
internal static class Immediate
{
    private const int RL_TRIANGLES = 0x0004;
    private const int RL_QUADS = 0x0007;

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

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
