/*
 * Turns one frame of the UI into the screen that LayoutAudit checks; LayoutTour calls it after
 * letting each screen settle. Take walks the drawables in drawing order, and each one's index
 * becomes its item's order, which the audit uses to tell what lies over what. Texts, backdrops and
 * panels become items on the spot, while buttons are gathered aside and added once each after the
 * walk. Given a path, Marks projects it through the main camera into the same screen pixels.
 * Nothing is kept between calls.
 */
using System.Numerics;
using Nomlings.Engine;
using Tandelo.Components;
using Tandelo.UI;

namespace Tandelo.Layout;

/// <summary>
/// Reads what the UI draws this frame into a <see cref="LayoutScreen"/>: every text as its wrapped
/// lines, every shown button, and the badges and cards things sit on; with the level's path as
/// the main camera shows it, for screens where the world is in play.
/// </summary>
public static class LayoutSnapshot
{
    /// <summary>
    /// Share of the window's area, not of its sides: on 1000x2000 an image of 1,200,000 pixels or
    /// more counts as full screen.
    /// </summary>
    private const float FULL_SCREEN_SHARE = 0.6f;

    public static LayoutScreen Take(GameEngine engine, string name, ITextMeasure measure, SplinePath? path = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(measure);
        var width = engine.Screen.Width;
        var height = engine.Screen.Height;
        var drawables = UILayer.Of(engine).CollectDrawables();
        var items = new List<LayoutItem>();
        var buttons = new Dictionary<Button, (PixelRect Rect, int Order)>();
        for (var order = 0; order < drawables.Count; order++)
        {
            var d = drawables[order];
            var button = d.Graphic.GameObject.GetComponentInParent<Button>();
            // The first graphic drawn under a button fixes its order, so the button sorts no later
            // than its own caption. A button that draws nothing gets no item.
            if (button is not null && !buttons.ContainsKey(button))
                buttons[button] = (button.GetComponent<RectTransform>()?.ScreenRect ?? d.ScreenRect, order);
            switch (d.Graphic)
            {
                case Text { Content.Length: > 0 } text:
                    items.Add(new LayoutItem(NameOf(text.Transform), LayoutItemKind.Text, Lines(text, d, measure), d.ScreenRect, order, text.Transform) { Content = text.Content });
                    break;
                // Must come before the panel case, which turns full-screen images away. A
                // full-screen image that is fainter or has a material matches neither case and is
                // left out, so a translucent shade hides nothing.
                case Image image when button is null && d.Color.A >= 0.9f && image.Material is null && IsFullScreen(d, width, height):
                    items.Add(new LayoutItem(NameOf(image.Transform), LayoutItemKind.Backdrop, d.ScreenRect, d.ScreenRect, order, image.Transform, Covers: true));
                    break;
                case Image image when button is null && IsPanel(image, d, width, height):
                    items.Add(new LayoutItem(NameOf(image.Transform), LayoutItemKind.Panel, d.ScreenRect, d.ScreenRect, order, image.Transform, d.CatchesRays && d.Color.A >= 0.9f));
                    break;
            }
        }

        foreach (var (button, (rect, order)) in buttons)
            items.Add(new LayoutItem(NameOf(button.Transform), LayoutItemKind.Button, rect, rect, order, button.Transform));
        // The buttons were appended last; the audit reads a later item as lying over an earlier
        // one, so the list must be back in drawing order.
        items.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return new LayoutScreen(name, width, height, items) { Path = path is null ? [] : Marks(engine, path) };
    }

    /// <summary>
    /// The "or" patterns bind tighter than &amp;&amp;, so the alpha and size tests apply to all
    /// three sprite choices.
    /// </summary>
    private static bool IsPanel(Image image, in UIDrawable d, int width, int height) =>
        d.Color.A >= 0.3f && image.Sprite is null or UISprites.ROUNDED_RECT or UISprites.CIRCLE && !IsFullScreen(d, width, height);

    private static bool IsFullScreen(in UIDrawable d, int width, int height) =>
        d.ScreenRect.Width * d.ScreenRect.Height >= FULL_SCREEN_SHARE * width * height;

    /// <summary>The text's lines as the window lays them out: wrapped at the box's width, 1.15 sizes apart, placed by the alignment.</summary>
    private static PixelRect Lines(Text text, in UIDrawable d, ITextMeasure measure)
    {
        var size = MathF.Max(1f, text.FontSize * d.ScaleFactor);
        var box = d.ScreenRect;
        var widest = 0f;
        var lines = 0;
        foreach (var paragraph in text.Content.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word too wide for the box still gets a line of its own, unbroken, so the
                // widest line can exceed the box and the audit can report the spill.
                if (line.Length > 0 && measure.Width(candidate, size, text.Font) > box.Width)
                {
                    widest = MathF.Max(widest, measure.Width(line, size, text.Font));
                    lines++;
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            // Closes the paragraph's last line, which the loop never counts; an empty paragraph
            // still takes up one line.
            widest = MathF.Max(widest, measure.Width(line, size, text.Font));
            lines++;
        }

        var blockHeight = size * TextLayout.LINE_HEIGHT * lines;
        var (column, row) = text.Alignment.Placement();
        // Text wider than its box spills by alignment: 260 wide in a box 200 wide at x 100,
        // centred, starts at 70 and sticks out 30 on both sides.
        var x = column switch
        {
            0 => box.X,
            1 => box.X + ((box.Width - widest) / 2f),
            _ => box.XMax - widest,
        };

        // Screen Y runs up: the top row starts at the box's top.
        var y = row switch
        {
            0 => box.YMax - blockHeight,
            1 => box.Y + ((box.Height - blockHeight) / 2f),
            _ => box.Y,
        };
        return new PixelRect(x, y, widest, blockHeight);
    }

    private static List<PathMark> Marks(GameEngine engine, SplinePath path)
    {
        var marks = new List<PathMark>();
        // Without a main camera the path stays empty, and the audit then skips its path checks.
        if (Camera.MainOf(engine) is not { } camera)
            return marks;
        foreach (var disc in LevelDressing.Outline(path))
        {
            var centre = camera.WorldToScreenPoint(disc.Centre);
            // Projecting a second point, one radius along the camera's right, turns the world
            // radius into pixels.
            var side = camera.WorldToScreenPoint(disc.Centre + (camera.Transform.Right * disc.Radius));
            var c = new Vector2(centre.X, centre.Y);
            marks.Add(new PathMark(c, Vector2.Distance(c, new Vector2(side.X, side.Y)), disc.Along));
        }

        return marks;
    }

    /// <summary>
    /// Joins object names from below the root canvas down to the node, leaving out "SafeArea":
    /// SafeArea/Card/Title gives "Card/Title".
    /// </summary>
    private static string NameOf(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Canvas>() is { IsRootCanvas: true })
                break;
            if (at.GameObject.Name != "SafeArea")
                parts.Add(at.GameObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
