/*
 * Checks that UISafeArea turns the screen's safe area into RectTransform anchors, and that an
 * object without a RectTransform is destroyed with an error.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.UI;

namespace Nomlings.Tests.Framework.UI;

public sealed class UISafeAreaTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_safe_area_becomes_the_anchors_once_and_offsets_stay_as_set()
    {
        _t.Engine.Screen.SetSafeArea(new PixelRect(0, 108, 1080, 1692));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Safe", canvas.Transform);
        // Kept inactive while it is built, so the stretch and the offset are in place before the
        // object goes live.
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        rect.OffsetMax = new Vector2(0, -20);
        go.AddComponent<UISafeArea>();
        go.SetActive(true);

        // Fractions of a 1920-high screen: 108 / 1920 = 0.05625 and (108 + 1692) / 1920 = 0.9375.
        // The -20 offset then cuts the height from 1692 to 1672.
        Assert.Equal(new Vector2(0, 0.05625f), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.9375f), rect.AnchorMax);
        Assert.Equal(new PixelRect(0, 108, 1080, 1672), rect.ScreenRect);

        // A later change of the safe area must not move the anchors.
        _t.Engine.Screen.SetSafeArea(null);
        Assert.Equal(new Vector2(1, 0.9375f), rect.AnchorMax);
    }

    [Fact]
    public void Without_a_layout_rectangle_the_object_is_destroyed_with_an_error()
    {
        var go = new GameObject("Banner");
        go.AddComponent<UISafeArea>();
        _t.Step();

        Assert.Equal(["Cannot apply safe area - no RectTransform found on Banner"], _t.Errors);
        Assert.True(go.IsDestroyed);
    }
}
