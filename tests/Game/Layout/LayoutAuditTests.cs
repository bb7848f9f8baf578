/*
 * Checks the layout audit, which looks at a screen and lists texts or panels that overlap, spill
 * out of their boxes or are cut by an edge. Build turns a scene name into a small UI tree, a
 * snapshot reads that tree into items, and the audit returns its problems as sentences. The path
 * test skips the tree reading and hands the audit a screen made by hand, so its numbers can be
 * followed exactly. Text widths come from an estimate, whose own limits are tested here too.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Tandelo.Layout;
using Tandelo.UI;
using static Nomlings.Tests.Engine.UI.UIFixture;

namespace Nomlings.Tests.Game.Layout;

/// <summary>Small UI trees on the 1080 × 1920 reference screen (one canvas unit a pixel), read and checked.</summary>
public sealed class LayoutAuditTests : IDisposable
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private readonly TestHost _t = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// Field initialisers run before this body, so the test host already exists when the canvas is
    /// built.
    /// </summary>
    public LayoutAuditTests() => _canvas = Canvas();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The second value is a piece of the expected problem, and one of zero length means the scene
    /// must be reported clean. Several pairs differ in one respect only, to mark where an overlap
    /// stops being intended.
    /// </summary>
    [Theory]
    [InlineData("caption on its button", "")]
    [InlineData("two titles on one spot", "lies over")]
    [InlineData("a drop shadow under its text", "")]
    [InlineData("a button past the right edge", "cut by the right edge")]
    [InlineData("a card past the top", "cut by the top edge")]
    [InlineData("a long text in a short box", "spills out of its box")]
    [InlineData("a drop-down over the title", "")]
    [InlineData("a row of the drop-down over another", "lies over")]
    [InlineData("a loading screen over the menu", "")]
    [InlineData("texts side by side in wide boxes", "")]
    public void Finds_what_overlaps_spills_or_is_cut_and_nothing_else(string scene, string expected)
    {
        Build(scene);

        var problems = LayoutAudit.Problems(LayoutSnapshot.Take(_t.Engine, scene, new EstimatedTextMeasure()));

        if (expected.Length == 0)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_off_the_screen_or_under_a_badge_is_reported_with_where_along_it()
    {
        var badge = Box(_canvas.Transform, "Badge", new Vector2(0.5f, 1f), new Vector2(400, 100));
        // The badge spans x 340 to 740 and y 1800 to 1900, with y growing upwards.
        var item = new LayoutItem("Badge", LayoutItemKind.Panel, new PixelRect(340, 1800, 400, 100), new PixelRect(340, 1800, 400, 100), 0, badge.Transform);
        // Each mark has a centre, a radius of 40 and a position along the path from 0 to 1. The
        // first reaches up to 1820, which is 20 into the badge, and the last reaches x 1110 on a
        // screen 1080 wide.
        PathMark[] path = [new(new Vector2(540, 1780), 40, 0f), new(new Vector2(540, 900), 40, 0.5f), new(new Vector2(1070, 200), 40, 1f)];

        var problems = LayoutAudit.Problems(new LayoutScreen("round", 1080, 1920, [item]) { Path = path });

        Assert.Equal(2, problems.Count);
        Assert.StartsWith("the path leaves the screen at its end", problems[0], StringComparison.Ordinal);
        Assert.Equal("panel Badge covers the path at its start", problems[1]);
        // The bounds include the radius: x runs from 540 - 40 = 500 to 1070 + 40 = 1110, a width
        // of 610, and y from 200 - 40 = 160 to 1780 + 40 = 1820, a height of 1660.
        Assert.Equal(new PixelRect(500, 160, 610, 1660), LayoutAudit.PathBounds(path));
    }

    [Theory]
    [InlineData("PLAY", 110f)]
    [InlineData("Match the colours, clear the path!", 56f)]
    public void Estimated_widths_grow_with_size_and_letters(string text, float size)
    {
        var measure = new EstimatedTextMeasure();
        var width = measure.Width(text, size, null);

        // Bounds the average letter width as a share of the font size: PLAY at 110 must come out
        // between 176 and 352 units.
        Assert.InRange(width / (text.Length * size), 0.4f, 0.8f);
        // Half the size must give half the width, to one decimal place.
        Assert.Equal(2 * measure.Width(text, size / 2, null), measure.Width(text, size, null), 1);
        Assert.True(measure.Width(text + "W", size, null) > width);
    }

    private void Build(string scene)
    {
        var root = _canvas.Transform;
        switch (scene)
        {
            case "caption on its button":
                Caption(ButtonAt(root, "Play", Middle, new Vector2(600, 200)).GameObject, "PLAY", 110);
                break;
            case "two titles on one spot":
                Caption(Box(root, "Title", Middle, new Vector2(900, 200)), "Nomlings", 150);
                Caption(Box(root, "Other", Middle, new Vector2(900, 200)), "Welcome", 150);
                break;
            case "a drop shadow under its text":
                var title = Box(root, "Title", Middle, new Vector2(900, 200));
                // The shadow is a child of the title and is created before the title's own text,
                // so it comes earlier among the children. The small offset and the equal wording
                // are what set this scene apart from two titles on one spot.
                var shadow = Box(title.Transform, "Shadow", Middle, new Vector2(900, 200));
                shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(6, -8);
                Caption(shadow, "Nomlings", 150);
                Caption(title, "Nomlings", 150);
                break;
            case "a button past the right edge":
                // Anchored on the right edge itself, so part of the 300 wide button falls outside
                // the screen.
                ButtonAt(root, "Money", new Vector2(1f, 0.5f), new Vector2(300, 120));
                break;
            case "a card past the top":
                ImageOn(Box(root, "Card", new Vector2(0.5f, 1f), new Vector2(800, 600))).Sprite = UISprites.ROUNDED_RECT;
                break;
            case "a long text in a short box":
                // The hint has 42 characters. Even at 0.4 of the font size each, that is about
                // 1008 units for a box 400 wide, so it needs several lines of size 60 in a height
                // of 80.
                Caption(Box(root, "Hint", Middle, new Vector2(400, 80)), "Drag a Nomling onto one of the same colour", 60);
                break;
            case "a drop-down over the title":
            case "a row of the drop-down over another":
                Caption(Box(root, "Title", Middle, new Vector2(900, 200)), "Nomlings", 150);
                var menu = Box(root, "Menu", Middle, new Vector2(500, 400));
                // The face is nearly opaque and takes raycasts, and it comes after the title, so
                // the menu counts as lying over it on purpose.
                var face = ImageOn(menu, new Color(0.1f, 0.1f, 0.2f, 0.96f));
                face.Sprite = UISprites.ROUNDED_RECT;
                face.RaycastTarget = true;
                var sound = ButtonAt(menu.Transform, "Sound", new Vector2(0.5f, 0.75f), new Vector2(400, 120));
                Caption(sound.GameObject, "Sound", 50);
                // The rows are 120 high in a menu 400 high. Anchors 0.75 and 0.25 put them 200
                // apart, which clears them; 0.75 and 0.6 put them only 60 apart, so they overlap.
                var rate = ButtonAt(menu.Transform, "Rate", new Vector2(0.5f, scene == "a drop-down over the title" ? 0.25f : 0.6f), new Vector2(400, 120));
                Caption(rate.GameObject, "Rate us", 50);
                break;
            case "a loading screen over the menu":
                Caption(Box(root, "Title", Middle, new Vector2(900, 200)), "Nomlings", 150);
                ButtonAt(root, "Play", Middle, new Vector2(600, 200));
                // The higher sort order puts this canvas, with its full-screen background, above
                // the title and the button, so texts that share a spot across the two canvases are
                // not a problem.
                var loader = Canvas("Loader", sortOrder: 10);
                ImageOn(Stretched(loader.Transform, "Background"));
                Caption(Box(loader.Transform, "Loading", Middle, new Vector2(600, 100)), "Loading", 60);
                break;
            case "texts side by side in wide boxes":
                // The boxes overlap; the words in them do not.
                Caption(Box(root, "Left", new Vector2(0.4f, 0.5f), new Vector2(500, 100)), "Left", 50);
                // The anchors are 216 units apart on a 1080 wide screen and the boxes are 500
                // wide, so they share 284 units.
                Caption(Box(root, "Right", new Vector2(0.6f, 0.5f), new Vector2(500, 100)), "Right", 50);
                break;
            default:
                // A mistyped scene name fails here. Without this, an empty canvas would be audited
                // and the rows that expect no problem would pass.
                throw new ArgumentOutOfRangeException(nameof(scene), scene, null);
        }
    }

    private static void Caption(GameObject parent, string content, float size)
    {
        // The text goes on a child stretched over its parent, so the parent's size is the box the
        // words have to fit.
        var go = Stretched(parent.Transform, "Text");
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
    }
}
