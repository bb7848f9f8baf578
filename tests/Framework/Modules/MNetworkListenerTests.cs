using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Modules.Network;
using R3;
using static Nomlings.Tests.Framework.Modules.LocalHttpServer;
using static Pallakit.Modules.Network.MNetwork;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>
/// The monitor with the real HTTP probe against a server on 127.0.0.1. Before each frame the
/// test waits for the answers in flight, so every answer is seen on a known frame.
/// </summary>
public sealed class MNetworkListenerTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.02);
    private readonly HttpNetworkProbe _http = new();
    private readonly ObservedProbe _probe;
    private LocalHttpServer? _server;

    public MNetworkListenerTests()
    {
        _probe = new ObservedProbe(_http, _t.Engine, gated: true);
        _t.Engine.Ports.Set<INetworkProbe>(_probe);
    }

    public void Dispose()
    {
        _t.Dispose();
        _http.Dispose();
        _server?.Dispose();
    }

    private MNetwork Monitor(Func<int, Reply> reply, Action<MNetwork>? setup = null)
    {
        _server = new LocalHttpServer(reply);
        var address = _server.Address;
        return Spawn.Manager<MNetwork>("MNetwork", m =>
        {
            m.DefaultProbeAddress = address;
            setup?.Invoke(m);
        });
    }

    /// <summary>Steps frames, each once the answers so far have come in, until the condition holds.</summary>
    private bool StepAnsweredUntil(Func<bool> condition, double maxSeconds = 30) =>
        _t.Host.StepUntil(
            () =>
            {
                _probe.WaitForAnswers();
                return condition();
            },
            maxSeconds);

    [Fact]
    public void An_answer_makes_the_status_Connected_on_the_frame_after_it_arrived_and_the_ticks_go_on()
    {
        var network = Monitor(_ => Reply.Ok);
        network.UpdateConnectionStatus.OnNext(Unit.Default);
        _probe.WaitForAnswers();

        _t.Step(); // the request sees its answer
        Assert.Equal(InternetStatus.None, network.Status.CurrentValue);
        _t.Step(); // the check sees the request's success
        Assert.Equal(InternetStatus.Connected, network.Status.CurrentValue);

        StepAnsweredUntil(() => _t.Engine.Clock.Time >= 9.9);
        Assert.Single(_probe.Calls);
        StepAnsweredUntil(() => _probe.Calls.Count == 2);
        Assert.Equal(10.0, _probe.Calls[1].GameTime, 1);
        Assert.Equal(InternetStatus.Connected, network.Status.CurrentValue);
    }

    [Fact]
    public void A_silent_server_is_NotReachable_after_3_game_seconds_and_the_abandoned_request_is_cancelled()
    {
        var network = Monitor(_ => Reply.Hang);
        network.UpdateConnectionStatus.OnNext(Unit.Default);

        _t.StepSeconds(2.9);
        Assert.Equal(InternetStatus.None, network.Status.CurrentValue);
        _t.StepSeconds(0.2);
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);

        // The frames took next to no wall-clock time, far less than the probe's own 3 s time-out.
        var request = Assert.Single(_probe.Calls).Task;
        Assert.True(ObservedProbe.WaitFor(request));
        Assert.True(request.IsCanceled);

        // The re-check would be due at 13 s; the 10-second tick comes first and takes its place.
        _t.StepSeconds(6.8);
        Assert.Single(_probe.Calls);
        _t.StepSeconds(0.2);
        Assert.Equal(2, _probe.Calls.Count);
        Assert.Equal(10.0, _probe.Calls[1].GameTime, 1);
        _t.StepSeconds(3.5);
        Assert.Equal(2, _probe.Calls.Count);
    }

    [Fact]
    public void Failed_requests_are_retried_within_the_window_and_a_failed_check_is_repeated_after_the_delay()
    {
        var network = Monitor(_ => Reply.Fail, m => m.AutoCheckDelay = 2);
        network.UpdateConnectionStatus.OnNext(Unit.Default);

        Assert.True(StepAnsweredUntil(() => network.Status.CurrentValue == InternetStatus.NotReachable));
        Assert.Equal(3.0, _t.Engine.Clock.Time, 1);
        var inWindow = _probe.Calls.Count;
        Assert.True(inWindow > 10, $"only {inWindow} requests in the window");
        Assert.All(_probe.Times, time => Assert.InRange(time, 0, 3));

        Assert.True(StepAnsweredUntil(() => _probe.Calls.Count > inWindow));
        Assert.Equal(5.0, _probe.Calls[inWindow].GameTime, 1);
        Assert.Equal(_probe.Calls.Count, _server!.Requests);
    }

    [Fact]
    public void A_paused_game_keeps_retrying_until_a_request_succeeds()
    {
        // A hundred failures take 200 frames, longer than the window would be in real time.
        var network = Monitor(n => n < 100 ? Reply.Fail : Reply.Ok);
        Time.TimeScale = 0;
        network.UpdateConnectionStatus.OnNext(Unit.Default);

        Assert.True(StepAnsweredUntil(() => network.Status.CurrentValue == InternetStatus.Connected));

        Assert.Equal(101, _probe.Calls.Count);
        Assert.Equal(0.0, _t.Engine.Clock.Time);
    }
}
