/*
 * Checks how a press and drag become the static and dynamic joystick values of MInput. The static
 * one measures from the press point or a preset anchor, while the dynamic one has an anchor that
 * follows a distant pointer. In both, the output points along the drag with length (distance - 10)
 * / 140, held between 0 and 1, and the pixel distances shrink with the screen area. Each test
 * moves the pointer through the rig, which steps a frame per call, and then reads the current
 * values.
 */
using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>On 1920 x 1080 the settings are used as they stand: dead zone 10, full output at 150, anchor trails 180 px behind at 7 px a frame.</summary>
public sealed class MInputJoystickTests
{
    /// <summary>
    /// Compares each axis to three decimals, because scaling and normalising leave float rounding
    /// errors.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void The_static_joystick_has_a_dead_zone_grows_to_full_output_and_keeps_it_after_release()
    {
        using var rig = new InputRig(1920, 1080);
        var input = rig.Input;
        rig.Press(500, 500);
        Assert.Equal(new Vector2(500, 500), input.StaticJoystickInputStartPoint.CurrentValue);
        // The press fixes the start point, but without a preset anchor the joystick becomes active
        // only when a drag begins.
        Assert.False(input.StaticJoystickInputActive.CurrentValue);

        rig.Move(515, 500); // the drag begins
        Assert.True(input.StaticJoystickInputActive.CurrentValue);
        // 15 px less the dead zone of 10 leaves 5 of the 140 px between dead zone and full output.
        AssertVector(new Vector2(5f / 140f, 0), input.CurrentStaticJoystickInput.CurrentValue);

        // 8 px from the start lies inside the dead zone, so the output is exactly zero even though
        // the drag goes on.
        rig.Move(508, 500);
        Assert.Equal(Vector2.Zero, input.CurrentStaticJoystickInput.CurrentValue);
        // 80 px from the start gives (80 - 10) / 140 = 0.5.
        rig.Move(580, 500);
        AssertVector(new Vector2(0.5f, 0), input.CurrentStaticJoystickInput.CurrentValue);
        rig.Move(620, 660); // 200 px along (0.6, 0.8)
        // 200 px is past full output at 150, so the length stays at 1 and only the direction
        // remains.
        AssertVector(new Vector2(0.6f, 0.8f), input.CurrentStaticJoystickInput.CurrentValue);

        rig.Release(620, 660);
        Assert.False(input.StaticJoystickInputActive.CurrentValue);
        // The value outlives the release, so a reader needs the active flag to tell a held stick
        // from an old reading.
        AssertVector(new Vector2(0.6f, 0.8f), input.CurrentStaticJoystickInput.CurrentValue);
    }

    [Theory]
    [InlineData(1920, 1080, 80f)]
    [InlineData(960, 540, 20f)] // a quarter of the pixels: dead zone 2.5, full output at 37.5
    public void Joystick_distances_scale_with_the_screen_area(int width, int height, float half)
    {
        using var rig = new InputRig(width, height);
        rig.Press(100, 100);
        rig.Move(100, 100 + half);

        // The large screen gives (80 - 10) / 140 and the small one (20 - 2.5) / 35, both 0.5.
        AssertVector(new Vector2(0, 0.5f), rig.Input.CurrentStaticJoystickInput.CurrentValue);
        // The dynamic value agrees because the pointer is still too near for its anchor to have
        // left the press point.
        AssertVector(new Vector2(0, 0.5f), rig.Input.CurrentDynamicJoystickInput.CurrentValue);
    }

    [Fact]
    public void A_preset_anchor_works_from_the_press_and_ends_with_the_release()
    {
        using var rig = new InputRig(1920, 1080, setup: m =>
        {
            // A rectangle outside any canvas is laid out on the screen itself: its pivot sits at (480, 540).
            var anchor = new GameObject("Anchor").AddComponent<RectTransform>();
            // Equal minimum and maximum pin the rectangle to one point: 0.25 x 1920 = 480 and 0.5
            // x 1080 = 540.
            anchor.AnchorMin = anchor.AnchorMax = new Vector2(0.25f, 0.5f);
            m.UsePresetAnchorPosition = true;
            m.PresetAnchor = anchor;
        });

        Assert.Equal(new Vector2(480, 540), rig.Input.StaticJoystickInputStartPoint.CurrentValue);
        // The press lands 80 px right of the anchor, which already gives half output without any
        // move.
        rig.Press(560, 540);
        Assert.True(rig.Input.StaticJoystickInputActive.CurrentValue);
        AssertVector(new Vector2(0.5f, 0), rig.Input.CurrentStaticJoystickInput.CurrentValue);
        rig.Release(560, 540);
        Assert.False(rig.Input.StaticJoystickInputActive.CurrentValue);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.25f)]
    public void The_smooth_dynamic_anchor_trails_the_pointer_a_fixed_step_per_frame(int width, int height, float scale)
    {
        using var rig = new InputRig(width, height);
        var input = rig.Input;
        rig.Press(500, 500);
        // The pointer ends up 300 px away, or 75 on the small screen, where the limit is 45 and
        // the step 1.75.
        rig.Move(500 + (300 * scale), 500);

        // The drag set the anchor at the press point; the same frame's tick moved it one step.
        Assert.True(input.DynamicJoystickInputActive.CurrentValue);
        Assert.Equal(500 + (7 * scale), input.DynamicJoystickInputStartPoint.CurrentValue.X, 3);
        AssertVector(new Vector2(1, 0), input.CurrentDynamicJoystickInput.CurrentValue);
        rig.T.Step();
        Assert.Equal(500 + (14 * scale), input.DynamicJoystickInputStartPoint.CurrentValue.X, 3);

        // It stops once within 180 px: after 18 steps, 174 px behind.
        rig.T.Step(30);
        // After 17 steps the gap is 300 - 119 = 181, still over the limit, so an 18th step brings
        // the anchor to 18 x 7 = 126. The remaining frames show that it then rests.
        Assert.Equal(500 + (126 * scale), input.DynamicJoystickInputStartPoint.CurrentValue.X, 3);
        AssertVector(new Vector2(1, 0), input.CurrentDynamicJoystickInput.CurrentValue); // only a drag recomputes it
    }

    [Fact]
    public void The_dynamic_joystick_has_a_dead_zone_and_goes_to_zero_at_drag_end()
    {
        using var rig = new InputRig(1920, 1080);
        var input = rig.Input;
        rig.Press(500, 500);
        rig.Move(515, 500);
        AssertVector(new Vector2(5f / 140f, 0), input.CurrentDynamicJoystickInput.CurrentValue);
        rig.Move(505, 500);
        Assert.Equal(Vector2.Zero, input.CurrentDynamicJoystickInput.CurrentValue);
        rig.Move(500, 580);
        AssertVector(new Vector2(0, 0.5f), input.CurrentDynamicJoystickInput.CurrentValue);
        // 80 px is within the allowed 180, so the anchor has not left the press point.
        Assert.Equal(new Vector2(500, 500), input.DynamicJoystickInputStartPoint.CurrentValue);

        rig.Release(500, 580);
        // Unlike the static value, this one is cleared by the release.
        Assert.Equal(Vector2.Zero, input.CurrentDynamicJoystickInput.CurrentValue);
        Assert.False(input.DynamicJoystickInputActive.CurrentValue);
    }

    [Fact]
    public void Without_smoothing_the_anchor_jumps_to_half_the_allowed_distance_behind()
    {
        using var rig = new InputRig(1920, 1080, setup: m => m.UseSmoothAnchorMovement = false);
        rig.Press(500, 500);
        // A short first move begins the drag with the anchor at the press point, so the next move
        // tests the jump alone.
        rig.Move(520, 500);
        rig.Move(800, 500); // 300 px away, more than 180: the anchor jumps to 800 - 90

        Assert.Equal(new Vector2(710, 500), rig.Input.DynamicJoystickInputStartPoint.CurrentValue);
        // The anchor is now 90 px behind, and 90 - 10 leaves 80 of 140.
        AssertVector(new Vector2(80f / 140f, 0), rig.Input.CurrentDynamicJoystickInput.CurrentValue);
        // Idle frames must not move the anchor when smoothing is off.
        rig.T.Step(10);
        Assert.Equal(new Vector2(710, 500), rig.Input.DynamicJoystickInputStartPoint.CurrentValue);
    }
}
