/*
 * Checks what MInput makes of the pointer on its surface: the tap, hold, drag and swipe streams,
 * the movement value, and its registration with Managers. Tests start recording before they press,
 * since a recording holds what arrives after it began, and then compare the lists. Some place a
 * button, an overlay or a Nomling in the way to show that whatever takes the press keeps it from
 * the surface. For the Nomling, WorldRaycaster reports the hit and DraggedNomling logs the
 * callbacks it receives.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Engine.UI;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Modules.Input;
using R3;

namespace Nomlings.Tests.Framework.Modules;

public sealed class MInputSurfaceTests
{
    /// <summary>Stands in for the physics raycaster: the left third of the screen is a Nomling.</summary>
    private sealed class WorldRaycaster(GameObject nomling) : IPointerRaycaster
    {
        /// <summary>
        /// Ranks these hits against those on the canvas. The Nomling has to win over the
        /// full-screen surface at the same point, or a press on it would count as a tap.
        /// </summary>
        public int Priority => 100;

        public bool Raycast(Vector2 screenPosition, out RaycastResult result)
        {
            // From x = 300 on, the default result is not valid, so this raycaster reports no hit
            // and the press can reach the surface.
            result = screenPosition.X < 300 ? new RaycastResult(nomling, Vector3.Zero, 1f, 0) : default;
            return result.IsValid;
        }
    }

    /// <summary>
    /// Handles both press and drag, so the whole gesture stays with this object once it is pressed.
    /// </summary>
    private sealed class DraggedNomling : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
    }

    [Fact]
    public void Every_press_taps_and_holds_and_the_drag_streams_carry_the_positions_the_engine_reports()
    {
        using var rig = new InputRig();
        var taps = rig.Record(rig.Input.OnTap);
        var holds = rig.Record(rig.Input.OnHoldStarted);
        var begins = rig.Record(rig.Input.OnDragBegin);
        var drags = rig.Record(rig.Input.OnDrag);
        var ends = rig.Record(rig.Input.OnDragEnd);

        rig.Press(100, 100);
        rig.Release(100, 100);
        rig.Press(100, 100);
        rig.Move(105, 100); // under the engine's drag threshold
        // 20 px from the press crosses the threshold, and begin and first drag both arrive in this
        // frame with the current position, not the press point.
        rig.Move(120, 100);
        rig.Move(140, 100);
        rig.Release(150, 100);

        // The second press turns into a drag and still counts as a tap and a hold.
        Assert.Equal(2, taps.Count);
        Assert.Equal(2, holds.Count);
        Assert.Equal([new Vector2(120, 100)], begins);
        Assert.Equal([new Vector2(120, 100), new Vector2(140, 100)], drags);
        // The end carries the release position, although no drag was reported at 150.
        Assert.Equal([new Vector2(150, 100)], ends);
    }

    [Fact]
    public void Pointer_movement_is_the_latest_drag_step_and_returns_to_zero_10_ms_after_the_last_drag()
    {
        // With 5 ms frames the 10 ms reset falls on the second idle frame; the rig's usual 20 ms
        // would pass it in one step.
        using var rig = new InputRig(frameSeconds: 0.005);
        var movement = rig.Input.CurrentPointerMovement;
        rig.Press(100, 100);

        rig.Move(130, 100);
        Assert.Equal(new Vector2(30, 0), movement.CurrentValue);
        rig.T.Step();
        Assert.Equal(new Vector2(30, 0), movement.CurrentValue); // 5 ms
        rig.T.Step();
        Assert.Equal(Vector2.Zero, movement.CurrentValue); // 10 ms

        rig.Move(150, 100);
        rig.Move(160, 110); // 5 ms later: the pending reset is cancelled
        // This step comes 10 ms after the move to 150, when its reset would have fired. The last
        // step, (160, 110) - (150, 100), must still stand.
        rig.T.Step();
        Assert.Equal(new Vector2(10, 10), movement.CurrentValue);
        rig.T.Step();
        Assert.Equal(Vector2.Zero, movement.CurrentValue);

        // Both samples go in before a single step, so the drag and its end share a frame. Movement
        // must read zero straight away, without the 10 ms wait.
        rig.Pointer.Move(new Vector2(200, 110));
        rig.Pointer.Release(new Vector2(200, 110));
        rig.T.Step();
        Assert.Equal(Vector2.Zero, movement.CurrentValue);
    }

    [Fact]
    public void Buttons_keep_their_clicks_and_a_covering_overlay_keeps_the_touch()
    {
        using var rig = new InputRig(1000, 1600);
        var taps = rig.Record(rig.Input.OnTap);
        // Anchored at 0.9 of 1000 x 1600, the button has its centre at (900, 1440).
        var button = UIFixture.ButtonAt(rig.Canvas.Transform, "Pause", new Vector2(0.9f, 0.9f), new Vector2(100, 100));
        var clicks = rig.Record(button.OnClick);

        rig.Press(900, 1440); // the button's centre
        rig.Release(900, 1440);
        Assert.Single(clicks);
        Assert.Empty(taps);

        rig.Press(500, 500);
        rig.Release(500, 500);
        Assert.Single(taps);

        // Added last to the canvas, the overlay lies over the surface and takes the press although
        // it is fully transparent, so the tap count stays at one.
        var fade = new GameObject("Fade", rig.Canvas.Transform);
        fade.AddComponent<RectTransform>().Stretch();
        fade.AddComponent<Image>().Color = Color.Clear;
        rig.Press(500, 500);
        rig.Release(500, 500);
        Assert.Single(taps);
    }

    [Fact]
    public void A_Nomling_under_the_finger_keeps_its_drag_and_the_surface_gets_the_empty_world()
    {
        using var rig = new InputRig(1000, 1600);
        var nomling = new GameObject("Nomling").AddComponent<DraggedNomling>();
        rig.Pointer.AddRaycaster(new WorldRaycaster(nomling.GameObject));
        var taps = rig.Record(rig.Input.OnTap);
        var drags = rig.Record(rig.Input.OnDrag);
        var swipes = rig.Record(rig.Input.OnSwipeRight);

        // x = 100 is on the Nomling. The move to 250 yields "begin" and the first "drag", the move
        // to 450 the second.
        rig.Press(100, 800);
        rig.Move(250, 800);
        rig.Move(450, 800); // off the Nomling: its drag goes on
        rig.Release(450, 800);

        Assert.Equal(["down", "begin", "drag", "drag", "end"], nomling.Events);
        Assert.Empty(taps);
        Assert.Empty(drags);
        Assert.Empty(swipes);

        rig.Press(600, 800);
        // The tap is there after the press alone, before any release.
        Assert.Single(taps);
    }

    [Fact]
    public void Without_an_input_image_or_a_needed_preset_anchor_the_manager_says_so_and_stays_unregistered()
    {
        // Uses a bare host because InputRig would supply the image whose absence is tested here.
        using var t = new TestHost();
        var noImage = Spawn.Manager<MInput>("MInput");
        t.Step();
        Assert.Null(Managers.Resolve<MInput>());
        Assert.Equal(["[MInput]: Input image is not stated"], t.Errors);

        // The fields are changed while the object is inactive, so that activating it runs the
        // checks again on the new values.
        noImage.GameObject.SetActive(false);
        noImage.UsePresetAnchorPosition = true;
        noImage.InputImage = new GameObject("Surface").AddComponent<Image>();
        // Drops the first message, so the last assertion sees just the errors of the second
        // attempt.
        t.Log.Clear();
        noImage.GameObject.SetActive(true);
        // No step comes before this check: the manager validates its settings while it is being
        // activated.
        Assert.Null(Managers.Resolve<MInput>());
        Assert.Equal(["[MInput]: Preset anchor is not stated"], t.Errors);
    }

    [Fact]
    public void Enabling_again_binds_afresh_without_doubling_any_stream()
    {
        using var rig = new InputRig();
        Assert.True(rig.Registered);
        var taps = rig.Record(rig.Input.OnTap);
        var holds = rig.Record(rig.Input.OnHoldReleased);

        rig.Input.GameObject.SetActive(false);
        Assert.Null(Managers.Resolve<MInput>());
        // The recordings are still subscribed here, so an empty list means that the disabled
        // manager no longer listens to the surface.
        rig.Press(100, 100);
        rig.Release(100, 100);
        Assert.Empty(taps);

        rig.Input.GameObject.SetActive(true);
        rig.Press(100, 100);
        rig.Release(100, 100);
        Assert.True(rig.Registered);
        // The same recordings work again after the restart, and a binding left over from the first
        // activation would make the count two.
        Assert.Single(taps);
        Assert.Single(holds);
    }
}
