using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Rendering;

/// <summary>The pixels of a saved screenshot, for checks on what was drawn (colours as 0..255).</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Loads a PNG; null when it cannot be read.</summary>
    public static unsafe Picture? Load(string path)
    {
        if (!File.Exists(path))
            return null;
        var image = LoadImage(path);
        if (image.Data is null)
            return null;
        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y), origin top left.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Share of the pixels in a region (top-left origin) that satisfy a test.</summary>
    public double Share(Func<byte, byte, byte, bool> test, int x0 = 0, int y0 = 0, int width = -1, int height = -1)
    {
        width = width < 0 ? Width - x0 : width;
        height = height < 0 ? Height - y0 : height;
        var hits = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var (r, g, b) = At(x, y);
                if (test(r, g, b))
                    hits++;
            }
        }

        return hits / (double)Math.Max(1, width * height);
    }
}
