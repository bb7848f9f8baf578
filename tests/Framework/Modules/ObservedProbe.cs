using Nomlings.Engine;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>Passes probes on to a real or scripted probe and notes when each was made and how it ended.</summary>
internal sealed class ObservedProbe(INetworkProbe inner, GameEngine engine) : INetworkProbe
{
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    private readonly List<Call> _calls = [];

    public IReadOnlyList<Call> Calls => _calls;

    public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken)
    {
        var task = inner.ProbeAsync(address, timeout, cancellationToken);
        _calls.Add(new Call(engine.Clock.Time, address, timeout, task));
        return task;
    }

    /// <summary>Game times at which probes were made.</summary>
    public IEnumerable<double> Times => _calls.Select(c => c.GameTime);

    /// <summary>
    /// Blocks until every probe made so far has ended. A real HTTP answer arrives off the main
    /// thread at its own pace, while the headless frames take no wall-clock time at all.
    /// </summary>
    public void WaitForAnswers()
    {
        foreach (var call in _calls)
            Assert.True(WaitFor(call.Task), "the local server never answered");
    }

    public static bool WaitFor(Task task) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(AnswerLimit);

    public sealed record Call(double GameTime, string Address, TimeSpan Timeout, Task<ProbeResult> Task);
}
