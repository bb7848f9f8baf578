using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Sprite pictures by name: "sprites/NAME.png" under the content folder when it exists, else a
/// built-in shape drawn from a distance field ("Circle", "RoundedRect", "Star", "Hand", "SoftDot"),
/// else a plain white square.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    public const string SOFT_DOT = "SoftDot";
    public const string ROUNDED_RECT = "RoundedRect";

    private const int SIZE = 128;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _files = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;
    private readonly Logger _log;

    public TextureLibrary(string? contentRoot, Logger log)
    {
        _contentRoot = contentRoot;
        _log = log;
        White = Build(static (_, _) => 1f, smooth: false);
        _textures[SOFT_DOT] = Build(static (x, y) =>
        {
            var d = MathF.Sqrt((x * x) + (y * y));
            var t = Math.Clamp(1f - d, 0f, 1f);
            return t * t * (3f - (2f * t));
        });
    }

    public Texture2D White { get; }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return White;
        if (_textures.TryGetValue(name, out var t))
            return t;
        t = LoadFile(name) ?? BuiltIn(name) ?? White;
        _textures[name] = t;
        return t;
    }

    /// <summary>Whether the content folder has a picture file for this sprite.</summary>
    public bool HasFile(string? name) => FilePath(name) is not null;

    private string? FilePath(string? name)
    {
        if (_contentRoot is null || string.IsNullOrEmpty(name))
            return null;
        if (_files.TryGetValue(name, out var known))
            return known;
        var path = Path.Combine(_contentRoot, "sprites", name + ".png");
        known = File.Exists(path) ? path : null;
        _files[name] = known;
        return known;
    }

    private Texture2D? LoadFile(string name)
    {
        var path = FilePath(name);
        if (path is null)
            return null;
        var image = LoadImage(path);
        var texture = image.Width > 0 ? WithMipmaps(image) : default;
        UnloadImage(image);
        if (texture.Id == 0)
        {
            _log.Warning($"[Renderer]: sprite file '{path}' could not be loaded.");
            return null;
        }

        return texture;
    }

    private Texture2D? BuiltIn(string name)
    {
        Func<float, float, float>? coverage = name switch
        {
            "Circle" => static (x, y) => Edge(MathF.Sqrt((x * x) + (y * y)) - 0.96f),
            ROUNDED_RECT => static (x, y) => Edge(RoundedBox(x, y, 0.96f, 0.96f, 0.3f)),
            "Star" => static (x, y) => Edge(Star(x, y)),
            "Hand" => static (x, y) => Edge(Hand(x, y)),
            _ => null,
        };
        return coverage is null ? null : Build(coverage);
    }

    /// <summary>Rasterises a coverage function over -1..1 into a white texture with that alpha.</summary>
    private static unsafe Texture2D Build(Func<float, float, float> coverage, bool smooth = true)
    {
        var image = new Image
        {
            Data = MemAlloc(SIZE * SIZE * 4),
            Width = SIZE,
            Height = SIZE,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var pixels = (byte*)image.Data;
        for (var j = 0; j < SIZE; j++)
        {
            for (var i = 0; i < SIZE; i++)
            {
                // Image rows run top to bottom; shapes are authored with +y up.
                var x = (((i + 0.5f) / SIZE) * 2f) - 1f;
                var y = 1f - (((j + 0.5f) / SIZE) * 2f);
                var a = Math.Clamp(coverage(x, y), 0f, 1f);
                var p = pixels + (((j * SIZE) + i) * 4);
                p[0] = 255;
                p[1] = 255;
                p[2] = 255;
                p[3] = (byte)(a * 255f);
            }
        }

        var texture = smooth ? WithMipmaps(image) : LoadTextureFromImage(image);
        UnloadImage(image);
        return texture;
    }

    /// <summary>
    /// A trilinear texture whose mipmaps are made here, on the CPU: the driver's own mipmap
    /// generation costs a tenth of a second at start-up on software GL, and ours a millisecond.
    /// </summary>
    internal static Texture2D WithMipmaps(Image image)
    {
        var copy = ImageCopy(image);
        ImageMipmaps(ref copy);
        var texture = LoadTextureFromImage(copy);
        UnloadImage(copy);
        if (texture.Id != 0)
            SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // Distance fields, negative inside; one texel of soft edge.
    private static float Edge(float distance) => Math.Clamp(0.5f - (distance * SIZE / 2f), 0f, 1f);

    private static float RoundedBox(float x, float y, float hx, float hy, float r)
    {
        var qx = MathF.Abs(x) - hx + r;
        var qy = MathF.Abs(y) - hy + r;
        var outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float Capsule(float x, float y, Vector2 a, Vector2 b, float r)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - r;
    }

    private static float Star(float x, float y)
    {
        // Five points: radius swings between inner and outer with the angle.
        var angle = MathF.Atan2(x, y);
        var sector = MathF.Tau / 5f;
        var local = MathF.Abs((((angle % sector) + sector) % sector) - (sector / 2f)) / (sector / 2f);
        var radius = 0.42f + (0.53f * (1f - local) * (1f - local));
        return (MathF.Sqrt((x * x) + (y * y)) - radius) * 0.6f;
    }

    private static float Hand(float x, float y)
    {
        // A pointing hand: palm, raised index finger, tucked fingers and a thumb.
        var palm = RoundedBox(x + 0.02f, y + 0.38f, 0.42f, 0.4f, 0.22f);
        var index = Capsule(x, y, new Vector2(-0.12f, -0.1f), new Vector2(-0.12f, 0.82f), 0.15f);
        var thumb = Capsule(x, y, new Vector2(-0.36f, -0.35f), new Vector2(-0.68f, -0.02f), 0.13f);
        return MathF.Min(palm, MathF.Min(index, thumb));
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Id != White.Id)
                UnloadTexture(t);
        }

        UnloadTexture(White);
        _textures.Clear();
    }
}
