using Nomlings.Desktop.Rendering;
using Nomlings.Engine;

namespace Nomlings.Tests.Window;

/// <summary>Colour tests on screenshots: by hue and saturation, so that lighting and shading do not matter.</summary>
internal static class ScreenCheck
{
    /// <summary>Share of the pixels in a bottom-left-origin screen rectangle whose chroma is near the colour's.</summary>
    public static double ShareLike(Picture picture, Color colour, PixelRect screenRect, double tolerance = 0.045)
    {
        var (x0, y0, w, h) = Clip(picture, screenRect);
        if (w <= 0 || h <= 0)
            return 0;
        var target = Chroma(colour.R * 255f, colour.G * 255f, colour.B * 255f);
        return picture.Share((r, g, b) => Near(Chroma(r, g, b), target, tolerance), x0, y0, w, h);
    }

    /// <summary>Mean absolute difference of two pictures' channels (0..255) over a bottom-left-origin rectangle.</summary>
    public static double Difference(Picture a, Picture b, PixelRect screenRect)
    {
        var (x0, y0, w, h) = Clip(a, screenRect);
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        }

        return sum / Math.Max(1, 3.0 * w * h);
    }

    /// <summary>The whole-pixel shift of <paramref name="b"/> against <paramref name="a"/> that matches best inside a rectangle (+Y up).</summary>
    public static (int X, int Y) BestShift(Picture a, Picture b, PixelRect screenRect, int maxShift)
    {
        var (x0, y0, w, h) = Clip(a, screenRect);
        var best = (X: 0, Y: 0);
        var bestDiff = double.MaxValue;
        for (var dy = -maxShift; dy <= maxShift; dy++)
        {
            for (var dx = -maxShift; dx <= maxShift; dx++)
            {
                double sum = 0;
                for (var y = y0 + maxShift; y < y0 + h - maxShift; y += 2)
                {
                    for (var x = x0 + maxShift; x < x0 + w - maxShift; x += 2)
                    {
                        var (r1, g1, b1) = a.At(x, y);
                        var (r2, g2, b2) = b.At(x + dx, y + dy);
                        sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                    }
                }

                if (sum < bestDiff)
                {
                    bestDiff = sum;
                    // Picture rows run down; screen Y runs up.
                    best = (dx, -dy);
                }
            }
        }

        return best;
    }

    /// <summary>The widest range (0..255) any one channel spans inside a bottom-left-origin rectangle: how much there is to see.</summary>
    public static int Spread(Picture picture, PixelRect screenRect)
    {
        var (x0, y0, w, h) = Clip(picture, screenRect);
        if (w <= 0 || h <= 0)
            return 0;
        int[] lo = [255, 255, 255], hi = [0, 0, 0];
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = picture.At(x, y);
                Span<int> c = [r, g, b];
                for (var i = 0; i < 3; i++)
                {
                    lo[i] = Math.Min(lo[i], c[i]);
                    hi[i] = Math.Max(hi[i], c[i]);
                }
            }
        }

        return Math.Max(hi[0] - lo[0], Math.Max(hi[1] - lo[1], hi[2] - lo[2]));
    }

    /// <summary>How many different colours (in 16 steps a channel) the picture holds in a fair number of pixels.</summary>
    public static int DistinctColours(Picture picture, double minShare = 0.002)
    {
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                var (r, g, b) = picture.At(x, y);
                var key = ((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        var total = (picture.Width / 2) * (picture.Height / 2);
        return counts.Values.Count(c => c >= total * minShare);
    }

    /// <summary>A square of <paramref name="half"/> pixels each side around a screen point (bottom-left origin).</summary>
    public static PixelRect Around(float x, float y, float half) => new(x - half, y - half, 2 * half, 2 * half);

    private static (int X, int Y, int Width, int Height) Clip(Picture picture, PixelRect r)
    {
        // Screen rectangles start at the bottom left; pictures at the top left.
        var x0 = Math.Clamp((int)MathF.Floor(r.X), 0, picture.Width);
        var x1 = Math.Clamp((int)MathF.Ceiling(r.X + r.Width), 0, picture.Width);
        var top = Math.Clamp((int)MathF.Floor(picture.Height - r.Y - r.Height), 0, picture.Height);
        var bottom = Math.Clamp((int)MathF.Ceiling(picture.Height - r.Y), 0, picture.Height);
        return (x0, top, x1 - x0, bottom - top);
    }

    private static (float R, float G, float Sat) Chroma(float r, float g, float b)
    {
        var sum = MathF.Max(1f, r + g + b);
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        return (r / sum, g / sum, max <= 0f ? 0f : (max - min) / max);
    }

    private static bool Near((float R, float G, float Sat) a, (float R, float G, float Sat) b, double tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.Sat - b.Sat) <= tolerance * 6;
}
