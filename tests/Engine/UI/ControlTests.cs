/*
 * Checks buttons, toggles and dropdowns through the pointer input a player would cause. Each test
 * builds a canvas with the UIFixture helpers, subscribes to the control's stream and sends pointer
 * input. That input only waits in a queue until the next step of the host dispatches it, so the
 * assertions follow a step. Changes made directly on a control, such as Interactable or IsOn, need
 * no step.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using R3;
using static Nomlings.Tests.Engine.UI.UIFixture;

namespace Nomlings.Tests.Engine.UI;

public sealed class ControlTests : IDisposable
{
    /// <summary>
    /// Controls anchored at (0.5, 0.5) lie under this point, so a tap here hits them.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static Vector2 CentreOf(GameObject go)
    {
        // ScreenRect is in the same coordinates as the pointer, so the result can be tapped
        // directly. The object must have a RectTransform.
        var r = go.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    [Theory]
    [InlineData("interactable", true, true, 1)]
    [InlineData("button switched off", false, true, 0)]
    [InlineData("group switched off", true, false, 0)]
    public void A_tap_clicks_a_button_only_while_it_and_its_groups_are_interactable(string _, bool interactable, bool groupInteractable, int expected)
    {
        var canvas = Canvas();
        var group = Stretched(canvas.Transform, "window");
        group.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var button = ButtonAt(group.Transform, "play", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        button.Interactable = interactable;
        var clicks = 0;
        using var sub = button.OnClick.Subscribe(_ => clicks++);

        Tap(_t.Engine, Centre);
        _t.Step();
        // A click made from code has to obey the same rule as a tap.
        button.Click();

        // The tap and the call from code count one each, so the total is 2 when clicks are allowed
        // and 0 when either switch is off.
        Assert.Equal(expected * 2, clicks);
    }

    // What reaches the queue before one frame: the dispatch keeps the order, so a quick click counts
    // and a press that was called off (the window lost focus) clicks nothing.
    [Theory]
    [InlineData("press and release in one frame", true, 1)]
    [InlineData("press, then cancel in one frame", false, 0)]
    public void A_press_ended_in_the_same_frame_clicks_when_released_and_not_when_cancelled(string _, bool released, int expected)
    {
        var canvas = Canvas();
        var button = ButtonAt(canvas.Transform, "play", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        var clicks = 0;
        using var sub = button.OnClick.Subscribe(_ => clicks++);
        var pointer = PointerEventSystem.Of(_t.Engine);

        // The press and its end are both queued before the single step, so the button never spends
        // a whole frame pressed.
        pointer.Press(Centre);
        if (released)
            pointer.Release(Centre);
        else
            pointer.CancelAll();
        _t.Step();

        Assert.Equal(expected, clicks);
        Assert.False(button.IsPressed);
        Assert.False(pointer.IsPointerDown);

        // A release after the cancel belongs to no touch.
        pointer.Release(Centre);
        _t.Step();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_resting_pointer_hovers_a_button_shows_a_hand_and_a_press_shows_it_pressed()
    {
        var canvas = Canvas();
        var button = ButtonAt(canvas.Transform, "play", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        var pointer = PointerEventSystem.Of(_t.Engine);

        // The point (10, 10) is in a corner, well away from the button in the middle.
        pointer.Hover(new Vector2(10, 10));
        _t.Step();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.False(pointer.WantsHandCursor());

        pointer.Hover(Centre);
        _t.Step();
        Assert.Equal(SelectionState.Hovered, button.State);
        Assert.True(pointer.WantsHandCursor());

        pointer.Press(Centre);
        _t.Step();
        Assert.Equal(SelectionState.Pressed, button.State);

        button.Interactable = false;
        // Switching the button off drops the pressed look at once, without a step, even though the
        // touch is still held.
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.False(pointer.WantsHandCursor());
        button.Interactable = true;

        // The pointer leaves in the same frame as the release; otherwise the button would end up
        // hovered rather than normal.
        pointer.Release(Centre);
        pointer.Hover(new Vector2(10, 10));
        _t.Step();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void Releasing_outside_the_button_is_no_click_and_a_label_on_the_button_does_not_get_in_the_way()
    {
        var canvas = Canvas();
        var button = ButtonAt(canvas.Transform, "play", new Vector2(0.5f, 0.5f), new Vector2(300, 100));
        // The label fills the button and is drawn over it, so the pointer meets it first and the
        // press must still reach the button.
        var label = Stretched(button.Transform, "label");
        label.AddComponent<Text>().Content = "PLAY";
        var clicks = 0;
        using var sub = button.OnClick.Subscribe(_ => clicks++);
        var pointer = PointerEventSystem.Of(_t.Engine);

        pointer.Press(Centre);
        // The step between press and release lets the button be seen pressed before the pointer
        // lets go elsewhere.
        _t.Step();
        Assert.True(button.IsPressed);
        pointer.Release(new Vector2(10, 10));
        _t.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);

        // A normal tap afterwards shows that the abandoned press left nothing behind that blocks
        // the next click.
        Tap(_t.Engine, Centre);
        _t.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_and_notifies_only_real_changes()
    {
        var canvas = Canvas();
        var go = Box(canvas.Transform, "sound", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        ImageOn(go);
        var toggle = go.AddComponent<Toggle>();
        var mark = ImageOn(Stretched(go.Transform, "mark"));
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        using var sub = toggle.OnValueChanged.Subscribe(seen.Add);

        // The toggle starts off, so giving it a checkmark hides the mark straight away.
        Assert.False(mark.Enabled);
        Tap(_t.Engine, Centre);
        _t.Step();
        // The tap has already switched it on, so this sets the same value and must send nothing.
        toggle.IsOn = true;
        // Switches the value and the mark off without an event, which is why only the tap's true
        // is in the list.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal([true], seen);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void Dropdown_opens_on_click_picks_an_option_and_closes_on_a_click_beside_the_list()
    {
        var canvas = Canvas();
        var go = Box(canvas.Transform, "quality", new Vector2(0.5f, 0.5f), new Vector2(400, 100));
        ImageOn(go);
        var dropdown = go.AddComponent<Dropdown>();
        var caption = Stretched(go.Transform, "caption").AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Low", "Medium", "High"]);
        var seen = new List<int>();
        // Subscribing after the options are added means the list holds only what the taps cause.
        using var sub = dropdown.OnValueChanged.Subscribe(seen.Add);
        Assert.Equal("Low", caption.Content);

        Tap(_t.Engine, Centre);
        _t.Step();
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.Items;
        Assert.Equal(3, items.Count);
        // The list opens downwards: the top of its first item is no higher than the bottom of the
        // box, with 0.01 allowed for rounding.
        Assert.True(items[0].GetComponent<RectTransform>()!.ScreenRect.YMax <= go.GetComponent<RectTransform>()!.ScreenRect.Y + 0.01f);

        // Item positions are read from the open list, so this tap must come after the step that
        // opened it. Index 2 is "High".
        Tap(_t.Engine, CentreOf(items[2]));
        _t.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", caption.Content);

        // The list closed with the choice, so it has to be opened again before the tap beside it.
        Tap(_t.Engine, Centre);
        _t.Step();
        Tap(_t.Engine, new Vector2(1000, 1800));
        _t.Step();
        Assert.False(dropdown.IsExpanded);
        // Closing without a choice sends no value, so the one pick is still the only entry.
        Assert.Equal([2], seen);
    }
}
