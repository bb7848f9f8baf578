/*
 * Checks that pointer presses and drags on the screen reach the event triggers of 3D colliders
 * seen through the camera. The constructor sets up the camera, the raycaster and the pointer
 * system, and Target adds colliders that write each event to _events. A test turns a world
 * position into a screen point with ScreenOf, feeds it to the pointer and steps the host, which is
 * when the events are delivered, then compares the log.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

public sealed class PhysicsRaycasterTests : IDisposable
{
    // A layer of the tests' own for the targets.
    private const int QueryLayer = 6;

    private readonly TestHost _t = new();
    private readonly List<string> _events = [];
    private readonly Camera _camera;
    private readonly PointerEventSystem _pointer;

    public PhysicsRaycasterTests()
    {
        // Looking down at the ground at 45 degrees, as the game's camera does.
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(new Vector3(0, 10, -10), MathX.Euler(45, 0, 0));
        _camera = go.AddComponent<Camera>();
        _camera.OrthographicSize = 8f;
        PhysicsRaycaster.Install(_t.Engine);
        _pointer = PointerEventSystem.Of(_t.Engine);
    }

    public void Dispose() => _t.Dispose();

    private GameObject Target(string name, Vector3 position, int layer = QueryLayer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var trigger = go.AddComponent<EventTrigger>();
        // Subscribes to every event type, so an unexpected event also lands in the log and fails
        // the exact comparison.
        foreach (var type in Enum.GetValues<EventTriggerType>())
            trigger.Add(type, _ => _events.Add($"{name}.{type}"));
        return go;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_press_on_a_collider_seen_through_the_camera_reaches_its_trigger_and_a_drag_begins_past_the_threshold()
    {
        var nomling = Target("nomling", new Vector3(2, 0, 3));
        // Further along the same camera ray: the nearer one takes the event.
        Target("behind", new Vector3(2, 0, 3) + (_camera.Transform.Forward * 3f));
        var at = ScreenOf(nomling.Transform.Position);

        _pointer.Press(at);
        _t.Step();
        Assert.Equal(["nomling.PointerDown"], _events);

        _pointer.Move(at + new Vector2(5, 0));
        _t.Step();
        Assert.Equal(["nomling.PointerDown"], _events);

        // With 16 world units over 1920 pixels, 30 pixels are 0.25 units, still on the sphere,
        // while 400 are 3.3 units, far off it. The release and the end of the drag still go to the
        // pressed object. Both inputs are handled in order within one step.
        _pointer.Move(at + new Vector2(30, 0));
        _pointer.Release(at + new Vector2(400, 0));
        _t.Step();
        Assert.Equal(["nomling.PointerDown", "nomling.BeginDrag", "nomling.Drag", "nomling.PointerUp", "nomling.EndDrag"], _events);
    }

    [Fact]
    public void Presses_beside_a_collider_or_on_one_off_the_event_mask_reach_nothing()
    {
        var off = Target("off-mask", new Vector3(-2, 0, 0), PhysicsLayers.IgnoreRaycast);
        Target("elsewhere", new Vector3(4, 0, 4));

        _pointer.Press(ScreenOf(off.Transform.Position));
        _pointer.Release(ScreenOf(off.Transform.Position));
        // 1.5 units in front of the other target, which looks like about 1.06 at 45 degrees,
        // beyond its radius of 0.5.
        _pointer.Press(ScreenOf(new Vector3(4, 0, 2.5f)));
        _pointer.Release(ScreenOf(new Vector3(4, 0, 2.5f)));
        _t.Step();
        Assert.Empty(_events);

        var raycaster = PhysicsRaycaster.Install(_t.Engine);
        Assert.Equal(100, raycaster.Priority);
        // The same press now arrives, so it was the mask and not the position that held it back.
        raycaster.EventMask = Physics.AllLayers;
        _pointer.Press(ScreenOf(off.Transform.Position));
        _t.Step();
        Assert.Equal(["off-mask.PointerDown"], _events);
    }
}
