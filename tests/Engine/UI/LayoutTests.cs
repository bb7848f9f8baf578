/*
 * Checks the arithmetic that turns canvas scaling, anchors, pivots, offsets and local scale into
 * rectangles. Each test sets a screen size or keeps the host's 1080 by 1920, builds a tree with
 * the UIFixture helpers and reads the results straight back. No frame is stepped, so layout must
 * be up to date whenever it is read. The scaler's reference is 1080 by 1920, and tests that leave
 * the scaler out work with one unit per pixel.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using static Nomlings.Tests.Engine.UI.UIFixture;

namespace Nomlings.Tests.Engine.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The scale is the width ratio to the power (1 - match) times the height ratio to the power
    /// match. For 2160 by 1920 at 0.5 that is the square root of 2 * 1, about 1.414.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)] // a taller phone keeps the width
    [InlineData(1080, 2400, 1f, 1.25f)] // matching the height grows with it
    [InlineData(2160, 1920, 0.5f, 1.4142135f)] // log blend: 2x wider, same height
    public void Scaler_fits_the_portrait_reference_by_width_height_or_a_log_blend(int width, int height, float match, float expected)
    {
        _t.Engine.Screen.SetSize(width, height);
        var canvas = Canvas();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures the screen in its own units, so 540 pixels at scale 0.5 are again
        // 1080 wide.
        Assert.Equal(width / expected, canvas.Size.X, 2);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios. For 1280 by 720 these are 1.185 and 0.375, so
    /// the scale is 0.375 and the canvas is about 3413 by 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)] // the reference's shape: the same as every other mode
    [InlineData(1280, 720, 0.375f)] // landscape: the reference's height fits, the canvas is wider
    [InlineData(720, 1600, 0.6666667f)] // a tall phone: the width fits, the canvas is taller
    [InlineData(2560, 1080, 0.5625f)]
    [InlineData(360, 640, 0.3333333f)]
    public void Expand_keeps_the_whole_reference_on_screen_whatever_the_window_shape(int width, int height, float expected)
    {
        _t.Engine.Screen.SetSize(width, height);
        var canvas = Canvas();
        canvas.GetComponent<CanvasScaler>()!.ScreenMatch = CanvasScreenMatch.Expand;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Size.X >= 1080f - 0.01f && canvas.Size.Y >= 1920f - 0.01f, $"canvas {canvas.Size} holds the reference");
        // Without this check a needlessly small scale would pass, since it too would hold the
        // whole reference.
        Assert.True(Math.Abs(canvas.Size.X - 1080f) < 0.01f || Math.Abs(canvas.Size.Y - 1920f) < 0.01f, "one side is the reference's");
    }

    [Fact]
    public void Anchors_pivot_and_position_place_a_rectangle_in_screen_pixels_from_the_bottom_left()
    {
        _t.Engine.Screen.SetSize(540, 960); // half the reference: every canvas unit is half a pixel
        var canvas = Canvas();
        var go = Box(canvas.Transform, "corner", new Vector2(1, 0), new Vector2(200, 100));
        var r = go.GetComponent<RectTransform>()!;
        r.Pivot = new Vector2(1, 0);
        r.AnchoredPosition = new Vector2(-20, 40);

        // The anchor is the canvas's bottom-right corner (1080, 0), so the pivot lands on (1060,
        // 40). As the pivot is the box's own bottom-right corner, the box starts 200 further left,
        // at 860.
        Assert.Equal(new PixelRect(860, 40, 200, 100), r.CanvasRect);
        Assert.Equal(new PixelRect(430, 20, 100, 50), r.ScreenRect);
        // Rect is measured from the pivot, so a pivot on the right edge puts the left edge at
        // -200.
        Assert.Equal(new PixelRect(-200, 0, 200, 100), r.Rect);
    }

    [Fact]
    public void Stretched_offsets_inset_the_parent_and_follow_a_change_of_screen()
    {
        var canvas = Canvas(scaler: false);
        var panel = Stretched(canvas.Transform, "panel").GetComponent<RectTransform>()!;
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        var child = Stretched(panel.Transform, "child").GetComponent<RectTransform>()!;

        // The child fills the panel exactly: 1080 - 10 - 30 = 1040 wide and 1920 - 20 - 40 = 1860
        // high.
        Assert.Equal(new PixelRect(10, 20, 1040, 1860), child.ScreenRect);
        Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);

        _t.Engine.Screen.SetSize(800, 1000);
        // The insets stay fixed while the size follows the screen: 800 - 40 = 760 and 1000 - 60 =
        // 940.
        Assert.Equal(new PixelRect(10, 20, 760, 940), child.ScreenRect);
    }

    [Fact]
    public void Local_scale_shrinks_a_rectangle_and_its_children_about_its_pivot()
    {
        var canvas = Canvas(scaler: false);
        var parent = Box(canvas.Transform, "parent", new Vector2(0.5f, 0.5f), new Vector2(400, 200));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = Box(parent.Transform, "child", new Vector2(1, 1), new Vector2(100, 100));

        // Unscaled, the parent starts at (340, 860). Halving its distance to the pivot (540, 960)
        // gives (440, 910).
        Assert.Equal(new PixelRect(440, 910, 200, 100), parent.GetComponent<RectTransform>()!.ScreenRect);
        // The child sits centred on the parent's top-right corner (740, 1060), then is halved about the parent's centre (540, 960).
        Assert.Equal(new PixelRect(615, 985, 50, 50), child.GetComponent<RectTransform>()!.ScreenRect);
    }
}
