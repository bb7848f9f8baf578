using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Nomlings.Desktop.Rendering;

/// <summary>Conversions between the engine's types and Raylib's.</summary>
internal static class Interop
{
    public static RlColor ToRl(this Engine.Color c) =>
        new((byte)To8(c.R), (byte)To8(c.G), (byte)To8(c.B), (byte)To8(c.A));

    /// <summary>Whether the colour draws fully opaque: its alpha rounds to 255.</summary>
    public static bool IsOpaque(this Engine.Color c) => To8(c.A) == 255;

    public static Vector3 ToVector3(this Engine.Color c) => new(c.R, c.G, c.B);

    public static Engine.Color Scaled(this Engine.Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Raylib keeps matrices for column vectors, System.Numerics for row vectors: the same
    /// transform is the transpose in the other library.
    /// </summary>
    public static Matrix4x4 ForRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
