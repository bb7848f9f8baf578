/*
 * Tests two network probes that share ProbeAsync. ScriptedNetworkProbe plays back chosen outcomes
 * and measures its time-outs by the host's frames, so its tests step _t and never wait.
 * HttpNetworkProbe sends requests through FakeHandler, which answers from a function, so no test
 * touches the network. In both, failures and time-outs come back as ProbeResult.Failure, while
 * cancelling by the caller ends the task as cancelled.
 */
using System.Net;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class ScriptedNetworkProbeTests : IDisposable
{
    private const string ADDRESS = "https://example.com";
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    /// <summary>The result of a probe that must have finished by now (no waiting on the test thread).</summary>
    private static ProbeResult Finished(Task<ProbeResult> call)
    {
        // Checked first, because reading Result on an unfinished task would block the test thread.
        Assert.True(call.IsCompletedSuccessfully);
        return call.Result;
    }

    [Fact]
    public void Calls_follow_the_script_then_the_fallback()
    {
        var probe = new ScriptedNetworkProbe().Then(ScriptedProbeStep.Fail, ScriptedProbeStep.Succeed);
        probe.WhenEmpty = ScriptedProbeStep.Succeed;

        // ToList makes the three calls now and in order: the first two use up the script, the
        // third falls back to WhenEmpty.
        var results = Enumerable.Range(0, 3).Select(_ => Finished(probe.ProbeAsync(ADDRESS, TimeSpan.FromSeconds(3), default))).ToList();

        Assert.Equal([ProbeResult.Failure, ProbeResult.Success, ProbeResult.Success], results);
        Assert.Equal([ProbeCallOutcome.Failed, ProbeCallOutcome.Succeeded, ProbeCallOutcome.Succeeded], probe.Calls.Select(c => c.Outcome));
    }

    [Fact]
    public void A_hanging_call_fails_when_its_time_out_has_passed_in_real_time_even_with_the_game_paused()
    {
        var probe = new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Hang };
        Time.TimeScale = 0;

        var call = probe.ProbeAsync(ADDRESS, TimeSpan.FromSeconds(3), default);
        // Stops just short of the 3 s limit; the next 0.2 s takes it to 3.1. With the time scale
        // at 0, a time-out counted in game time would never come.
        _t.StepSeconds(2.9);
        Assert.False(call.IsCompleted);
        _t.StepSeconds(0.2);

        Assert.Equal(ProbeResult.Failure, Finished(call));
        Assert.Equal(ProbeCallOutcome.TimedOut, probe.Calls[0].Outcome);
    }

    [Fact]
    public void A_hanging_call_cancelled_before_its_time_out_ends_cancelled_and_never_fails_later()
    {
        var probe = new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Hang };
        using var cancel = new CancellationTokenSource();

        var call = probe.ProbeAsync(ADDRESS, TimeSpan.FromSeconds(3), cancel.Token);
        _t.StepSeconds(1);
        cancel.Cancel();
        // Read before another step, so the cancellation must be recorded at once. The 5 s that
        // follow run past the 3 s limit, and the outcome must not turn into a time-out.
        Assert.Equal(ProbeCallOutcome.Cancelled, probe.Calls[0].Outcome);
        _t.StepSeconds(5);

        Assert.True(call.IsCanceled);
        Assert.Equal(ProbeCallOutcome.Cancelled, probe.Calls[0].Outcome);
    }
}

public sealed class HttpNetworkProbeTests
{
    private const string ADDRESS = "https://example.com/generate_204";

    /// <summary>Answers from a function instead of the network; tells when a request arrived.</summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Continuations run asynchronously, so a test waiting here doesn't resume inside SendAsync
        /// and hold up the request.
        /// </summary>
        public TaskCompletionSource<CancellationToken> Arrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Requests { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests++;
            // Signalled before the answer is asked for, so a test hears of the request even when
            // the answer hangs. The Try form lets a second request pass without an exception.
            Arrived.TrySetResult(cancellationToken);
            return answer(request, cancellationToken);
        }
    }

    private static FakeHandler Hanging() => new(static async (_, ct) =>
    {
        // Ends only by cancellation, which throws out of the delay; the line after it is there
        // because the lambda must return a response or throw.
        await Task.Delay(Timeout.Infinite, ct);
        throw new InvalidOperationException("unreachable");
    });

    [Theory]
    [InlineData(HttpStatusCode.OK, ProbeResult.Success)]
    [InlineData(HttpStatusCode.NoContent, ProbeResult.Success)]
    [InlineData(HttpStatusCode.NotModified, ProbeResult.Success)]
    [InlineData(HttpStatusCode.NotFound, ProbeResult.Failure)]
    [InlineData(HttpStatusCode.ServiceUnavailable, ProbeResult.Failure)]
    public async Task An_answer_below_400_counts_as_reached(HttpStatusCode status, ProbeResult expected)
    {
        using var probe = new HttpNetworkProbe(handler: new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(status))));

        Assert.Equal(expected, await probe.ProbeAsync(ADDRESS, TimeSpan.FromSeconds(3), default));
    }

    [Fact]
    public async Task A_network_error_or_the_time_out_is_a_failure_not_an_exception()
    {
        using var refused = new HttpNetworkProbe(handler: new FakeHandler(static (_, _) => throw new HttpRequestException("connection refused")));
        using var silent = new HttpNetworkProbe(handler: Hanging());

        Assert.Equal(ProbeResult.Failure, await refused.ProbeAsync(ADDRESS, TimeSpan.FromSeconds(3), default));
        // The caller's token can't be cancelled, so the 1 ms limit alone ends this call, and it
        // has to come back as a failure.
        Assert.Equal(ProbeResult.Failure, await silent.ProbeAsync(ADDRESS, TimeSpan.FromMilliseconds(1), default));
    }

    [Fact]
    public async Task Cancelling_aborts_the_request_and_ends_the_probe_cancelled()
    {
        var handler = Hanging();
        using var probe = new HttpNetworkProbe(handler: handler);
        using var cancel = new CancellationTokenSource();

        var call = probe.ProbeAsync(ADDRESS, Timeout.InfiniteTimeSpan, cancel.Token);
        // Waits until the request is under way, so the cancel hits a running call and not one that
        // hasn't begun. The token kept here is the handler's, which shows below that the
        // cancellation reached the request itself. With an infinite time-out nothing else could
        // end it.
        var requestToken = await handler.Arrived.Task;
        cancel.Cancel();

        // ThrowsAny accepts derived types such as TaskCanceledException, which an exact type check
        // would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => call);
        Assert.True(requestToken.IsCancellationRequested);
    }

    [Fact]
    public async Task A_probe_after_shut_down_fails_without_a_request()
    {
        // The client is made on the first probe; one never made must not come to life after the game shut the probe down.
        var handler = new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)));
        var probe = new HttpNetworkProbe(handler: handler);
        probe.Dispose();

        Assert.Equal(ProbeResult.Failure, await probe.ProbeAsync(ADDRESS, TimeSpan.FromSeconds(3), default));
        Assert.Equal(0, handler.Requests);
    }

    [Fact]
    public async Task A_bad_address_fails_without_a_request_and_is_reported_once()
    {
        // This class has no TestHost, so the test collects errors through a logger of its own.
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var handler = new FakeHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)));
        using var probe = new HttpNetworkProbe(log, handler);

        // Lacks a scheme, so it is no absolute address. Both calls must fail, but the error is
        // logged for the first alone.
        Assert.Equal(ProbeResult.Failure, await probe.ProbeAsync("www.example.com", TimeSpan.FromSeconds(3), default));
        Assert.Equal(ProbeResult.Failure, await probe.ProbeAsync("www.example.com", TimeSpan.FromSeconds(3), default));

        Assert.Equal(0, handler.Requests);
        Assert.StartsWith("[NetworkProbe]: \"www.example.com\"", Assert.Single(lines.Messages(LogLevel.Error)));
    }
}
