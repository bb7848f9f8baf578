/*
 * Checks which graphics the UI layer draws, in what order and with what opacity, and which of them
 * a touch reaches. Each test builds a small canvas tree with the UIFixture helpers inside its own
 * TestHost, then questions UILayer directly or goes through PointerEventSystem. Switching objects
 * on or off shows in the next query, while destruction and taps wait for a stepped frame. Points
 * are screen pixels counted from the bottom left of the host's 1080 by 1920 screen.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using static Nomlings.Tests.Engine.UI.UIFixture;

namespace Nomlings.Tests.Engine.UI;

public sealed class DrawAndRaycastTests : IDisposable
{
    /// <summary>
    /// Half of 1080 by 1920, so a box anchored at (0.5, 0.5) is centred on this point.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Stands in for the scene's physics raycaster: everything hits the world object.</summary>
    private sealed class WorldRaycaster(GameObject world) : IPointerRaycaster
    {
        public int Priority => 100;

        /// <summary>
        /// Hits at every point, so a click that fails to reach the world object must have been
        /// taken by something asked earlier.
        /// </summary>
        public bool Raycast(Vector2 screenPosition, out RaycastResult result)
        {
            result = new RaycastResult(world, Vector3.Zero, 1f, 0);
            return true;
        }
    }

    private static List<string> Names(IEnumerable<UIDrawable> drawables) => drawables.Select(d => d.Graphic.Name).ToList();

    [Fact]
    public void Drawables_come_in_canvas_sort_order_then_hierarchy_order_skipping_hidden_ones()
    {
        // The canvas that must come last is built first, so creation order alone would give the
        // wrong list.
        var top = Canvas("top", sortOrder: 5);
        var bottom = Canvas("bottom", sortOrder: -1);
        ImageOn(Stretched(top.Transform, "top.a"));
        var back = Stretched(bottom.Transform, "bottom.back");
        // The parent's own image comes before its child's, and the whole subtree comes before the
        // next sibling, bottom.front.
        ImageOn(back);
        ImageOn(Stretched(back.Transform, "bottom.back.child"));
        ImageOn(Stretched(bottom.Transform, "bottom.front"));
        ImageOn(Stretched(bottom.Transform, "bottom.inactive")).GameObject.SetActive(false);
        ImageOn(Stretched(bottom.Transform, "bottom.disabled")).Enabled = false;
        ImageOn(Stretched(bottom.Transform, "bottom.transparent"), Color.Clear);

        Assert.Equal(["bottom.back", "bottom.back.child", "bottom.front", "top.a"], Names(UILayer.Of(_t.Engine).CollectDrawables()));
    }

    [Fact]
    public void Nested_canvas_groups_multiply_their_opacity_unless_a_group_ignores_its_parents()
    {
        var canvas = Canvas();
        var outer = Stretched(canvas.Transform, "outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Stretched(outer.Transform, "inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ImageOn(inner, new Color(1, 1, 1, 0.8f));
        var loner = Stretched(outer.Transform, "loner");
        var g = loner.AddComponent<CanvasGroup>();
        g.Alpha = 0.9f;
        g.IgnoreParentGroups = true;
        ImageOn(loner);

        // inner gets its image's 0.8 times both groups, 0.8 * 0.5 * 0.5 = 0.2. loner keeps 1 *
        // 0.9, since its group shuts out the outer 0.5.
        var alphas = UILayer.Of(_t.Engine).CollectDrawables().ToDictionary(d => d.Graphic.Name, d => d.Color.A);
        Assert.Equal(0.2f, alphas["inner"], 5);
        Assert.Equal(0.9f, alphas["loner"], 5);
        // The group product alone, 0.5 * 0.5, without the image's own 0.8.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(inner), 5);
    }

    /// <summary>
    /// Compares the layer's raycast with a plain search through the drawn list, over a grid of
    /// points. The fixed seed gives the same tree on each run, so a failing point can be
    /// reproduced.
    /// </summary>
    [Fact]
    public void A_touch_hits_the_last_catching_graphic_in_drawing_order_anywhere_on_screen()
    {
        // Overlapping boxes three deep under two canvases, with groups that block, let through and
        // ignore their parents, several graphics on one object, and scaled, hidden and deaf ones.
        var random = new Random(3);
        foreach (var canvas in new[] { Canvas("low", sortOrder: 0), Canvas("high", sortOrder: 2) })
            Grow(canvas.Transform, canvas.Name, depth: 0);

        // Adds three boxes per level on three levels, 3 + 9 + 27 = 39 under each canvas. The order
        // of the random calls shapes the tree: adding or moving one changes everything built after
        // it.
        void Grow(Transform parent, string name, int depth)
        {
            for (var i = 0; i < 3; i++)
            {
                var anchor = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
                var box = Box(parent, $"{name}.{i}", anchor, new Vector2(random.Next(100, 700), random.Next(100, 900)));
                // Seven rolls in ten leave the box plain; the others give it a group that lets
                // touches through, a group cut off from its parents, or an uneven scale.
                var roll = random.Next(10);
                if (roll == 0)
                    box.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                else if (roll == 1)
                {
                    var g = box.AddComponent<CanvasGroup>();
                    g.IgnoreParentGroups = true;
                    g.Alpha = 0.5f;
                }
                else if (roll == 2)
                    box.Transform.LocalScale = new Vector3(1.5f, 0.7f, 1f);
                var image = ImageOn(box);
                image.RaycastTarget = random.Next(4) != 0;
                // A second image on the same object catches rays even when the first was made
                // deaf, so the answer must name the right graphic and not just the right object.
                if (random.Next(5) == 0)
                    ImageOn(box).RaycastTarget = true;
                // Children are still grown under a box that is switched off, which checks that
                // they are hidden along with it.
                if (random.Next(8) == 0)
                    box.SetActive(false);
                if (depth < 2)
                    Grow(box.Transform, box.Name, depth + 1);
            }
        }

        var layer = UILayer.Of(_t.Engine);
        var drawn = layer.CollectDrawables();
        var hits = 0;
        // 41 columns by 61 rows make 2501 points, with the screen's edges included.
        for (var x = 0; x <= 1080; x += 27)
        {
            for (var y = 0; y <= 1920; y += 32)
            {
                var point = new Vector2(x, y);
                // The list runs from back to front, so the last match is the one on top. With no
                // match this is a default drawable whose Graphic is null, which must equal what a
                // failed raycast hands out.
                var expected = drawn.LastOrDefault(d => d.CatchesRays && d.ScreenRect.Contains(point));
                var hit = layer.Raycast(point, out var found);
                Assert.Equal(expected.Graphic is not null, hit);
                Assert.Equal(expected, found);
                hits += hit ? 1 : 0;
            }
        }

        // Guards against an empty comparison: of the 2501 points at least 200 must hit and at
        // least 101 must miss.
        Assert.InRange(hits, 200, 2400);
    }

    [Theory]
    [InlineData("overlay catches rays", true, true, 1f, "overlay")]
    [InlineData("almost transparent overlay still catches rays", true, true, 0.01f, "overlay")]
    [InlineData("overlay without hit-testing lets touches through", false, true, 1f, "button")]
    [InlineData("group that does not block lets touches through", true, false, 1f, "button")]
    public void The_top_most_graphic_that_catches_rays_is_hit(string _, bool raycastTarget, bool blocks, float alpha, string expected)
    {
        var canvas = Canvas();
        ButtonAt(canvas.Transform, "button", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        // The overlay is a later sibling that fills the canvas, so it lies over the button at
        // Centre. The button is reached only when the overlay's image or its group lets the touch
        // through.
        var overlay = Stretched(canvas.Transform, "overlay");
        var group = overlay.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        ImageOn(overlay).RaycastTarget = raycastTarget;

        Assert.True(PointerEventSystem.Of(_t.Engine).RaycastAll(Centre).IsValid);
        Assert.Equal(expected, PointerEventSystem.Of(_t.Engine).RaycastAll(Centre).GameObject!.Name);
    }

    [Fact]
    public void Touches_and_drawing_follow_graphics_and_rectangles_as_they_are_destroyed_and_replaced()
    {
        var canvas = Canvas();
        // Covers 440 to 640 across and 860 to 1060 up, so it holds Centre but not the corner
        // point.
        var box = Box(canvas.Transform, "box", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var first = ImageOn(box);
        var layer = UILayer.Of(_t.Engine);
        var corner = new Vector2(50, 50);
        Assert.True(layer.Raycast(Centre, out _));

        // Destroyed at the frame's end: then neither touched nor drawn.
        EngineObject.Destroy(first);
        Assert.True(layer.Raycast(Centre, out _));
        _t.Step();
        Assert.False(layer.Raycast(Centre, out _));
        Assert.Empty(layer.CollectDrawables());

        ImageOn(box);
        Assert.True(layer.Raycast(Centre, out _));
        Assert.False(layer.Raycast(corner, out _));

        // A second rectangle takes over once the first is destroyed.
        var spare = box.AddComponent<RectTransform>();
        // Anchored to the screen's bottom-left corner and centred there, it reaches from -200 to
        // 200 both ways: it holds the corner point but not Centre.
        spare.AnchorMin = spare.AnchorMax = Vector2.Zero;
        spare.SizeDelta = new Vector2(400, 400);
        EngineObject.Destroy(box.GetComponent<RectTransform>());
        // Both rectangles exist until the frame ends, and the first one still decides the layout.
        Assert.False(layer.Raycast(corner, out _));
        _t.Step();
        Assert.Same(spare, box.GetComponent<RectTransform>());
        Assert.True(layer.Raycast(corner, out _));
        Assert.False(layer.Raycast(Centre, out _));
        Assert.Single(layer.CollectDrawables());

        // Without any rectangle the object fills its parent.
        EngineObject.Destroy(spare);
        _t.Step();
        Assert.Null(box.GetComponent<RectTransform>());
        // The parent is the canvas, so the image now covers the whole screen and both points hit.
        Assert.True(layer.Raycast(corner, out _));
        Assert.True(layer.Raycast(Centre, out _));
    }

    [Fact]
    public void Ui_is_asked_before_the_world_so_a_covering_image_stops_clicks_on_the_scene()
    {
        var world = new GameObject("world");
        var worldClicks = 0;
        world.AddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, _ => worldClicks++);
        PointerEventSystem.Of(_t.Engine).AddRaycaster(new WorldRaycaster(world));
        var canvas = Canvas();
        // Covers 240 to 840 across and 660 to 1260 up, which leaves (50, 50) free for the world.
        var window = Box(canvas.Transform, "window", new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        ImageOn(window);

        Tap(_t.Engine, new Vector2(50, 50)); // beside the window
        _t.Step();
        Assert.Equal(1, worldClicks);

        // The window has no click handler, yet its image alone keeps the click from the world, so
        // the count stays at 1.
        Tap(_t.Engine, Centre);
        _t.Step();
        Assert.Equal(1, worldClicks);

        // The same tap gets through once the window is off, so it was the window that stopped the
        // previous one.
        window.SetActive(false);
        Tap(_t.Engine, Centre);
        _t.Step();
        Assert.Equal(2, worldClicks);
    }
}
