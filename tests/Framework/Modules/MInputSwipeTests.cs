/*
 * Drives presses, moves and releases through an InputRig and checks which swipe directions MInput
 * reports and at which pixel. A test first calls Start, which builds the rig and subscribes the
 * four direction streams to one shared list, so that list holds the swipes in the order they
 * fired. Where a threshold is pinned, the pointer stops one pixel short and then lands on it,
 * which shows that reaching the distance is enough.
 */
using Pallakit.Modules.Input;
using R3;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>On a 1000 x 1600 screen with the default sensitivities: 300 px for the first swipe, 450 px for further ones.</summary>
public sealed class MInputSwipeTests : IDisposable
{
    private readonly List<string> _swipes = [];
    private InputRig _rig = null!;

    /// <summary>
    /// Must run before the rig is used, since the field is null until then. A test passes setup to
    /// change the sensitivities.
    /// </summary>
    private void Start(Action<MInput>? setup = null)
    {
        _rig = new InputRig(width: 1000, height: 1600, setup: setup);
        _rig.Input.OnSwipeRight.Subscribe(_ => _swipes.Add("right"));
        _rig.Input.OnSwipeLeft.Subscribe(_ => _swipes.Add("left"));
        _rig.Input.OnSwipeUp.Subscribe(_ => _swipes.Add("up"));
        _rig.Input.OnSwipeDown.Subscribe(_ => _swipes.Add("down"));
    }

    public void Dispose() => _rig?.Dispose();

    private void DragX(params float[] xs)
    {
        foreach (var x in xs)
            _rig.Move(x, 800);
    }

    [Fact]
    public void A_second_swipe_needs_450_pixels_and_a_reversal_starts_over_from_the_turning_point()
    {
        Start();
        _rig.Press(100, 800);

        DragX(150, 250, 399);
        Assert.Empty(_swipes);
        // 400 - 100 = 300 px from the press; 399 was 299.
        DragX(400);
        Assert.Equal(["right"], _swipes);

        DragX(600, 849);
        Assert.Equal(["right"], _swipes);
        // The second swipe counts from 400, where the first one fired: 849 is 449 px away, 850 is
        // 450.
        DragX(850);
        Assert.Equal(["right", "right"], _swipes);

        // Back from 850: the first-swipe threshold again, measured from the turn.
        DragX(800, 551);
        Assert.Equal(["right", "right"], _swipes);
        DragX(550);
        Assert.Equal(["right", "right", "left"], _swipes);
    }

    [Fact]
    public void Resting_for_the_look_back_time_restarts_the_swipe_where_the_pointer_is()
    {
        Start();
        _rig.Press(100, 800);
        DragX(200, 300, 400);
        Assert.Equal(["right"], _swipes);

        _rig.T.StepSeconds(0.8);

        // Without the reset this would be a second swipe, needing 450 px from 400.
        DragX(699);
        Assert.Equal(["right"], _swipes);
        DragX(700);
        Assert.Equal(["right", "right"], _swipes);
    }

    [Fact]
    public void Swipes_end_with_the_release_and_start_fresh_with_the_next_press()
    {
        Start();
        _rig.Press(100, 800);
        DragX(250);
        _rig.Release(250, 800);
        _rig.Press(600, 800);
        // 100 to 250 and 600 to 750 are 150 px each. Travel carried over the release would add up
        // to 300 and fire here.
        DragX(750);

        Assert.Empty(_swipes);
        DragX(900);
        Assert.Equal(["right"], _swipes);
    }

    [Fact]
    public void Vertical_swipes_measure_the_width_and_a_zero_second_sensitivity_asks_for_the_full_height()
    {
        Start(m => m.SecondVerticalSwipeSensitivity = 0f);
        _rig.Press(500, 10);

        _rig.Move(500, 100);
        _rig.Move(500, 309);
        Assert.Empty(_swipes);
        _rig.Move(500, 310); // 300 px: a fraction of the width, not of the height
        Assert.Equal(["up"], _swipes);

        _rig.Move(500, 1909);
        Assert.Equal(["up"], _swipes);
        // 310 + 1600 = 1910, so the pointer has to go past the screen's own 1600 px to get there.
        _rig.Move(500, 1910);
        Assert.Equal(["up", "up"], _swipes);
    }
}
