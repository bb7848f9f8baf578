using Nomlings.Engine;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>Passes probes on to a real or scripted probe and notes when each was made and how it ended.</summary>
/// <param name="gated">
/// The monitor sees an answer only once <see cref="WaitForAnswers"/> has passed it on, between
/// two frames. Ungated, a real answer that came back before the probe call returned was seen a
/// frame early, which shifted every later retry by a frame now and then.
/// </param>
internal sealed class ObservedProbe(INetworkProbe inner, GameEngine engine, bool gated = false) : INetworkProbe
{
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    private readonly List<Call> _calls = [];
    private readonly List<(Task<ProbeResult> Inner, TaskCompletionSource<ProbeResult> Seen)> _unseen = [];

    public IReadOnlyList<Call> Calls => _calls;

    public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken)
    {
        var task = inner.ProbeAsync(address, timeout, cancellationToken);
        _calls.Add(new Call(engine.Clock.Time, address, timeout, task));
        if (!gated)
            return task;
        var seen = new TaskCompletionSource<ProbeResult>();
        _unseen.Add((task, seen));
        return seen.Task;
    }

    /// <summary>Game times at which probes were made.</summary>
    public IEnumerable<double> Times => _calls.Select(c => c.GameTime);

    /// <summary>
    /// Blocks until every probe made so far has ended (and, gated, lets the monitor see the
    /// answers). A real HTTP answer arrives off the main thread at its own pace, while the
    /// headless frames take no wall-clock time at all.
    /// </summary>
    public void WaitForAnswers()
    {
        foreach (var call in _calls)
            Assert.True(WaitFor(call.Task), "the local server never answered");
        foreach (var (task, seen) in _unseen)
        {
            if (task.IsCanceled)
                seen.TrySetCanceled();
            else if (task.IsFaulted)
                seen.TrySetException(task.Exception!.InnerExceptions);
            else
                seen.TrySetResult(task.Result);
        }

        _unseen.Clear();
    }

    public static bool WaitFor(Task task) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(AnswerLimit);

    public sealed record Call(double GameTime, string Address, TimeSpan Timeout, Task<ProbeResult> Task);
}
