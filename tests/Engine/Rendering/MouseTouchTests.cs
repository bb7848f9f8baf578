/*
 * Feeds mouse samples to MouseTouch and compares the resulting pointer events, in order, as text.
 * The constructor wires the chain: a raycaster that hits one target everywhere, and a Recorder on
 * that target that writes events into _events. Frame sends one sample and steps the host, so one
 * call is one frame. Mouse y counts from the top and pointer y from the bottom: with a height of
 * 960, a mouse at y 900 is reported at 60. LostClicks is tested by itself, from frames written as
 * short strings.
 */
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
        // This replaces the recorder's own list, so what it adds appears in _events directly.
        target.AddComponent<Recorder>().Events = _events;
        var pointer = PointerEventSystem.Of(_host.Engine);
        pointer.AddRaycaster(new Everywhere(target));
        _touch = new MouseTouch(pointer);
    }

    [Fact]
    public void Left_button_is_the_touch_with_y_measured_from_the_bottom()
    {
        Frame(new Vector2(100, 900), pressed: true, down: true);
        Frame(new Vector2(100, 700), down: true);
        Frame(new Vector2(100, 700), released: true);
        // The move from y 900 to 700 starts a drag, so begin and drag arrive in the same frame, at
        // 960 - 700 = 260. The release still gives a click after up, and the end of the drag comes
        // last.
        Assert.Equal(["down (100, 60)", "begin (100, 260)", "drag (100, 260)", "up (100, 260)", "click (100, 260)", "end (100, 260)"], _events);
    }

    [Fact]
    public void A_press_and_a_release_within_one_frame_are_a_click()
    {
        // The button is up again by the end of the frame, so down is false and only the two edges
        // tell of the press.
        Frame(new Vector2(40, 900), pressed: true, released: true);
        Assert.Equal(["down (40, 60)", "up (40, 60)", "click (40, 60)"], _events);
        Assert.False(_touch.IsTouching);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_end_the_first_touch_before_the_next()
    {
        Frame(new Vector2(40, 900), pressed: true, down: true);
        // Both edges with the button still down mean a release followed by a press. Taken the
        // other way round, the first touch would never get its up and click.
        Frame(new Vector2(40, 900), pressed: true, released: true, down: true);
        Frame(new Vector2(40, 900), released: true);
        Assert.Equal(["down (40, 60)", "up (40, 60)", "click (40, 60)", "down (40, 60)", "up (40, 60)", "click (40, 60)"], _events);
    }

    [Fact]
    public void Losing_focus_cancels_the_touch_once_without_a_release_and_a_later_release_is_ignored()
    {
        Frame(new Vector2(10, 10), pressed: true, down: true);
        Frame(new Vector2(10, 10), down: true, focused: false);
        // A second frame without focus must not cancel again. The release that follows belongs to
        // a touch that is already gone, so neither up nor click comes of it.
        Frame(new Vector2(10, 10), down: true, focused: false);
        Assert.False(_touch.IsTouching);
        Frame(new Vector2(10, 10), released: true);
        Assert.Equal(["down (10, 950)", "cancel (10, 950)"], _events);
        Assert.False(PointerEventSystem.Of(_host.Engine).IsPointerDown);
    }

    [Fact]
    public void Clicks_lost_between_two_frames_are_whole_clicks_where_the_mouse_is()
    {
        // No edge and no held button: only the count tells of the two clicks. Each becomes a whole
        // down, up and click at this sample's position, within the one frame.
        _touch.Update(new MouseSample(new Vector2(40, 900), false, false, false, LostClicks: 2), ScreenHeight);
        _host.Step();
        Assert.Equal(["down (40, 60)", "up (40, 60)", "click (40, 60)", "down (40, 60)", "up (40, 60)", "click (40, 60)"], _events);
        Assert.False(_touch.IsTouching);
    }

    // Frames separated by ';': the raw edges (T press, F release), then what the frame's button
    // state said: p pressed, r released, d down, x the window not ours (unfocused, mouse elsewhere).
    [Theory]
    [InlineData("in one frame", "TF/", "1")]
    [InlineData("two in one frame", "TFTF/", "2")]
    [InlineData("a slow click the frames saw", "T/pd;/d;F/r;/", "0,0,0,0")]
    [InlineData("the raw release a frame after the press", "T/;F/", "0,1")]
    [InlineData("the raw events a frame behind the frames", "/pd;T/r;F/;/", "0,0,0,0")]
    [InlineData("elsewhere, then here", "TF/x;/;TF/", "0,0,1")]
    [InlineData("a press the frames saw late", "T/;/pd;F/r", "0,0,0")]
    public void Lost_clicks_are_the_raw_clicks_the_frames_never_showed(string _, string frames, string expected)
    {
        // One instance sees the whole sequence, because a raw click and the frame that shows it
        // can arrive at different times. In "T/;F/" the press alone gives 0; the release a frame
        // later completes a click that no frame showed, which gives 1.
        var lost = new LostClicks();
        var given = new List<int>();
        foreach (var frame in frames.Split(';'))
        {
            var parts = frame.Split('/');
            // T becomes true for a press and F becomes false for a release; an empty part gives an
            // empty list, a frame without raw events.
            var raw = parts[0].Select(static c => c == 'T').ToList();
            var state = parts[1];
            // The last argument is false for x. In "TF/x;/;TF/" the click made elsewhere gives 0
            // and is not carried over to the next frame, while the click made here gives 1.
            given.Add(lost.Update(raw, state.Contains('p'), state.Contains('r'), state.Contains('d'), !state.Contains('x')));
        }

        Assert.Equal(expected, string.Join(",", given));
    }

    [Fact]
    public void A_resting_mouse_hovers_and_is_not_a_touch()
    {
        Frame(new Vector2(10, 10));
        Frame(new Vector2(20, 10));
        Assert.Empty(_events);
        Assert.NotNull(PointerEventSystem.Of(_host.Engine).Hovered);
        Assert.True(PointerEventSystem.Of(_host.Engine).TryGetPointerPosition(out var at));
        Assert.Equal(new Vector2(20, 950), at);
    }

    private void Frame(Vector2 mouse, bool pressed = false, bool released = false, bool down = false, bool focused = true)
    {
        _touch.Update(new MouseSample(mouse, pressed, released, down, focused), ScreenHeight);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Hits the same target at whatever position, so the events depend on the mouse samples alone
    /// and not on any scene geometry.
    /// </summary>
    private sealed class Everywhere(GameObject target) : IPointerRaycaster
    {
        public int Priority => 0;

        public bool Raycast(Vector2 screenPosition, out RaycastResult result)
        {
            result = new RaycastResult(target, Vector3.Zero, 0f, 0);
            return true;
        }
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerCancelHandler, IPointerEnterHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; set; } = [];

        public void OnPointerDown(PointerEventData e) => Add("down", e);

        public void OnPointerUp(PointerEventData e) => Add("up", e);

        public void OnPointerClick(PointerEventData e) => Add("click", e);

        public void OnPointerCancel(PointerEventData e) => Add("cancel", e);

        /// <summary>
        /// Left empty so that hovering adds no entry: the expected lists hold only touch events,
        /// and the resting mouse test needs an empty one.
        /// </summary>
        public void OnPointerEnter(PointerEventData e)
        {
        }

        public void OnBeginDrag(PointerEventData e) => Add("begin", e);

        public void OnDrag(PointerEventData e) => Add("drag", e);

        public void OnEndDrag(PointerEventData e) => Add("end", e);

        /// <summary>
        /// Whole coordinates print without a decimal part, which the expected strings rely on.
        /// </summary>
        private void Add(string kind, PointerEventData e) => Events.Add($"{kind} ({e.Position.X}, {e.Position.Y})");
    }
}
