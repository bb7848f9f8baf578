/*
 * Checks how MInput turns a press into tap and hold events. Record collects what a stream emits
 * into a list, so the recordings are set up before the press they are to catch.
 */
using System.Numerics;
using Nomlings.Engine;
using R3;

namespace Nomlings.Tests.Framework.Modules;

public sealed class MInputTapHoldTests
{
    [Theory]
    [InlineData(1000, 500f, false)] // exactly half the width is the left half
    [InlineData(1000, 501f, true)]
    [InlineData(1001, 500.5f, true)] // the half is 1001 / 2 = 500 in whole pixels
    public void A_press_is_a_left_or_right_tap_by_the_integer_half_of_the_width(int width, float x, bool right)
    {
        using var rig = new InputRig(width: width);
        var taps = rig.Record(rig.Input.OnTap);
        var lefts = rig.Record(rig.Input.OnLeftTap);
        var rights = rig.Record(rig.Input.OnRightTap);
        var positions = rig.Record(rig.Input.OnTapWithPosition);

        rig.Press(x, 300);

        // No release is made in this test: the press alone reports the tap, its position and its
        // side.
        Assert.Single(taps);
        Assert.Equal(new Vector2(x, 300), Assert.Single(positions));
        Assert.Equal(right ? 0 : 1, lefts.Count);
        Assert.Equal(right ? 1 : 0, rights.Count);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 0f)]
    public void A_hold_releases_with_the_game_seconds_it_lasted(float timeScale, float expected)
    {
        using var rig = new InputRig();
        var started = rig.Record(rig.Input.OnHoldStarted);
        var released = rig.Record(rig.Input.OnHoldReleased);
        var pressed = rig.Record(rig.Input.IsPressed);
        // Set before the press, so the whole hold runs at this scale: 100 x 0.02 s gives 2 at
        // scale 1 and 0 at scale 0.
        Time.TimeScale = timeScale;

        rig.Press(200, 200);
        Assert.Single(started);
        Assert.True(rig.Input.IsPressed.CurrentValue);
        rig.T.Step(99); // with the release's own frame: 100 frames of 0.02 s
        rig.Release(200, 200);

        Assert.Equal(expected, Assert.Single(released), 4);
        Assert.False(rig.Input.IsPressed.CurrentValue);
        // The leading false is the value the property already held when the recording subscribed.
        Assert.Equal([false, true, false], pressed);
    }
}
