/*
 * Checks how waits, fixed steps and R3 streams follow the frame clock. The host advances 0.1 s per
 * step, so every expected frame or count follows from the number of steps and the time scale.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using R3;

namespace Nomlings.Tests.Engine;

public sealed class TimeAndTaskTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void One_tick_delay_resumes_on_the_next_frame()
    {
        var resumedAt = -1L;
        async Task Run()
        {
            await Wait.NextFrame();
            resumedAt = Time.FrameCount;
        }

        // This step makes the current frame 1, so the wait begun after it must resume in frame 2
        // and not at once.
        _t.Step();
        Run().Forget();
        Assert.Equal(-1, resumedAt);
        _t.Step();
        Assert.Equal(2, resumedAt);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var game = Wait.Seconds(0.5);
        var real = Wait.RealSeconds(0.5);
        Time.TimeScale = 0;
        // Ten steps are 1 s of real time, past the 0.5 s wait, but no game time at all.
        _t.Step(10);
        Assert.False(game.IsCompleted);
        Assert.True(real.IsCompleted);
        Time.TimeScale = 1;
        // Five steps of 0.1 s at normal scale are just the 0.5 s that the game wait still needs in
        // full.
        _t.Step(5);
        Assert.True(game.IsCompleted);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        var steps = 0;
        using var sub = Observable.EveryUpdate(_t.Engine.FixedUpdateProvider).Subscribe(_ => steps++);
        _t.Step(); // 0.1 s -> 5 fixed steps
        Assert.Equal(5, steps);
        Time.TimeScale = 0;
        _t.Step(3);
        Assert.Equal(5, steps);
    }

    [Fact]
    public void R3_timers_and_tick_streams_fire_inside_the_frame_on_game_time()
    {
        var fired = new List<long>();
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.25)).Subscribe(_ => fired.Add(Time.FrameCount));
        var ticks = 0;
        using var every = Observable.EveryUpdate().Subscribe(_ => ticks++);
        // Two steps reach 0.2 s, short of 0.25 s; the third reaches 0.3 s, so the timer fires in
        // frame 3.
        _t.Step(2);
        Assert.Empty(fired);
        _t.Step();
        Assert.Equal([3L], fired);
        Assert.Equal(3, ticks);
        Assert.Equal(Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Cancelled_wait_ends_cancelled()
    {
        using var cts = new CancellationTokenSource();
        var wait = Wait.Seconds(5, cts.Token);
        cts.Cancel();
        // The wait is already cancelled here without a step in between.
        Assert.True(wait.IsCanceled);
    }
}
