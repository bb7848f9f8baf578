namespace Nomlings.Engine;

/// <summary>
/// Wraps the real probe for a taped session. Its answers come off the main thread at any moment;
/// here they are handed to the game only at the start of a frame, and taped with that frame, so a
/// replay can hand over the same answer at the same frame. Answers given at once pass at once.
/// Cancelling is the game's own doing and needs no tape.
/// </summary>
public sealed class TapedNetworkProbe : INetworkProbe, ILoopSystem
{
    private readonly INetworkProbe _inner;
    private readonly SessionRecorder _recorder;
    private readonly List<Pending> _pending = [];
    private int _calls;
    private bool _stopped;

    internal TapedNetworkProbe(INetworkProbe inner, SessionRecorder recorder)
    {
        _inner = inner;
        _recorder = recorder;
    }

    public LoopPhase Phase => LoopPhase.Input;

    public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken)
    {
        var call = _calls++;
        var task = _inner.ProbeAsync(address, timeout, cancellationToken);
        if (_stopped)
            return task;
        if (task.IsCompleted)
        {
            _recorder.Network(call, Outcome(task), immediate: true);
            return task;
        }

        var pending = new Pending(call, task, new TaskCompletionSource<ProbeResult>());
        cancellationToken.Register(static p => ((Pending)p!).Cancelled(), pending);
        _pending.Add(pending);
        return pending.Source.Task;
    }

    /// <summary>Hands over the answers that have come since the last frame, in the order of the calls.</summary>
    public void Run(GameEngine engine)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Source.Task.IsCompleted)
            {
                _pending.RemoveAt(i--);
                continue;
            }

            if (!p.Inner.IsCompleted)
                continue;
            _pending.RemoveAt(i--);
            var outcome = Outcome(p.Inner);
            if (!_stopped)
                _recorder.Network(p.Call, outcome, immediate: false);
            if (outcome is { } result)
                p.Source.TrySetResult(result);
            else
                p.Source.TrySetCanceled();
        }
    }

    /// <summary>After the recording: every answer passes as it comes, untaped.</summary>
    internal void Stop() => _stopped = true;

    private static ProbeResult? Outcome(Task<ProbeResult> task) =>
        task.IsCompletedSuccessfully ?
#pragma warning disable RS0030 // completed: reading the result cannot block
            task.Result
#pragma warning restore RS0030
            : task.IsCanceled ? null : ProbeResult.Failure;

    private sealed record Pending(int Call, Task<ProbeResult> Inner, TaskCompletionSource<ProbeResult> Source)
    {
        public void Cancelled() => Source.TrySetCanceled();
    }
}
