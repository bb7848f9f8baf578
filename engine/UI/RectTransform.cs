using System.Numerics;

namespace Nomlings.Engine;

/// <summary>
/// Layout rectangle of a UI object, placed inside its parent's rectangle by anchors, pivot,
/// anchored position and size delta, in canvas units (origin bottom left). The rectangles
/// are computed on demand from the current screen, so a resize or a change of the safe area
/// shows in the next query without any refresh call.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>Point of the rectangle that the anchored position places and that scaling keeps fixed, 0..1.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Fills the parent: anchors at the corners, centred pivot, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Rectangle relative to the pivot, in this object's own (unscaled) canvas units.</summary>
    public PixelRect Rect
    {
        get
        {
            var r = LayoutIn(UILayout.Resolve(Transform.Parent).Layout);
            return new PixelRect(-r.Width * Pivot.X, -r.Height * Pivot.Y, r.Width, r.Height);
        }
    }

    /// <summary>Where the rectangle lies on its canvas, in canvas units, after the scales of its ancestors and itself.</summary>
    public PixelRect CanvasRect => UILayout.Resolve(Transform).CanvasRect;

    /// <summary>Where the rectangle lies on the screen, in pixels from the bottom-left corner.</summary>
    public PixelRect ScreenRect => UILayout.Resolve(Transform).ScreenRect;

    /// <summary>Places this rectangle inside a parent rectangle (both in the parent's layout space).</summary>
    internal PixelRect LayoutIn(PixelRect parent)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var size = new Vector2(parent.Width, parent.Height);
        var lo = origin + (size * AnchorMin);
        var hi = origin + (size * AnchorMax);
        var mySize = hi - lo + SizeDelta;
        var pivotPos = lo + ((hi - lo) * Pivot) + AnchoredPosition;
        var min = pivotPos - (mySize * Pivot);
        return new PixelRect(min.X, min.Y, mySize.X, mySize.Y);
    }
}
