/*
 * Gives code written against TimeProvider a clock and timers driven by the engine: a delegate
 * supplies the seconds, and Advance fires what has come due. A timer joins the provider's list
 * when Change gives it a due time, and leaves it when it is stopped, disposed or fired without a
 * period. The lists have no lock, so timers must be created, changed and disposed on the thread
 * that calls Advance. RoutingTimeProvider forwards to the game-time provider of whichever engine
 * is current.
 */
namespace Nomlings.Engine;

/// <summary>
/// A <see cref="TimeProvider"/> whose clock is the loop's game time (or real time). Timers fire
/// on the main thread when the loop advances past their due time, so a game-time timer stands
/// still at time scale 0.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private const long TICKS_PER_SECOND = TimeSpan.TicksPerSecond;
    /// <summary>
    /// A fixed start, so GetUtcNow is not the calendar date: after 90 seconds it gives 00:01:30 on
    /// 1 January 2000.
    /// </summary>
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly Func<double> _now;
    private readonly List<EngineTimer> _timers = [];
    /// <summary>
    /// Reused by each Advance to save an allocation, and empty between calls. A callback must not
    /// call Advance, as both passes would share this list.
    /// </summary>
    private readonly List<EngineTimer> _fire = [];
    private readonly GameEngine _engine;

    internal EngineTimeProvider(GameEngine engine, Func<double> now)
    {
        _engine = engine;
        _now = now;
    }

    public override long TimestampFrequency => TICKS_PER_SECOND;

    public override long GetTimestamp() => NowTicks;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(NowTicks);

    private long NowTicks => (long)Math.Round(_now() * TICKS_PER_SECOND);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new EngineTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    internal int ActiveTimers => _timers.Count;

    internal void Advance()
    {
        var now = NowTicks;
        // A periodic timer fires at most once per frame: a frame is the finest grain we have.
        for (var i = 0; i < _timers.Count; i++)
        {
            // Due timers are collected before any callback runs, because callbacks may add to or
            // remove from _timers. A timer created by a callback waits for the next Advance, even
            // with a zero due time.
            if (_timers[i].DueTicks <= now)
                _fire.Add(_timers[i]);
        }

        foreach (var t in _fire)
            t.Fire(now);
        _fire.Clear();
    }

    private void Schedule(EngineTimer timer)
    {
        // Changing a timer that is already listed must not add it twice. Timers fire in list
        // order, not by due time.
        if (!_timers.Contains(timer))
            _timers.Add(timer);
    }

    private void Unschedule(EngineTimer timer) => _timers.Remove(timer);

    private sealed class EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private long _periodTicks = -1;
        private bool _disposed;

        public long DueTicks { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
                return false;
            // -1 marks a one-shot timer; a zero or negative period counts as none.
            _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.Ticks;
            // Tested before the clamp below, since the infinite value is a negative span and would
            // otherwise become due at once.
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueTicks = long.MaxValue;
                owner.Unschedule(this);
                return true;
            }

            DueTicks = owner.NowTicks + Math.Max(0, dueTime.Ticks);
            owner.Schedule(this);
            return true;
        }

        public void Fire(long now)
        {
            // Checked again because a callback earlier in the same pass may have disposed or
            // postponed this timer.
            if (_disposed || DueTicks > now)
                return;
            // Skips missed periods but keeps the rhythm: due at 100 with period 30 and now 175, it
            // moves on 3 periods to 190. The new due time is set before the callback, so a Change
            // or Dispose made inside it has the last word.
            if (_periodTicks > 0)
                DueTicks += _periodTicks * Math.Max(1, ((now - DueTicks) / _periodTicks) + 1);
            else
            {
                DueTicks = long.MaxValue;
                owner.Unschedule(this);
            }

            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                // Caught so that the other due timers still run and _fire is cleared; a periodic
                // timer stays scheduled.
                owner._engine.Log.Exception(e);
            }
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>Hands R3's default time provider to the game-time clock of the engine on this thread.</summary>
internal sealed class RoutingTimeProvider : TimeProvider
{
    /// <summary>
    /// Looked up on each call, so one shared instance follows the engine of the calling thread.
    /// </summary>
    private static TimeProvider Target => GameEngine.Current.GameTimeProvider;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Target.GetTimestamp();

    public override DateTimeOffset GetUtcNow() => Target.GetUtcNow();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Target.CreateTimer(callback, state, dueTime, period);
}
