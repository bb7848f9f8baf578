using System.Globalization;
using System.Numerics;
using Nomlings.Engine;
using Tandelo.UI;

namespace Tandelo.Layout;

public enum LayoutItemKind
{
    Text,
    Button,

    /// <summary>A badge, pill or card: a drawn shape that other things sit on.</summary>
    Panel,

    /// <summary>An opaque picture filling the screen (a loading screen's ground): it hides what lies under it and is not checked itself.</summary>
    Backdrop,
}

/// <summary>One thing on screen the layout must keep clear and whole, in screen pixels from the bottom left.</summary>
/// <param name="Rect">Where it shows: for a text the lines as drawn, else its rectangle.</param>
/// <param name="Box">Its layout rectangle (a text's lines may spill out of it).</param>
/// <param name="Order">Drawing order: later covers earlier.</param>
/// <param name="Covers">An opaque panel that catches touches: what lies under it is hidden, not overlapped.</param>
public sealed record LayoutItem(string Name, LayoutItemKind Kind, PixelRect Rect, PixelRect Box, int Order, Transform Node, bool Covers = false)
{
    public string? Content { get; init; }

    public override string ToString() => Kind switch
    {
        LayoutItemKind.Text => $"text \"{Content}\" ({Name})",
        LayoutItemKind.Button => $"button {Name}",
        _ => $"panel {Name}",
    };
}

/// <summary>A stretch of the level's path on screen: a disc at a share of its length (0 the gate, 1 the danger pad).</summary>
public readonly record struct PathMark(Vector2 Centre, float Radius, float Along);

/// <summary>What one screen shows at one window size.</summary>
public sealed record LayoutScreen(string Name, int Width, int Height, IReadOnlyList<LayoutItem> Items)
{
    /// <summary>The level's path where the screen shows the world in play; empty where it does not.</summary>
    public IReadOnlyList<PathMark> Path { get; init; } = [];
}

/// <summary>
/// Checks a laid-out screen: no text or button cut by the window's edge or spilling out of its
/// box, none lying over another (a button's own caption and face, a drop shadow under its text,
/// and whatever an opaque pop-up covers aside), and the level's path whole on screen with no
/// UI on it.
/// </summary>
public static class LayoutAudit
{
    private const float TOLERANCE = 1f;

    public static List<string> Problems(LayoutScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var problems = new List<string>();
        var items = screen.Items;
        var hidden = items.Select(i => items.Any(p => Hides(p, i))).ToArray();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (hidden[i] || item.Kind == LayoutItemKind.Backdrop)
                continue;
            if (Cut(item.Rect, screen.Width, screen.Height) is { } edge)
                problems.Add($"{item} is cut by the {edge} edge ({Describe(item.Rect)} on {screen.Width}x{screen.Height})");
            if (item.Kind == LayoutItemKind.Text && !Inside(item.Rect, item.Box))
                problems.Add($"{item} spills out of its box ({Describe(item.Rect)} in {Describe(item.Box)})");
        }

        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                if (hidden[i] || hidden[j] || items[i].Kind == LayoutItemKind.Backdrop || items[j].Kind == LayoutItemKind.Backdrop || !Overlap(items[i].Rect, items[j].Rect) || Belong(items[i], items[j]) || IsShadow(items[i], items[j]))
                    continue;
                problems.Add($"{items[j]} lies over {items[i]}");
            }
        }

        CheckPath(screen, hidden, problems);
        return problems;
    }

    private static void CheckPath(LayoutScreen screen, bool[] hidden, List<string> problems)
    {
        if (screen.Path.Count == 0)
            return;
        var off = screen.Path.Where(m => m.Centre.X - m.Radius < -TOLERANCE || m.Centre.Y - m.Radius < -TOLERANCE
            || m.Centre.X + m.Radius > screen.Width + TOLERANCE || m.Centre.Y + m.Radius > screen.Height + TOLERANCE).ToList();
        if (off.Count > 0)
            problems.Add($"the path leaves the screen {Stretch(off)} (path {Describe(PathBounds(screen.Path))} on {screen.Width}x{screen.Height})");
        for (var i = 0; i < screen.Items.Count; i++)
        {
            var item = screen.Items[i];
            if (hidden[i] || item.Kind == LayoutItemKind.Backdrop)
                continue;
            var under = screen.Path.Where(m => Touches(item.Rect, m)).ToList();
            if (under.Count > 0)
                problems.Add($"{item} covers the path {Stretch(under)}");
        }
    }

    /// <summary>The screen rectangle the path's marks take.</summary>
    public static PixelRect PathBounds(IReadOnlyList<PathMark> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0)
            return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var m in path)
        {
            min = Vector2.Min(min, m.Centre - new Vector2(m.Radius));
            max = Vector2.Max(max, m.Centre + new Vector2(m.Radius));
        }

        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static string Stretch(List<PathMark> marks)
    {
        var from = marks.Min(m => m.Along);
        var to = marks.Max(m => m.Along);
        string At(float a) => a <= 0f ? "its start" : a >= 1f ? "its end" : a.ToString("P0", CultureInfo.InvariantCulture);
        return from == to ? $"at {At(from)}" : $"from {At(from)} to {At(to)}";
    }

    private static bool Hides(LayoutItem cover, LayoutItem item) =>
        cover.Covers && cover.Order > item.Order && !IsAncestor(cover.Node, item.Node) && Overlap(cover.Rect, item.Rect);

    /// <summary>Parts of one thing: one inside the other, or both in the same button.</summary>
    private static bool Belong(LayoutItem a, LayoutItem b) =>
        IsAncestor(a.Node, b.Node) || IsAncestor(b.Node, a.Node) || (ButtonOf(a.Node) is { } button && button == ButtonOf(b.Node));

    private static bool IsShadow(LayoutItem a, LayoutItem b) =>
        a.Kind == LayoutItemKind.Text && b.Kind == LayoutItemKind.Text && a.Content == b.Content && Shared(a.Rect, b.Rect) > 0.7f;

    private static Transform? ButtonOf(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Button>() is not null)
                return at;
        }

        return null;
    }

    private static bool IsAncestor(Transform ancestor, Transform t)
    {
        for (var at = t.Parent; at is not null; at = at.Parent)
        {
            if (at == ancestor)
                return true;
        }

        return false;
    }

    private static string? Cut(PixelRect r, int width, int height) =>
        r.X < -TOLERANCE ? "left" : r.XMax > width + TOLERANCE ? "right" : r.Y < -TOLERANCE ? "bottom" : r.YMax > height + TOLERANCE ? "top" : null;

    private static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X - TOLERANCE && inner.Y >= outer.Y - TOLERANCE && inner.XMax <= outer.XMax + TOLERANCE && inner.YMax <= outer.YMax + TOLERANCE;

    /// <summary>Whether two rectangles share more than a hairline.</summary>
    public static bool Overlap(PixelRect a, PixelRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > TOLERANCE && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > TOLERANCE;

    // The overlap's share of the smaller rectangle.
    private static float Shared(PixelRect a, PixelRect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        var smaller = MathF.Min(a.Width * a.Height, b.Width * b.Height);
        return w <= 0 || h <= 0 || smaller <= 0 ? 0f : w * h / smaller;
    }

    private static bool Touches(PixelRect r, PathMark m)
    {
        var nearest = Vector2.Clamp(m.Centre, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));
        return Vector2.DistanceSquared(nearest, m.Centre) < (m.Radius - TOLERANCE) * (m.Radius - TOLERANCE);
    }

    private static string Describe(PixelRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"x {r.X:0}..{r.XMax:0}, y {r.Y:0}..{r.YMax:0}");
}
