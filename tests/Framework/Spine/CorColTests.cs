/*
 * Pins the frame on which the CorCol delay and lerp routines call back. Runner hosts the routines,
 * Note logs each callback with the host's frame number, and the tests compare that log with the
 * starting frame. Frames of 0.125 and 0.375 s are exact in binary, so their sums carry no rounding
 * error.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Utilities;

namespace Nomlings.Tests.Framework.Spine;

public sealed class CorColTests : IDisposable
{
    private readonly TestHost _t;
    private readonly Runner _runner;
    private readonly List<string> _events = [];

    public CorColTests()
    {
        _t = new TestHost(frameSeconds: 0.125);
        // Lets a frame's delta reach a full second, so the 0.375 s frames of the lerp test are not
        // cut short.
        _t.Engine.Clock.MaximumDeltaTime = 1f;
        _runner = new GameObject("runner").AddComponent<Runner>();
        _t.Step(); // the starting frame's delta is a full frame
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Empty because it only has to be a component that routines can be started on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private void Note(string what) => _events.Add($"{_t.Host.Frame}:{what}");

    [Fact]
    public void Delay_action_of_half_a_second_at_eighth_second_frames_acts_on_the_fourth_frame_after_the_start()
    {
        var start = _t.Host.Frame;
        _runner.StartRoutine(CorCol.DelayAction(0.5f, () => Note("act")));

        // Three frames make 0.375 s; the fourth reaches 0.5.
        _t.Step(3);
        Assert.Empty(_events);
        _t.Step();
        Assert.Equal([$"{start + 4}:act"], _events);
        _t.Step(3);
        Assert.Single(_events);
    }

    [Fact]
    public void Delay_action_stands_still_while_the_game_is_paused()
    {
        _runner.StartRoutine(CorCol.DelayAction(0.25f, () => Note("act")));
        Time.TimeScale = 0;
        _t.Step(10);
        Assert.Empty(_events);
        Time.TimeScale = 1;
        _t.Step(2);
        Assert.Single(_events);
    }

    [Fact]
    public void Lerp_passes_unclamped_progress_from_the_starting_frame_and_completes_one_frame_after_the_last_value()
    {
        _t.Host.FrameSeconds = 0.375;
        // The lerp reports in its starting frame using that frame's delta, so one frame of the new
        // length has to pass first.
        _t.Step();
        var start = _t.Host.Frame;

        _runner.StartRoutine(CorCol.LerpValue01(1f, v => Note($"{v}"), () => Note("done")));
        _t.Step(4);

        Assert.Equal([$"{start}:0.375", $"{start + 1}:0.75", $"{start + 2}:1.125", $"{start + 3}:done"], _events);
    }

    [Fact]
    public void Delay_by_frame_acts_on_the_next_frame()
    {
        var start = _t.Host.Frame;
        _runner.StartRoutine(CorCol.DelayByFrame(() => Note("act")));
        Assert.Empty(_events);
        _t.Step(2);
        Assert.Equal([$"{start + 1}:act"], _events);
    }

    [Fact]
    public void Zero_length_spans_end_after_one_frame_even_while_paused()
    {
        Time.TimeScale = 0;
        _runner.StartRoutine(CorCol.DelayAction(0f, () => Note("act")));
        _runner.StartRoutine(CorCol.LerpValue01(0f, v => Note($"{v}"), () => Note("done")));
        _t.Step();
        var frame = _t.Host.Frame;
        // The frame is read after the step, so the routines started on frame - 1. The lerp reports
        // its end value 1 at once, while both final actions wait a frame.
        Assert.Equal([$"{frame - 1}:1", $"{frame}:act", $"{frame}:done"], _events);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated()
    {
        _runner.StartRoutine(CorCol.DelayAction(0.25f, () => Note("act")));
        _runner.GameObject.SetActive(false);
        _t.Step(5);
        Assert.Empty(_events);
    }

    [Fact]
    public void Lerp_requires_its_value_update()
    {
        // Thrown by the call itself, before a routine is started.
        Assert.Throws<ArgumentNullException>(() => CorCol.LerpValue01(1f, null!, null));
    }
}
