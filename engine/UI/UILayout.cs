using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Per-axis scale and offset: how a layout space maps into canvas units.</summary>
internal readonly record struct UIMapping(Vector2 Scale, Vector2 Offset)
{
    public static readonly UIMapping Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => (p * Scale) + Offset;

    /// <summary>This mapping after a scaling by <paramref name="k"/> about <paramref name="pivot"/> of the inner space.</summary>
    public UIMapping ScaledAbout(Vector2 pivot, Vector2 k) => new(k * Scale, Apply(pivot - (pivot * k)));

    public PixelRect Apply(PixelRect r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        var b = Apply(new Vector2(r.XMax, r.YMax));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>
/// The resolved layout of one node of a UI tree: its rectangle in its own layout space, the
/// mapping of that space into canvas units and the canvas it belongs to.
/// </summary>
internal readonly record struct UINode(PixelRect Layout, UIMapping ToCanvas, Canvas? Canvas)
{
    public float ScaleFactor => Canvas?.ScaleFactor ?? 1f;

    public PixelRect CanvasRect => ToCanvas.Apply(Layout);

    public PixelRect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var s = ScaleFactor;
            return new PixelRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }
}

/// <summary>Computes UI rectangles from the root canvas down.</summary>
internal static class UILayout
{
    /// <summary>The layout of a transform, walking up to its root canvas (or the screen when there is none).</summary>
    public static UINode Resolve(Transform? t)
    {
        if (t is null)
        {
            var engine = GameEngine.Current;
            return new UINode(new PixelRect(0, 0, engine.Screen.Width, engine.Screen.Height), UIMapping.Identity, null);
        }

        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
            return RootNode(canvas);
        return Child(Resolve(t.Parent), t.GameObject);
    }

    public static UINode RootNode(Canvas canvas)
    {
        var size = canvas.Size;
        return new UINode(new PixelRect(0, 0, size.X, size.Y), UIMapping.Identity, canvas);
    }

    /// <summary>The layout of a child object, given its parent's.</summary>
    public static UINode Child(in UINode parent, GameObject go)
    {
        var rt = go.RectTransform;
        if (rt is null)
            return parent;
        var layout = rt.LayoutIn(parent.Layout);
        var pivot = new Vector2(layout.X + (layout.Width * rt.Pivot.X), layout.Y + (layout.Height * rt.Pivot.Y));
        var s = go.Transform.LocalScale;
        var mapping = s.X == 1f && s.Y == 1f ? parent.ToCanvas : parent.ToCanvas.ScaledAbout(pivot, new Vector2(s.X, s.Y));
        return new UINode(layout, mapping, parent.Canvas);
    }
}
