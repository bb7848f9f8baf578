namespace Nomlings.Engine;

/// <summary>What a scripted probe does on one call.</summary>
public enum ScriptedProbeStep
{
    /// <summary>Answers <see cref="ProbeResult.Success"/> at once.</summary>
    Succeed,

    /// <summary>Answers <see cref="ProbeResult.Failure"/> at once.</summary>
    Fail,

    /// <summary>
    /// Never answers: ends as a failure when the call's time-out has passed on the engine's real-time
    /// clock (like an unreachable server), or cancelled when its token is cancelled first.
    /// </summary>
    Hang,
}

/// <summary>How a probe call ended, as far as a test wants to know.</summary>
public enum ProbeCallOutcome
{
    Pending,
    Succeeded,
    Failed,
    TimedOut,
    Cancelled,
}

/// <summary>One call the code under test made.</summary>
public sealed class ProbeCall(string address, TimeSpan timeout)
{
    public string Address { get; } = address;

    public TimeSpan Timeout { get; } = timeout;

    public ProbeCallOutcome Outcome { get; internal set; }
}

/// <summary>
/// A network probe for tests: each call takes the next scripted step, or <see cref="WhenEmpty"/>
/// once the script has run out. Time-outs count the headless host's real time, so they are as
/// deterministic as the frames.
/// </summary>
public sealed class ScriptedNetworkProbe : INetworkProbe
{
    private readonly Queue<ScriptedProbeStep> _script = new();
    private readonly List<ProbeCall> _calls = [];

    public ScriptedProbeStep WhenEmpty { get; set; } = ScriptedProbeStep.Fail;

    public IReadOnlyList<ProbeCall> Calls => _calls;

    /// <summary>Adds steps for the next calls, in order.</summary>
    public ScriptedNetworkProbe Then(params ScriptedProbeStep[] steps)
    {
        foreach (var s in steps)
            _script.Enqueue(s);
        return this;
    }

    public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken)
    {
        var call = new ProbeCall(address, timeout);
        _calls.Add(call);
        if (cancellationToken.IsCancellationRequested)
        {
            call.Outcome = ProbeCallOutcome.Cancelled;
            return Task.FromCanceled<ProbeResult>(cancellationToken);
        }

        var step = _script.TryDequeue(out var s) ? s : WhenEmpty;
        switch (step)
        {
            case ScriptedProbeStep.Succeed:
                call.Outcome = ProbeCallOutcome.Succeeded;
                return Task.FromResult(ProbeResult.Success);
            case ScriptedProbeStep.Fail:
                call.Outcome = ProbeCallOutcome.Failed;
                return Task.FromResult(ProbeResult.Failure);
            default:
                return HangAsync(call, cancellationToken);
        }
    }

    private static async Task<ProbeResult> HangAsync(ProbeCall call, CancellationToken cancellationToken)
    {
        // The outcome is marked as the token fires, not when the awaiting code gets round to it.
        using var mark = cancellationToken.Register(static c => ((ProbeCall)c!).Outcome = ProbeCallOutcome.Cancelled, call);
        var engine = GameEngine.CurrentOrNull;
        if (engine is null || call.Timeout == Timeout.InfiniteTimeSpan)
            await Task.Delay(Timeout.Infinite, cancellationToken);
        else
            await engine.Tasks.DelayRealtime(call.Timeout.TotalSeconds, cancellationToken);
        call.Outcome = ProbeCallOutcome.TimedOut;
        return ProbeResult.Failure;
    }
}
