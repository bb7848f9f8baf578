/*
 * Checks Draggable and Triggerable on a single sphere without the rest of the game. The
 * constructor builds a camera, a pointer and the part, and records the part's begin, drag and end
 * commands in _fired. PickUp, Drag and Release send pointer input and step one frame per event,
 * all working on the shared screen position _at, so they have to be called in gesture order.
 * Expected positions come from PlaneHit, which casts the pointer onto a horizontal plane.
 */
using Tandelo.Templates;
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using R3;
using Tandelo;

namespace Nomlings.Tests.Game.Play;

/// <summary>A draggable part on its own, seen by a camera at 45 degrees, driven through the pointer.</summary>
public sealed class DraggableTests : IDisposable
{
    // 20 frames make the 0.35-second rise.
    private const double FRAME = 0.0175;
    /// <summary>
    /// The rise runs from here to the part's MaxHoverHeight of 1.5, a distance of 1.3 that the
    /// expected heights are worked out from.
    /// </summary>
    private const float START_HEIGHT = 0.2f;

    private readonly TestHost _t = new(FRAME);
    private readonly Camera _camera;
    private readonly PointerEventSystem _pointer;
    private readonly Draggable _part;
    private readonly List<string> _fired = [];
    /// <summary>
    /// The pointer's last screen position; PickUp sets it and the later gestures move or release
    /// from it.
    /// </summary>
    private Vector2 _at;

    public DraggableTests()
    {
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetPositionAndRotation(new Vector3(0, 10, -10), MathX.Euler(45, 0, 0));
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 8f;
        PhysicsRaycaster.Install(_t.Engine);
        _pointer = PointerEventSystem.Of(_t.Engine);

        var go = new GameObject("part") { Layer = NomlingLayers.DragDrop };
        go.Transform.Position = new Vector3(1, START_HEIGHT, 2);
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<EventTrigger>();
        go.AddComponent<Triggerable>();
        // With a linear curve the height grows by the same share each frame, so it can be computed
        // from the frame count.
        _part = go.AddComponent<Draggable>().WithHoverCurve(AnimationCurve.Linear(0, 0, 1, 1));
        _part.OnBeginDragCommand.Subscribe(_ => _fired.Add("begin"));
        _part.OnDragCommand.Subscribe(_ => _fired.Add("drag"));
        _part.OnEndDragCommand.Subscribe(_ => _fired.Add("end"));
    }

    public void Dispose() => _t.Dispose();

    private float Height => _part.Transform.Position.Y;

    /// <summary>Press on the part and move past the drag threshold: the begin-drag and a first drag.</summary>
    private Vector3 PickUp()
    {
        var s = _camera.WorldToScreenPoint(_part.Transform.Position);
        _at = new Vector2(s.X, s.Y);
        _pointer.Press(_at);
        _t.Step();

        // The offset is taken where the press fell, so the part stays under the grabbed point.
        var ground = PlaneHit(_at, 0f);
        _at += new Vector2(20, 0);
        _pointer.Move(_at);
        // Read before the step, because the step already performs the first drag and moves the
        // part.
        var part = _part.Transform.Position;
        _t.Step();
        // Y is left at zero: the rise sets the height, and the offset only applies along the drag
        // plane.
        return new Vector3(part.X - ground.X, 0f, part.Z - ground.Z);
    }

    private void Drag(Vector2 by)
    {
        _at += by;
        _pointer.Move(_at);
        _t.Step();
    }

    private void Release()
    {
        _pointer.Release(_at);
        _t.Step();
    }

    /// <summary>
    /// Finds where the pointer's ray reaches a given height by solving origin.Y + t * direction.Y =
    /// height for t. With origin Y 10, direction Y -0.707 and height 0, t is about 14.1. The ray
    /// must not be level, or the division has no finite result; the camera's tilt sees to that.
    /// </summary>
    private Vector3 PlaneHit(Vector2 screen, float height)
    {
        var ray = _camera.ScreenPointToRay(screen);
        return ray.GetPoint((height - ray.Origin.Y) / ray.Direction.Y);
    }

    [Fact]
    public void The_part_rises_along_the_curve_to_the_hover_height_keeping_its_offset_to_the_pointer_on_the_drag_plane()
    {
        var offset = PickUp();
        Assert.Equal(["begin", "drag"], _fired);

        // The drag of the k-th frame after the pick-up sees the rise at k / 20.
        for (var k = 1; k <= 10; k++)
            Drag(new Vector2(3, 2));
        Assert.Equal(0.85f, Height, 3); // halfway: 0.2 + ((1.5 - 0.2) / 2)
        // The plane is taken at the part's present height, so the offset has to hold during the
        // rise and not only at its end.
        Assert.Equal(PlaneHit(_at, Height) + offset, _part.Transform.Position, new Vector3Comparer(1e-3f));

        // Ten of the 20 frames remain, 0.175 seconds, so this wait finishes the rise before the
        // hover height is checked.
        _t.StepSeconds(0.2);
        for (var i = 0; i < 5; i++)
        {
            Drag(new Vector2(-7, 4));
            Assert.Equal(_part.MaxHoverHeight, Height, 4);
            Assert.Equal(PlaneHit(_at, _part.MaxHoverHeight) + offset, _part.Transform.Position, new Vector3Comparer(1e-3f));
        }
    }

    [Fact]
    public void Releasing_during_the_rise_stops_it_and_the_next_pick_up_rises_from_where_the_part_was_left()
    {
        PickUp();
        for (var k = 1; k <= 5; k++)
            Drag(new Vector2(0, 3));
        var left = Height;
        // Five of 20 frames cover a quarter of the 1.3 rise: 0.2 + 0.325 = 0.525.
        Assert.Equal(START_HEIGHT + (1.3f * 5f / 20f), left, 3);

        Release();
        _t.StepSeconds(0.5);
        // The release resets the part's CurrentHeight while its transform stays where it was left.
        Assert.Equal(0f, _part.CurrentHeight);
        Assert.Equal(left, Height);
        // Six drags: one from PickUp itself and five from the loop.
        Assert.Equal(["begin", .. Enumerable.Repeat("drag", 6), "end"], _fired);

        PickUp();
        // The new rise spreads the remaining distance over 20 frames, and the pick-up's own drag
        // shows the first of them: 0.525 + 0.975 / 20 is about 0.574.
        Assert.Equal(left + ((_part.MaxHoverHeight - left) / 20f), Height, 3);
    }

    [Fact]
    public void After_clear_actions_the_pointer_moves_nothing_and_fires_nothing_until_the_part_is_enabled_again()
    {
        var before = _part.Transform.Position;
        _part.ClearActions();

        PickUp();
        Drag(new Vector2(30, 30));
        Release();
        Assert.Empty(_fired);
        Assert.Equal(before, _part.Transform.Position);

        // Switching the part off and on brings back the pointer handling that ClearActions took
        // away.
        _part.Enabled = false;
        _part.Enabled = true;
        PickUp();
        Release();
        Assert.Equal(["begin", "drag", "end"], _fired);
    }

    [Fact]
    public void Triggerable_removes_every_entry_of_a_type_leaves_the_others_and_ignores_a_missing_callback()
    {
        var calls = new List<string>();
        var triggerable = _part.TriggerCaller;
        // Clears the entries already on the part, so the counts below include only those added
        // here.
        triggerable.ResetTriggers();
        triggerable.SetTrigger(EventTriggerType.PointerDown, _ => calls.Add("down 1"));
        triggerable.SetTrigger(EventTriggerType.PointerUp, _ => calls.Add("up"));
        triggerable.SetTrigger(EventTriggerType.PointerDown, _ => calls.Add("down 2"));
        triggerable.SetTrigger(EventTriggerType.PointerClick, null);
        // Four calls leave three entries: the null callback adds none, and a second PointerDown is
        // added beside the first, not in its place.
        Assert.Equal(3, triggerable.Trigger.Entries.Count);

        triggerable.RemoveTrigger(EventTriggerType.PointerDown);
        Assert.Equal([EventTriggerType.PointerUp], triggerable.Trigger.Entries.Select(e => e.EventId));

        triggerable.ReplaceTrigger(EventTriggerType.PointerUp, _ => calls.Add("up replaced"));
        var s = _camera.WorldToScreenPoint(_part.Transform.Position);
        _pointer.Press(new Vector2(s.X, s.Y));
        _pointer.Release(new Vector2(s.X, s.Y));
        _t.Step();
        // One press and release reaches only the replacement; a leftover PointerDown or old
        // PointerUp entry would have added its own text.
        Assert.Equal(["up replaced"], calls);

        EngineObject.Destroy(triggerable);
        _t.Step();
        // Destroying the Triggerable empties the EventTrigger it filled, though that component
        // stays on the object.
        Assert.Empty(_part.GameObject.GetComponent<EventTrigger>()!.Entries);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which only
        /// a constant can promise here.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
