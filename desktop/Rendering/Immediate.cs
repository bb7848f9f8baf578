using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Nomlings.Desktop.Rendering;

/// <summary>Shapes drawn through Raylib's batch: textured quads (sprites, particles, marks).</summary>
internal static class Immediate
{
    private const int RL_QUADS = 0x0007;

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
