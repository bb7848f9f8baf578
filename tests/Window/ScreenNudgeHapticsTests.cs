/*
 * Checks how vibration pulses become a small shift of the view, and that the shift moves the
 * picture evenly. The pulse tests run on a hand-set clock, _now, which the haptics object reads
 * through a delegate; Trace walks that clock through one second and reports the largest shift and
 * how long it lasted. The last test needs no clock: it projects points through a view and its
 * nudged copy and compares pixels.
 */
using System.Numerics;
using Nomlings.Desktop.Haptics;
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;

namespace Nomlings.Tests.Window;

public sealed class ScreenNudgeHapticsTests
{
    private double _now = 10.0;

    /// <summary>
    /// The delegate reads the field on each call, so changing _now moves time for a pulse already
    /// started.
    /// </summary>
    private ScreenNudgeHaptics Haptics() => new(() => _now);

    /// <summary>The largest offset over a pulse's life, sampled every millisecond.</summary>
    private (float Peak, double Lasts) Trace(ScreenNudgeHaptics h, int screenHeight = 960)
    {
        // The clock is left a second past the start, so callers can then assert that the pulse is
        // over.
        var start = _now;
        var peak = 0f;
        var last = start;
        for (var ms = 0; ms <= 1000; ms++)
        {
            _now = start + (ms / 1000.0);
            var length = h.Offset(screenHeight).Length();
            peak = MathF.Max(peak, length);
            if (length > 0f)
                last = _now;
        }

        return (peak, last - start);
    }

    /// <summary>
    /// 10 and 40 ms are raised to the minimum, 200 ms passes unchanged, and 5000 ms is cut to the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(10, 10, ScreenNudgeHaptics.MIN_SECONDS)] // the standard pulse: shorter than a frame, shown for a few
    [InlineData(40, 160, ScreenNudgeHaptics.MIN_SECONDS)]
    [InlineData(200, 200, 0.2)]
    [InlineData(5000, 255, ScreenNudgeHaptics.MAX_SECONDS)]
    public void A_pulse_shows_for_its_duration_within_the_bounds_and_then_the_view_is_still(long ms, int amplitude, double shown)
    {
        var h = Haptics();
        h.Vibrate(ms, amplitude);

        var (peak, lasts) = Trace(h);

        // The last sample with any shift falls just before the pulse ends, so the measured time
        // may be up to 2 ms short but not longer.
        Assert.InRange(lasts, shown - 0.002, shown);
        Assert.InRange(peak, 0.5f, ScreenNudgeHaptics.MAX_PIXELS);
        Assert.False(h.IsNudging);
        Assert.Equal(Vector2.Zero, h.Offset(960));
    }

    [Fact]
    public void Stronger_pulses_push_further_and_the_default_amplitude_sits_between()
    {
        float PeakOf(int amplitude)
        {
            // A fresh object for each amplitude keeps an earlier pulse from adding to the peak.
            var h = Haptics();
            h.Vibrate(100, amplitude);
            return Trace(h).Peak;
        }

        var faint = PeakOf(10);
        var usual = PeakOf(-1);
        var strong = PeakOf(255);
        Assert.True(faint < usual && usual < strong, $"{faint} < {usual} < {strong}");
        Assert.Equal(ScreenNudgeHaptics.MAX_PIXELS, strong, 0.01f);
        // Subtle: even the faint one is a pixel or more, so it is seen at all.
        Assert.InRange(faint, 1f, 2f);
    }

    [Fact]
    public void Overlapping_pulses_never_push_beyond_the_limit_and_scale_with_the_window()
    {
        var h = Haptics();
        for (var i = 0; i < 20; i++)
            h.Vibrate(300, 255);

        Assert.True(Trace(h, 960).Peak <= ScreenNudgeHaptics.MAX_PIXELS + 1e-4f);
        // The count still stands at 20 after Trace has outlasted the pulses, so it counts those
        // started, not those running.
        Assert.Equal(20, h.PulseCount);

        h.Vibrate(300, 255);
        // Read at the instant the pulse starts, without moving the clock. A height of 1920 is
        // twice 960, so the limit doubles.
        Assert.Equal(2f * ScreenNudgeHaptics.MAX_PIXELS, h.Offset(1920).Length(), 0.01f);
    }

    /// <summary>
    /// Zero or negative time and zero amplitude give no pulse, unlike amplitude -1, which selects
    /// the default strength.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(-5, 100)]
    [InlineData(50, 0)]
    public void Empty_pulses_move_nothing(long ms, int amplitude)
    {
        var h = Haptics();
        h.Vibrate(ms, amplitude);
        Assert.False(h.IsNudging);
        Assert.Equal(Vector2.Zero, h.Offset(960));
    }

    [Fact]
    public void A_nudged_view_moves_every_point_by_the_same_pixels_and_leaves_depth_alone()
    {
        const int WIDTH = 540;
        const int HEIGHT = 960;
        var view = SceneView.Orthographic(new Vector3(0f, 17f, -10f), MathX.Euler(60f, 0f, 0f), 10f, WIDTH / (float)HEIGHT, Color.White);
        var nudged = view.Nudged(new Vector2(3f, -2f), WIDTH, HEIGHT);

        // The points differ in depth as well as position, so a shift that depended on distance
        // would show up.
        foreach (var p in new[] { Vector3.Zero, new Vector3(4f, 0f, 7f), new Vector3(-3f, 1.5f, -6f) })
        {
            var before = Pixels(view, p);
            var after = Pixels(nudged, p);
            Assert.Equal(3f, after.X - before.X, 0.001f);
            Assert.Equal(-2f, after.Y - before.Y, 0.001f);
            Assert.Equal(before.Z, after.Z, 0.0001f);
        }

        Assert.Equal(view, view.Nudged(Vector2.Zero, WIDTH, HEIGHT));

        static Vector3 Pixels(SceneView v, Vector3 world)
        {
            // Row vectors, so the view is applied before the projection. Dividing by W gives -1 to
            // 1, which maps to pixels with Y up: 0 becomes 270 in a width of 540.
            var clip = Vector4.Transform(new Vector4(world, 1f), v.View * v.Projection);
            return new Vector3((clip.X / clip.W + 1f) * 0.5f * WIDTH, (clip.Y / clip.W + 1f) * 0.5f * HEIGHT, clip.Z / clip.W);
        }
    }
}
