using System.Numerics;

namespace Tandelo.AppManagers;

/// <summary>The part of the view the level's path must stay in, as viewport fractions (0..1 from the bottom left).</summary>
public readonly record struct ViewportArea(float Left, float Bottom, float Right, float Top)
{
    public static readonly ViewportArea Whole = new(0f, 0f, 1f, 1f);

    public float Width => Right - Left;

    public float Height => Top - Bottom;
}

/// <summary>
/// How the orthographic main camera frames the level on a screen of any shape. The portrait
/// reference view (its size on a 1080 × 1920 screen) is shown whole, as a column in the middle of a
/// wider window or with more ground above and below on a taller one; if the path would still
/// reach under the screen's bands of UI, the view widens and slides just enough to hold it.
/// </summary>
public static class CameraFraming
{
    public const float REFERENCE_ASPECT = 1080f / 1920f;

    /// <summary>The size that shows the whole reference view on a screen of <paramref name="aspect"/> (width ÷ height).</summary>
    public static float ColumnSize(float referenceSize, float aspect) =>
        aspect <= 0f ? referenceSize : referenceSize * MathF.Max(1f, REFERENCE_ASPECT / aspect);

    /// <summary>
    /// Size and slide (along the camera's right and up, in world units) that keep the rectangle
    /// <paramref name="min"/>..<paramref name="max"/> (the path in the camera's plane, relative to its unslid
    /// position) inside <paramref name="area"/>, never showing less than the reference view.
    /// </summary>
    public static (float Size, Vector2 Slide) Fit(float referenceSize, float aspect, Vector2 min, Vector2 max, ViewportArea area)
    {
        var size = ColumnSize(referenceSize, aspect);
        if (aspect <= 0f || area.Width <= 0f || area.Height <= 0f || min.X > max.X || min.Y > max.Y)
            return (size, Vector2.Zero);

        // The view spans 2·size·aspect across and 2·size up; the area is a share of each.
        size = MathF.Max(size, (max.X - min.X) / (2f * aspect * area.Width));
        size = MathF.Max(size, (max.Y - min.Y) / (2f * area.Height));
        var halfWidth = size * aspect;
        var slide = new Vector2(
            Slide(min.X, max.X, ((area.Left * 2f) - 1f) * halfWidth, ((area.Right * 2f) - 1f) * halfWidth),
            Slide(min.Y, max.Y, ((area.Bottom * 2f) - 1f) * size, ((area.Top * 2f) - 1f) * size));
        return (size, slide);
    }

    // The smallest slide s with low + s <= min and max <= high + s; none when the span already fits.
    private static float Slide(float min, float max, float low, float high)
    {
        var least = max - high;
        var most = min - low;
        return least > most ? (least + most) / 2f : Math.Clamp(0f, least, most);
    }
}
