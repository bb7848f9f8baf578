// Draws the Nomlings icon, a Nomling's face, and writes it as PNGs from 16 to 512 px, an ICO
// (Windows) and an ICNS (macOS). Run from the repository root:
//
//     dotnet run packaging/icons/make-icons.cs
//
// The face is drawn from signed distances, 8x8 samples a pixel, so every size is sharp; the
// smallest sizes drop the cheeks and the shine and get a thicker outline, so they still read.
// The PNGs go to content/icons/ (the window icon is read from there), the ICO and ICNS beside
// this file. Output is byte-for-byte the same on every run.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var pngFolder = Path.Combine(root, "content", "icons");
var packFolder = Path.Combine(root, "packaging", "icons");
Directory.CreateDirectory(pngFolder);
Directory.CreateDirectory(packFolder);

var pngs = new Dictionary<int, byte[]>();
foreach (var size in sizes)
{
    var png = Png.Encode(size, size, Face.Render(size));
    pngs[size] = png;
    File.WriteAllBytes(Path.Combine(pngFolder, $"nomlings-{size}.png"), png);
}

// Windows shows 16 to 256; PNG entries are fine in an ICO since Vista.
File.WriteAllBytes(Path.Combine(packFolder, "nomlings.ico"), Containers.Ico([.. sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))]));
// macOS: icp4 16, icp5 32, icp6 64, ic07 128, ic08 256, ic09 512 (PNG payloads).
File.WriteAllBytes(Path.Combine(packFolder, "nomlings.icns"), Containers.Icns(
[
    ("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]),
    ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]),
]));
Console.WriteLine($"icons: {sizes.Length} PNGs in {pngFolder}, nomlings.ico and nomlings.icns in {packFolder}");

/// <summary>The face: a round sky-blue Nomling with a dark stroke, two big eyes, rosy cheeks and a smile.</summary>
internal static class Face
{
    private const int SAMPLES = 8;

    private static readonly Vector4 Body = Rgb(0x3F, 0xA7, 0xFF);
    private static readonly Vector4 BodyLight = Rgb(0x8C, 0xCD, 0xFF);
    private static readonly Vector4 Stroke = Rgb(0x15, 0x42, 0x6E);
    private static readonly Vector4 Eye = Rgb(0x1A, 0x14, 0x1F);
    private static readonly Vector4 White = Rgb(0xFF, 0xFF, 0xFF);
    private static readonly Vector4 Cheek = Rgb(0xFF, 0x7A, 0x8A);

    public static Vector4[] Render(int size)
    {
        var small = size <= 24;
        var pixels = new Vector4[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < SAMPLES; sy++)
                {
                    for (var sx = 0; sx < SAMPLES; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / SAMPLES)) / size, (y + ((sy + 0.5f) / SAMPLES)) / size);
                        var c = Shade(p, small);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                sum /= SAMPLES * SAMPLES;
                pixels[(y * size) + x] = sum.W > 0 ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
            }
        }

        return pixels;
    }

    /// <summary>Colour at a point of the unit square (y down), straight alpha.</summary>
    private static Vector4 Shade(Vector2 p, bool small)
    {
        var stroke = small ? 0.075f : 0.045f;
        var body = BodyDistance(p);
        if (body > stroke)
            return Vector4.Zero;
        if (body > 0)
            return Stroke;

        // Lighter at the top, like the game's lit figures.
        var c = Vector4.Lerp(BodyLight, Body, Math.Clamp((p.Y - 0.12f) / 0.5f, 0f, 1f));
        if (!small)
        {
            // A soft shine at the upper left.
            var shine = Ellipse(p, new Vector2(0.35f, 0.26f), new Vector2(0.11f, 0.06f), -0.5f);
            if (shine < 0)
                c = Vector4.Lerp(c, White, 0.55f);
            c = Over(c, Cheek, 0.85f, Ellipse(p, new Vector2(0.28f, 0.64f), new Vector2(0.065f, 0.042f), 0f) < 0);
            c = Over(c, Cheek, 0.85f, Ellipse(p, new Vector2(0.72f, 0.64f), new Vector2(0.065f, 0.042f), 0f) < 0);
        }

        var eyeSize = small ? new Vector2(0.095f, 0.13f) : new Vector2(0.08f, 0.105f);
        var eyeY = small ? 0.50f : 0.51f;
        foreach (var ex in (ReadOnlySpan<float>)[0.37f, 0.63f])
        {
            var centre = new Vector2(ex, eyeY);
            if (Ellipse(p, centre, eyeSize, 0f) < 0)
            {
                c = Eye;
                if (Vector2.Distance(p, centre + new Vector2(-0.025f, -0.04f)) < (small ? 0.035f : 0.03f))
                    c = White;
                if (!small && Vector2.Distance(p, centre + new Vector2(0.028f, 0.035f)) < 0.013f)
                    c = White;
            }
        }

        // The smile: the lower half of a thin ring.
        var mouthCentre = new Vector2(0.5f, small ? 0.64f : 0.645f);
        var ring = MathF.Abs(Vector2.Distance(p, mouthCentre) - (small ? 0.07f : 0.06f)) - (small ? 0.03f : 0.018f);
        if (ring < 0 && p.Y > mouthCentre.Y)
            c = Eye;
        return c;
    }

    /// <summary>A soft pear: a round belly blended into a slightly smaller head.</summary>
    private static float BodyDistance(Vector2 p)
    {
        var belly = Vector2.Distance(p, new Vector2(0.5f, 0.555f)) - 0.35f;
        var head = Vector2.Distance(p, new Vector2(0.5f, 0.40f)) - 0.31f;
        const float k = 0.12f;
        var h = Math.Clamp(0.5f + (0.5f * (head - belly) / k), 0f, 1f);
        return float.Lerp(head, belly, h) - (k * h * (1 - h));
    }

    /// <summary>Roughly the signed distance to an ellipse, in units of its radii (negative inside).</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float angle)
    {
        var d = p - centre;
        var (s, co) = MathF.SinCos(angle);
        var q = new Vector2((d.X * co) + (d.Y * s), (-d.X * s) + (d.Y * co)) / radii;
        return q.Length() - 1f;
    }

    private static Vector4 Over(Vector4 under, Vector4 over, float alpha, bool inside) => inside ? Vector4.Lerp(under, over, alpha) : under;

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}

/// <summary>A minimal RGBA PNG writer: one IDAT, no filters, zlib from the base library.</summary>
internal static class Png
{
    public static byte[] Encode(int width, int height, Vector4[] pixels)
    {
        var raw = new byte[height * ((width * 4) + 1)];
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 4) + 1);
            for (var x = 0; x < width; x++)
            {
                var c = pixels[(y * width) + x];
                var o = row + 1 + (x * 4);
                raw[o] = ToByte(c.X);
                raw[o + 1] = ToByte(c.Y);
                raw[o + 2] = ToByte(c.Z);
                raw[o + 3] = ToByte(c.W);
            }
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }

        return ~crc;
    }
}

/// <summary>ICO and ICNS: both are a table of contents in front of whole PNG files.</summary>
internal static class Containers
{
    public static byte[] Ico((int Size, byte[] Png)[] images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Length);
        var offset = 6 + (16 * images.Length);
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
            w.Write(png);
        return s.ToArray();
    }

    public static byte[] Icns((string Type, byte[] Png)[] images)
    {
        using var s = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        s.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + images.Sum(i => 8 + i.Png.Length));
        s.Write(word);
        foreach (var (type, png) in images)
        {
            s.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            s.Write(word);
            s.Write(png);
        }

        return s.ToArray();
    }
}
