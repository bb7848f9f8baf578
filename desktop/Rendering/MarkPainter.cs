using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using Tandelo.Configs;
using static Raylib_cs.Raylib;
using Color = Nomlings.Engine.Color;
using Image = Raylib_cs.Image;
using Material = Nomlings.Engine.Material;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Draws the colour-blind marks: a white shape with a dark rim on a Nomling's belly, always facing
/// the camera, so it reads on every body colour and whichever way the Nomling walks. A body whose
/// material carries no mark gets nothing, so with symbols off the figures are untouched.
/// </summary>
internal sealed class MarkPainter : IDisposable
{
    /// <summary>World units across a mark, at scale 1.</summary>
    public const float SIZE = 0.5f;

    private const int TEXELS = 96;
    private const float RIM = 0.16f;

    // On the body's axis, below the face, and far enough towards the camera that no part of the body
    // (the head leans towards a camera looking down) stands in front of it.
    private const float HEIGHT = 0.33f;
    private const float STANDOFF = 1.2f;

    private static readonly Color Ink = new(0.1f, 0.08f, 0.12f);

    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<NomlingMark>().Length];
    private readonly List<(Vector3 Centre, float Size, NomlingMark Mark, float Alpha)> _queued = [];
    private Vector3 _right = Vector3.UnitX;
    private Vector3 _up = Vector3.UnitY;
    private Vector3 _toCamera = -Vector3.UnitZ;

    /// <summary>The camera's axes for this frame's marks.</summary>
    public void SetView(Vector3 right, Vector3 up, Vector3 forward)
    {
        _right = right;
        _up = up;
        _toCamera = -forward;
    }

    /// <summary>Queues the mark of <paramref name="material"/>, if it has one, for a body posed by <paramref name="body"/>.</summary>
    public void Queue(Material? material, in Matrix4x4 body, float scale, float alpha = 1f)
    {
        if (NomlingMarks.Of(material) is not { } mark)
            return;
        var centre = Vector3.Transform(new Vector3(0f, HEIGHT, 0f), body) + (_toCamera * (STANDOFF * scale));
        _queued.Add((centre, SIZE * scale, mark, alpha));
    }

    /// <summary>Draws the queued marks over what is already drawn, without writing depth.</summary>
    public void Flush()
    {
        if (_queued.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var (centre, size, mark, alpha) in _queued)
        {
            var r = _right * (size * 0.5f);
            var u = _up * (size * 0.5f);
            Immediate.Quad(Texture(mark).Id, centre - r - u, centre + r - u, centre + r + u, centre - r + u, Color.White.WithAlpha(alpha).ToRl());
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _queued.Clear();
    }

    private Texture2D Texture(NomlingMark mark)
    {
        ref var t = ref _textures[(int)mark];
        if (t.Id == 0)
            t = Build(Shape(mark));
        return t;
    }

    /// <summary>Signed distance to the mark's outline over -1..1, negative inside.</summary>
    public static Func<float, float, float> Shape(NomlingMark mark) => mark switch
    {
        NomlingMark.Circle => static (x, y) => Length(x, y) - 0.6f,
        NomlingMark.Triangle => static (x, y) => Triangle(x, y + 0.12f, 0.62f),
        NomlingMark.Square => static (x, y) => Box(x, y, 0.52f, 0.52f, 0.06f),
        NomlingMark.Diamond => static (x, y) => ((MathF.Abs(x) * 0.85f) + MathF.Abs(y) - 0.74f) * 0.7f,
        NomlingMark.Star => static (x, y) => Star(x, y + 0.04f),
        NomlingMark.Heart => static (x, y) => Heart(x / 1.45f, (y + 0.62f) / 1.45f) * 1.45f,
        NomlingMark.Cross => static (x, y) => MathF.Min(Box(x, y, 0.66f, 0.2f, 0.04f), Box(x, y, 0.2f, 0.66f, 0.04f)),
        NomlingMark.Hexagon => static (x, y) => Hexagon(x, y, 0.58f),
        _ => static (x, y) => MathF.Abs(Length(x, y) - 0.44f) - 0.17f,
    };

    private static unsafe Texture2D Build(Func<float, float, float> distance)
    {
        var image = new Image
        {
            Data = MemAlloc(TEXELS * TEXELS * 4),
            Width = TEXELS,
            Height = TEXELS,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var pixels = (byte*)image.Data;
        for (var j = 0; j < TEXELS; j++)
        {
            for (var i = 0; i < TEXELS; i++)
            {
                var x = (((i + 0.5f) / TEXELS) * 2f) - 1f;
                var y = 1f - (((j + 0.5f) / TEXELS) * 2f);
                var d = distance(x, y);
                var outer = Edge(d - RIM);
                var fill = Edge(d);
                var c = Color.Lerp(Ink, Color.White, fill);
                var p = pixels + (((j * TEXELS) + i) * 4);
                p[0] = (byte)(c.R * 255f);
                p[1] = (byte)(c.G * 255f);
                p[2] = (byte)(c.B * 255f);
                p[3] = (byte)(outer * 255f);
            }
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static float Edge(float distance) => Math.Clamp(0.5f - (distance * TEXELS / 3f), 0f, 1f);

    private static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    private static float Box(float x, float y, float hx, float hy, float r)
    {
        var qx = MathF.Abs(x) - hx + r;
        var qy = MathF.Abs(y) - hy + r;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Triangle(float x, float y, float r)
    {
        // An equilateral triangle pointing up, its centre at the origin.
        const float k = 1.7320508f;
        x = MathF.Abs(x) - r;
        y += r / k;
        if (x + (k * y) > 0f)
            (x, y) = ((x - (k * y)) / 2f, ((-k * x) - y) / 2f);
        x -= Math.Clamp(x, -2f * r, 0f);
        return -Length(x, y) * MathF.Sign(y);
    }

    private static float Star(float x, float y)
    {
        var angle = MathF.Atan2(x, y);
        var sector = MathF.Tau / 5f;
        var local = MathF.Abs((((angle % sector) + sector) % sector) - (sector / 2f)) / (sector / 2f);
        var radius = 0.34f + (0.46f * (1f - local) * (1f - local));
        return (Length(x, y) - radius) * 0.6f;
    }

    private static float Heart(float x, float y)
    {
        x = MathF.Abs(x);
        if (y + x > 1f)
            return Length(x - 0.25f, y - 0.75f) - (MathF.Sqrt(2f) / 4f);
        var m = MathF.Max(x + y, 0f) * 0.5f;
        var a = ((x * x) + ((y - 1f) * (y - 1f)));
        var b = ((x - m) * (x - m)) + ((y - m) * (y - m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(x - y);
    }

    private static float Hexagon(float x, float y, float r)
    {
        const float kx = -0.866025404f, ky = 0.5f, kz = 0.577350269f;
        x = MathF.Abs(x);
        y = MathF.Abs(y);
        var dot = MathF.Min((kx * x) + (ky * y), 0f) * 2f;
        x -= dot * kx;
        y -= dot * ky;
        x -= Math.Clamp(x, -kz * r, kz * r);
        y -= r;
        return Length(x, y) * MathF.Sign(y);
    }

    public void Dispose()
    {
        foreach (var t in _textures)
        {
            if (t.Id != 0)
                UnloadTexture(t);
        }
    }
}
