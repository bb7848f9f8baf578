using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// A Nomling's face, painted once into a texture over the body's lathe: big eyes with a shine,
/// rosy cheeks and a smile of dots. Painted, not modelled, so a figure is one draw and the few
/// hundred triangles a face would take are never set up. Each detail is a small ellipsoid sunk
/// into the body, as it was modelled: it shows wherever it stands in front of the surface.
/// The texture holds the open face in its lower half and the blinking one in its upper half.
/// </summary>
internal static class NomlingFace
{
    /// <summary>Texels around the body, and from its bottom to its top, for each face.</summary>
    public const int WIDTH = 512;
    public const int HEIGHT = 256;

    /// <summary>How tall an eye stays while it blinks.</summary>
    private const float BLINK = 0.15f;

    // Points on the front of the body, in the body's space.
    private const float EYE_Y = 0.7f;
    private const float EYE_X = 0.14f;
    private const float CHEEK_Y = 0.55f;
    private const float CHEEK_X = 0.25f;

    /// <summary>Which colour a detail paints: its texture channel.</summary>
    public enum Detail
    {
        Eye = 0,
        Cheek = 1,
        Shine = 2,
        Smile = 3,
    }

    /// <summary>The texture point for a body texture point, on the open or the blinking face.</summary>
    public static Vector2 Atlas(Vector2 body, bool blinking) => new(body.X, (body.Y * 0.5f) + (blinking ? 0.5f : 0f));

    /// <summary>
    /// The face texture. Channels are coverage: red the eyes, green the cheeks, blue the shines,
    /// alpha the smile; the figure's shader mixes in their colours and lights them as the body.
    /// </summary>
    /// <param name="elevation">How far above the figure's middle the camera looks from (radians): the face is painted as seen from there.</param>
    public static unsafe Texture2D Bake(float elevation)
    {
        var pixels = Paint(elevation);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = WIDTH, Height = HEIGHT * 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // No mipmaps: a texel is smaller than a pixel wherever a figure is drawn, and sampled
            // without them the face's edges fall on pixels as a modelled face's would, crisp, where
            // a mipmap blurs them wherever the face turns away.
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>The face texture's texels, RGBA rows from the body's bottom up: the open face, then the blinking one.</summary>
    public static byte[] Paint(float elevation)
    {
        var (sin, cos) = MathF.SinCos(elevation);
        var towardsViewer = new Vector3(0f, sin, cos);
        var pixels = new byte[WIDTH * HEIGHT * 2 * 4];
        var surface = Surface();
        PaintFace(pixels.AsSpan(0, WIDTH * HEIGHT * 4), surface, Details(blinking: false), towardsViewer);
        PaintFace(pixels.AsSpan(WIDTH * HEIGHT * 4), surface, Details(blinking: true), towardsViewer);
        return pixels;
    }

    /// <summary>Each detail's ellipsoid: the unit-diameter sphere's placement in the body's space.</summary>
    private static List<(Matrix4x4 Placement, Detail Paint)> Details(bool blinking)
    {
        var eyeZ = SurfaceZ(EYE_Y, EYE_X) - 0.04f;
        var cheekZ = SurfaceZ(CHEEK_Y, CHEEK_X) - 0.035f;
        // Both eyes sit at one height, so squashing the face there closes each eye about its own middle.
        var blink = blinking
            ? Matrix4x4.CreateTranslation(0f, -EYE_Y, 0f) * Matrix4x4.CreateScale(1f, BLINK, 1f) * Matrix4x4.CreateTranslation(0f, EYE_Y, 0f)
            : Matrix4x4.Identity;
        var details = new List<(Matrix4x4, Detail)>();
        for (var side = -1; side <= 1; side += 2)
        {
            details.Add((Matrix4x4.CreateScale(0.17f, 0.25f, 0.1f)
                * Matrix4x4.CreateRotationY(side * 0.28f)
                * Matrix4x4.CreateTranslation(side * EYE_X, EYE_Y, eyeZ) * blink, Detail.Eye));
            // A closed eye has no shine.
            if (!blinking)
            {
                details.Add((Matrix4x4.CreateScale(0.055f)
                    * Matrix4x4.CreateTranslation((side * EYE_X) + 0.025f, EYE_Y + 0.045f, eyeZ + 0.045f), Detail.Shine));
            }

            details.Add((Matrix4x4.CreateScale(0.14f, 0.08f, 0.07f)
                * Matrix4x4.CreateRotationY(side * 0.55f)
                * Matrix4x4.CreateTranslation(side * CHEEK_X, CHEEK_Y, cheekZ), Detail.Cheek));
        }

        // A small smile: dots along a shallow arc.
        for (var i = -2; i <= 2; i++)
        {
            var x = i * 0.022f;
            var y = 0.545f + (0.012f * (i * i) / 4f);
            details.Add((Matrix4x4.CreateScale(0.03f, 0.026f, 0.03f) * Matrix4x4.CreateTranslation(x, y, SurfaceZ(y, x) - 0.008f), Detail.Smile));
        }

        return details;
    }

    // Only the front half, from the middle up, holds a face; one texel more each way for the edges' slope.
    private const int X1 = WIDTH / 2;
    private const int Y0 = (int)(HEIGHT * 0.3f);
    private const int COLUMNS = X1 + 1;
    private const int ROWS = HEIGHT - Y0 + 1;

    /// <summary>
    /// The point of the body's mesh each texel lands on: on the facet, not the smooth profile,
    /// so the face matches the surface that is drawn.
    /// </summary>
    private static Vector3[] Surface()
    {
        var surface = new Vector3[ROWS * COLUMNS];
        for (var y = 0; y < ROWS; y++)
        {
            for (var x = 0; x < COLUMNS; x++)
                surface[(y * COLUMNS) + x] = SurfaceAt((x + 0.5f) / WIDTH, (y + Y0 + 0.5f) / HEIGHT);
        }

        return surface;
    }

    /// <summary>
    /// Paints one face as a viewer in front of it sees it: a detail covers a texel where the line
    /// from the texel's surface point towards the viewer passes through the detail's ellipsoid.
    /// So a shine standing out of an eye keeps its round look from above. The edge is smoothed
    /// over about a texel.
    /// </summary>
    private static void PaintFace(Span<byte> pixels, Vector3[] surface, List<(Matrix4x4 Placement, Detail Paint)> details, Vector3 towardsViewer)
    {
        var reach = new float[ROWS * COLUMNS];
        foreach (var (placement, paint) in details)
        {
            Matrix4x4.Invert(placement, out var inverse);
            var direction = Vector3.TransformNormal(towardsViewer, inverse);
            var centre = Vector3.Transform(Vector3.Zero, placement);
            var scale = MathF.Max(new Vector3(placement.M11, placement.M12, placement.M13).Length(), MathF.Max(new Vector3(placement.M21, placement.M22, placement.M23).Length(), new Vector3(placement.M31, placement.M32, placement.M33).Length()));
            var near = (0.5f * scale) + 0.05f;
            for (var k = 0; k < reach.Length; k++)
            {
                var p = surface[k];
                reach[k] = Vector3.DistanceSquared(p, centre) > near * near ? 2f : Reach(Vector3.Transform(p, inverse), direction);
            }

            for (var y = 0; y < ROWS - 1; y++)
            {
                for (var x = 0; x < COLUMNS - 1; x++)
                {
                    var at = (y * COLUMNS) + x;
                    var s = reach[at];
                    if (s > 1.5f)
                        continue;
                    var step = MathF.Max(MathF.Abs(reach[at + 1] - s), MathF.Abs(reach[at + COLUMNS] - s));
                    var cover = Math.Clamp(0.5f + ((1f - s) / MathF.Max(step, 1e-4f)), 0f, 1f);
                    ref var texel = ref pixels[((((y + Y0) * WIDTH) + x) * 4) + (int)paint];
                    texel = Math.Max(texel, (byte)MathF.Round(cover * 255f));
                }
            }
        }
    }

    /// <summary>
    /// How near the line from <paramref name="q"/> along <paramref name="d"/> (both in the ellipsoid's
    /// own space) comes to its middle, in its radii: below 1 it passes through.
    /// </summary>
    private static float Reach(Vector3 q, Vector3 d)
    {
        var t = MathF.Max(0f, -Vector3.Dot(q, d) / MathF.Max(d.LengthSquared(), 1e-12f));
        return (q + (d * t)).Length() / 0.5f;
    }

    /// <summary>The point of the body's mesh at a texture point, interpolated over its facet.</summary>
    private static Vector3 SurfaceAt(float u, float v)
    {
        const int RINGS = MeshLibrary.BODY_RINGS;
        const int SLICES = MeshLibrary.BODY_SLICES;
        var fj = Math.Clamp(u, 0f, 1f) * SLICES;
        var fi = Math.Clamp(v, 0f, 1f) * RINGS;
        var j = Math.Min((int)fj, SLICES - 1);
        var i = Math.Min((int)fi, RINGS - 1);
        var a = fj - j;
        var b = fi - i;
        // The lathe's quad (i, j) is split into (i, j)(i+1, j)(i, j+1) and (i+1, j)(i+1, j+1)(i, j+1).
        var below = Vertex(i + 1, j);
        var aside = Vertex(i, j + 1);
        if (a + b <= 1f)
        {
            var corner = Vertex(i, j);
            return corner + (a * (aside - corner)) + (b * (below - corner));
        }

        var opposite = Vertex(i + 1, j + 1);
        return opposite + ((1f - a) * (below - opposite)) + ((1f - b) * (aside - opposite));
    }

    private static Vector3 Vertex(int i, int j) =>
        MeshLibrary.LatheVertex(MeshLibrary.BodyProfile, i, j, MeshLibrary.BODY_RINGS, MeshLibrary.BODY_SLICES).Position;

    /// <summary>How far in front of the axis the body's surface is at a height and a sideways offset.</summary>
    private static float SurfaceZ(float height, float x)
    {
        // Invert the profile's height by bisection: it rises monotonically with u.
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (MeshLibrary.BodyProfile(mid).Height < height)
                lo = mid;
            else
                hi = mid;
        }

        var r = MeshLibrary.BodyProfile(lo).Radius;
        return MathF.Sqrt(MathF.Max(0f, (r * r) - (x * x)));
    }
}
