/*
 * Checks tweens, easings and sequences by stepping a test host whose frames last a fixed 0.02 s,
 * so expected values follow from counting frames. A test starts a tween, steps the host, then
 * compares the target value, the tween's state and the callbacks that ran. Many tests drive the
 * shared _value through ValueTo, while others tween a captured local. xUnit builds a new instance
 * for each test case, so the host and _value start afresh and Dispose ends the host.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using R3;

namespace Nomlings.Tests.Engine.Motion;

public sealed class TweenTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.02);

    public void Dispose() => _t.Dispose();

    private float _value;

    /// <summary>
    /// Nothing moves here: the getter and setter capture this instance, and the tween advances only
    /// when the host steps. Without SetEase it runs with the default easing, so tests that need
    /// round numbers ask for Ease.Linear.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Tween_runs_from_the_next_frame_to_its_exact_end_then_completes_once()
    {
        var completed = 0;
        var tween = ValueTo(10, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var done = tween.WaitForCompletion();

        Assert.Equal(0f, _value);
        _t.Step();
        // One frame is 0.02 / 0.5 = 4% of the way, and 4% of 10 is 0.4.
        Assert.Equal(0.4f, _value, 4);
        _t.Step(23);
        Assert.False(tween.IsComplete);
        _t.Step(); // 25 frames of 0.02 s
        Assert.Equal(10f, _value);
        Assert.True(tween.IsComplete);
        Assert.True(done.IsCompleted);
        // Further frames would expose a second completion call or a finished tween that stays
        // registered.
        _t.Step(5);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenSystem.Of(_t.Engine).ActiveCount);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        var tween = ValueTo(100, 1);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _t.StepSeconds(0.5);
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, so 75 of 100; a linear tween would give
        // 50.
        Assert.Equal(75f, _value, 2);
    }

    /// <summary>
    /// Built from the enum itself, so an easing added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Just inside each end the value must still round to the end value, which catches a curve
        // that is right at exactly 0 and 1 but jumps beside them.
        Assert.Equal(0f, Easing.Evaluate(ease, 0.0001f), 1);
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
    }

    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)] // overshoots before settling
    [InlineData(Ease.InBack, 0.3f, -0.0802f)] // pulls back before going
    public void Easings_have_their_known_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void Delay_postpones_the_start_and_the_start_value_is_read_when_it_ends()
    {
        // The delay is 5 frames, so 4 steps stay inside it. Of the 10 frames in all, the last 5
        // belong to the tween: half of its 0.2 s, giving 6 + (10 - 6) / 2 = 8. A start value read
        // at creation would give 5.
        ValueTo(10, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f);
        _t.Step(4);
        Assert.Equal(0f, _value);
        _value = 6; // changed during the delay: the tween starts from here
        _t.Step(6); // 0.1 s into the tween
        Assert.Equal(8f, _value, 3);
    }

    [Fact]
    public void Game_time_tweens_stand_still_while_paused_and_unscaled_ones_go_on()
    {
        var unscaled = 0f;
        ValueTo(1, 1).SetEase(Ease.Linear);
        Tween.To(() => unscaled, v => unscaled = v, 1, 1).SetEase(Ease.Linear).SetUnscaledTime();
        // Set after both tweens exist, so the scale has to be applied as they advance and not when
        // they are made.
        Time.TimeScale = 0;
        _t.StepSeconds(0.5);
        Assert.Equal(0f, _value);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_with_completion()
    {
        var completed = new List<string>();
        var stopped = ValueTo(10, 1).SetEase(Ease.Linear).OnComplete(() => completed.Add("stopped"));
        var other = 0f;
        var finished = Tween.To(() => other, v => other = v, 5, 1).OnComplete(() => completed.Add("finished"));
        // The wait ends on a plain kill too, so a finished wait does not prove that the tween
        // reached its end; IsComplete tells the two apart.
        var done = stopped.WaitForCompletion();
        _t.StepSeconds(0.5);

        stopped.Kill();
        finished.Kill(complete: true);
        // Steps past the kill, so a tween that was still running would move on from 5 and call its
        // completion.
        _t.StepSeconds(0.5);

        Assert.Equal(5f, _value, 3);
        Assert.Equal(5f, other);
        Assert.Equal(["finished"], completed);
        Assert.True(done.IsCompleted);
        Assert.False(stopped.IsComplete);
        Assert.True(finished.IsComplete);
    }

    [Fact]
    public void Clearing_a_disposal_group_kills_its_tweens()
    {
        var group = new CompositeDisposable();
        ValueTo(10, 1).AddTo(group);
        _t.StepSeconds(0.2);
        var reached = _value;
        // Clear disposes what the group holds but leaves the group usable, unlike Dispose.
        group.Clear();
        _t.StepSeconds(1);
        Assert.Equal(reached, _value);
    }

    [Fact]
    public void Sequence_plays_appended_and_joined_steps_in_order_with_intervals_and_callbacks()
    {
        var log = new List<string>();
        var scale = 1f;
        var sequence = Tween.Sequence()
            .Append(ValueTo(4, 0.2f).SetEase(Ease.Linear))
            .Join(Tween.To(() => scale, v => scale = v, 2, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add($"callback {_value} at {Time.FrameCount}"))
            .Append(ValueTo(0, 0.2f).SetEase(Ease.Linear)) // starts from where the first step ended
            .OnComplete(() => log.Add($"complete at {Time.FrameCount}"));
        // 0.2 + 0.1 + 0.2 s: the joined tween runs beside the first step and adds nothing, and a
        // callback takes no time.
        Assert.Equal(0.5f, sequence.Duration, 5);

        // After 5 frames the 0.2 s step is halfway from 0 to 4, while the joined 0.1 s step has
        // already ended at 2.
        _t.Step(5); // 0.1 s
        Assert.Equal(2f, _value, 3);
        Assert.Equal(2f, scale);
        _t.Step(5);
        Assert.Equal(4f, _value);
        Assert.Empty(log);
        _t.Step(5); // 0.3 s: the interval is over
        // The callback logs 4, so the last step had not yet moved the value when it ran; frame 15
        // is 0.3 s.
        Assert.Equal(["callback 4 at 15"], log);
        _t.Step(5);
        // Halfway from 4 to 0. This step was built while _value was still 0, so a start value read
        // then would leave it at 0 throughout.
        Assert.Equal(2f, _value, 3);
        _t.Step(5);
        Assert.Equal(0f, _value);
        Assert.Equal(["callback 4 at 15", "complete at 25"], log);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_steps_and_completing_it_runs_every_callback()
    {
        var calls = 0;
        var step = ValueTo(1, 1);
        var killed = Tween.Sequence().Append(step).AppendCallback(() => calls++);
        var stepDone = step.WaitForCompletion();
        _t.StepSeconds(0.5);
        step.Kill(); // a step is driven by its sequence alone
        Assert.True(step.IsActive);
        killed.Kill();
        // Killing the sequence also releases whoever waits on one of its steps, yet the callback
        // that was still to come does not run.
        Assert.True(stepDone.IsCompleted);
        Assert.Equal(0, calls);

        var other = 0f;
        var completed = Tween.Sequence()
            .Append(Tween.To(() => other, v => other = v, 3, 1))
            .AppendCallback(() => calls++);
        // No frame has passed, so completing must play the whole sequence at once: the unstarted
        // tween goes to its end value and the callback runs once.
        completed.Kill(complete: true);
        Assert.Equal(3f, other);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Sequences_refuse_running_or_shared_tweens_and_changes_once_started()
    {
        var running = ValueTo(1, 1);
        // One frame sets the tween running by itself, after which a sequence may no longer take it
        // over.
        _t.Step();
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));

        var shared = ValueTo(2, 1);
        Tween.Sequence().Append(shared);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(shared));

        var started = Tween.Sequence().AppendInterval(1);
        _t.Step();
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1));
        Assert.Throws<InvalidOperationException>(() => started.Append(started));
    }

    [Fact]
    public void Linked_tweens_die_with_their_object_and_transform_tweens_are_linked()
    {
        var go = new GameObject("Card");
        var move = go.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        // The two links differ: deactivating the object ends only this tween, while the transform
        // tween, linked without a SetLink call, lasts until the object is destroyed.
        var fade = ValueTo(1, 1).SetLink(go, LinkBehaviour.KillOnDeactivate);
        var done = move.WaitForCompletion();
        _t.StepSeconds(0.5);

        go.SetActive(false);
        _t.Step();
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive);

        EngineObject.Destroy(go);
        // Read after Destroy and before the next frame, so any move made by that frame would show.
        var reached = go.Transform.LocalPosition;
        _t.Step();
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.True(done.IsCompleted);
        Assert.Equal(reached, go.Transform.LocalPosition);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_main_thread_in_the_frame_it_ends()
    {
        // Stays -1 if the await never resumes.
        long resumedAt = -1;
        async Task Run()
        {
            await ValueTo(1, 0.1f).WaitForCompletion();
            resumedAt = Time.FrameCount;
        }

        Run().Forget();
        // Run goes synchronously up to its await, so the tween exists before the first step and
        // ends in frame 5. The sixth step gives a late continuation the chance to show up as 6.
        _t.Step(6);
        Assert.Equal(5, resumedAt);
    }

    [Fact]
    public void A_failing_setter_is_logged_once_and_its_tween_stopped()
    {
        var tween = Tween.To(() => 0f, (float _) => throw new InvalidOperationException("broken setter"), 1f, 1f);
        // Ten frames give a tween that survived its first exception nine more chances to log.
        _t.Step(10);
        Assert.Single(_t.Errors, e => e.Contains("broken setter"));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Colour_and_alpha_tweens_blend_channels()
    {
        var colour = new Color(1, 0, 0, 1);
        Tween.To(() => colour, c => colour = c, new Color(0, 0, 1, 1), 0.2f).SetEase(Ease.Linear);
        _t.Step(5);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), colour, new ColorComparer());

        // A fade leaves the other channels to whoever else sets them.
        Tween.ToAlpha(() => colour, c => colour = c, 0, 0.2f).SetEase(Ease.Linear);
        _t.Step(5);
        // The colour tween ended in frame 10, leaving blue at 1, and the fade is halfway. Red
        // changed here must survive, so the fade has to read the current colour each frame and
        // replace only its alpha.
        colour = colour with { R = 0.2f };
        _t.Step(5);
        Assert.Equal(new Color(0.2f, 0, 1, 0), colour, new ColorComparer());
    }

    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        var system = TweenSystem.Of(_t.Engine);
        var position = Vector3.Zero;
        for (var i = 0; i < 50; i++)
        {
            ValueTo(1, 10);
            Tween.To(() => position, v => position = v, Vector3.One, 10);
            // The sequence lasts 6 s and the others 10 s, far beyond the 2 s that 100 frames of
            // 0.02 s cover, so no tween ends during the measurement.
            Tween.Sequence().Append(ValueTo(2, 5)).AppendInterval(1).AppendCallback(static () => { });
        }

        // Warm-up: work done once at the start of a tween falls outside the measured part.
        _t.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs the tween system directly, so allocations by the rest of a host frame are not
        // counted.
        for (var i = 0; i < 100; i++)
            system.Run(_t.Engine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

        /// <summary>
        /// Colours within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps Equals and GetHashCode consistent.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
