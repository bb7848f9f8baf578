namespace Nomlings.Engine;

/// <summary>
/// Waits for the main thread: by game seconds (stand still at time scale 0), real seconds and frames.
/// Completed waits resume in the continuation phase of the frame in which they became due.
/// </summary>
public sealed class EngineTasks
{
    private readonly GameEngine _engine;
    private readonly List<Waiter> _waiters = [];
    private readonly List<Waiter> _due = [];

    internal EngineTasks(GameEngine engine) => _engine = engine;

    private enum WaitKind
    {
        GameTime,
        RealTime,
        Frame,
    }

    internal int PendingCount => _waiters.Count;

    /// <summary>Waits for <paramref name="seconds"/> of game time.</summary>
    public Task Delay(double seconds, CancellationToken cancellationToken = default) =>
        Add(WaitKind.GameTime, _engine.Clock.Time + seconds, cancellationToken);

    /// <summary>Waits for <paramref name="seconds"/> of real time, also while the game is paused.</summary>
    public Task DelayRealtime(double seconds, CancellationToken cancellationToken = default) =>
        Add(WaitKind.RealTime, _engine.Clock.RealtimeSinceStartup + seconds, cancellationToken);

    /// <summary>Completes on a later frame, never the one it was asked in.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default) => DelayFrames(1, cancellationToken);

    public Task DelayFrames(int frames, CancellationToken cancellationToken = default) =>
        Add(WaitKind.Frame, _engine.Clock.FrameCount + Math.Max(1, frames), cancellationToken);

    private Task Add(WaitKind kind, double due, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
            return Task.FromCanceled(ct);
        var waiter = new Waiter(kind, due);
        if (ct.CanBeCanceled)
            waiter.Registration = ct.Register(static s => ((Waiter)s!).Source.TrySetCanceled(), waiter);
        _waiters.Add(waiter);
        return waiter.Source.Task;
    }

    internal void Process()
    {
        var clock = _engine.Clock;
        for (var i = _waiters.Count - 1; i >= 0; i--)
        {
            var w = _waiters[i];
            var now = w.Kind switch
            {
                WaitKind.GameTime => clock.Time,
                WaitKind.RealTime => clock.RealtimeSinceStartup,
                _ => clock.FrameCount,
            };
            // Frame deltas are floats: 25 frames of 0.02 s sum to a hair under 0.5 s.
            if (w.Source.Task.IsCompleted || now + 1e-6 >= w.Due)
            {
                _waiters.RemoveAt(i);
                _due.Add(w);
            }
        }

        // Complete in the order they were asked for.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            _due[i].Registration.Dispose();
            _due[i].Source.TrySetResult();
        }

        _due.Clear();
    }

    internal void CancelAll()
    {
        foreach (var w in _waiters)
            w.Source.TrySetCanceled();
        _waiters.Clear();
    }

    private sealed class Waiter(WaitKind kind, double due)
    {
        public WaitKind Kind { get; } = kind;

        public double Due { get; } = due;

        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenRegistration Registration { get; set; }
    }
}

/// <summary>Static facade: awaitable waits of the running engine.</summary>
public static class Wait
{
    public static Task Seconds(double seconds, CancellationToken ct = default) => GameEngine.Current.Tasks.Delay(seconds, ct);

    public static Task RealSeconds(double seconds, CancellationToken ct = default) => GameEngine.Current.Tasks.DelayRealtime(seconds, ct);

    public static Task NextFrame(CancellationToken ct = default) => GameEngine.Current.Tasks.NextFrame(ct);

    public static Task Frames(int frames, CancellationToken ct = default) => GameEngine.Current.Tasks.DelayFrames(frames, ct);

    /// <summary>Runs a task without awaiting it; an error is logged instead of lost.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        var engine = GameEngine.CurrentOrNull;
        task.ContinueWith(
            t =>
            {
                if (t.IsFaulted)
                    engine?.Log.Exception(t.Exception!.InnerException ?? t.Exception);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        if (task.IsFaulted)
            GameEngine.CurrentOrNull?.Log.Exception(task.Exception!.InnerException ?? task.Exception);
    }
}
