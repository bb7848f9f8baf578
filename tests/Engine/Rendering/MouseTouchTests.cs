using System.Numerics;
using Nomlings.Desktop;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Rendering;

public sealed class MouseTouchTests : IDisposable
{
    private const int ScreenHeight = 960;

    private readonly TestHost _host = new();
    private readonly List<string> _events = [];
    private readonly MouseTouch _touch;

    public MouseTouchTests()
    {
        var target = new GameObject("Target");
        target.AddComponent<Recorder>().Events = _events;
        var pointer = PointerEventSystem.Of(_host.Engine);
        pointer.AddRaycaster(new Everywhere(target));
        _touch = new MouseTouch(pointer);
    }

    [Fact]
    public void Left_button_is_the_touch_with_y_measured_from_the_bottom()
    {
        Frame(new Vector2(100, 900), down: true);
        Frame(new Vector2(100, 700), down: true);
        Frame(new Vector2(100, 700), down: false);
        Assert.Equal(["down (100, 60)", "begin (100, 260)", "drag (100, 260)", "up (100, 260)", "end (100, 260)"], _events);
    }

    [Fact]
    public void Losing_focus_lets_go_of_the_touch_once_and_a_later_release_is_ignored()
    {
        Frame(new Vector2(10, 10), down: true);
        Frame(new Vector2(10, 10), down: true, focused: false);
        Frame(new Vector2(10, 10), down: true, focused: false);
        Assert.False(_touch.IsTouching);
        Frame(new Vector2(10, 10), down: false);
        Assert.Equal(["down (10, 950)", "up (10, 950)"], _events);
        Assert.False(PointerEventSystem.Of(_host.Engine).IsPointerDown);
    }

    private void Frame(Vector2 mouse, bool down, bool focused = true)
    {
        _touch.Update(mouse, ScreenHeight, down, focused);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Everywhere(GameObject target) : IPointerRaycaster
    {
        public int Priority => 0;

        public bool Raycast(Vector2 screenPosition, out RaycastResult result)
        {
            result = new RaycastResult(target, Vector3.Zero, 0f, 0);
            return true;
        }
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; set; } = [];

        public void OnPointerDown(PointerEventData e) => Add("down", e);

        public void OnPointerUp(PointerEventData e) => Add("up", e);

        public void OnBeginDrag(PointerEventData e) => Add("begin", e);

        public void OnDrag(PointerEventData e) => Add("drag", e);

        public void OnEndDrag(PointerEventData e) => Add("end", e);

        private void Add(string kind, PointerEventData e) => Events.Add($"{kind} ({e.Position.X}, {e.Position.Y})");
    }
}
