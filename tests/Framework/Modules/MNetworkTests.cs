/*
 * Pins when MNetwork sends requests, cancels them and changes its Status. A request goes from the
 * monitor through ObservedProbe, which notes its time and arguments, to the scripted probe, which
 * decides how it ends. The constructor installs that chain before a test spawns the monitor. Game
 * time moves only when a test steps the host, in frames of 0.02 s, so the 3-second window of a
 * check and the 10-second tick can be approached from either side.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Modules.Network;
using R3;
using static Pallakit.Modules.Network.MNetwork;

namespace Nomlings.Tests.Framework.Modules;

/// <summary>The monitor's rules against a scripted probe, where every answer comes on a known frame.</summary>
public sealed class MNetworkTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.02);
    private readonly ScriptedNetworkProbe _script;
    private readonly ObservedProbe _probe;

    public MNetworkTests()
    {
        _script = _t.Engine.Ports.UseTestFakes().Network;
        // The observer wraps the scripted probe and is registered after the fakes, so a request
        // shows up both in its own list and in the script's.
        _probe = new ObservedProbe(_script, _t.Engine);
        _t.Engine.Ports.Set<INetworkProbe>(_probe);
    }

    public void Dispose() => _t.Dispose();

    private MNetwork Monitor(Action<MNetwork>? setup = null) => Spawn.Manager("MNetwork", setup);

    [Fact]
    public void The_status_is_None_until_the_first_10_second_tick_has_checked()
    {
        _script.WhenEmpty = ScriptedProbeStep.Succeed;
        var network = Monitor();
        var seen = new List<InternetStatus>();
        network.Status.Subscribe(seen.Add);
        Assert.Same(network, Managers.Resolve<MNetwork>());

        _t.StepSeconds(9.99);
        Assert.Empty(_probe.Calls);
        _t.Step(); // the tick: the request succeeds at once
        // The one None is the current value, replayed on subscribing. The request has already
        // succeeded, but the check looks at it a frame later, hence one more step before
        // Connected.
        Assert.Equal([InternetStatus.None], seen);
        _t.Step();

        Assert.Equal([InternetStatus.None, InternetStatus.Connected], seen);
        var call = Assert.Single(_probe.Calls);
        Assert.Equal(MNetwork.DEFAULT_PROBE_ADDRESS, call.Address);
        Assert.Equal(TimeSpan.FromSeconds(3), call.Timeout);
    }

    [Theory]
    [InlineData(false, "https://example.com/")]
    [InlineData(true, "https://example.cn/")]
    public void The_alternative_address_is_probed_when_asked_for(bool alternative, string expected)
    {
        var network = Monitor(m =>
        {
            m.DefaultProbeAddress = "https://example.com/";
            m.AlternativeProbeAddress = "https://example.cn/";
            m.WwwForChinese = alternative;
        });

        // The request goes out inside this call, so the address can be read without stepping a
        // frame.
        network.UpdateConnectionStatus.OnNext(Unit.Default);

        Assert.Equal(expected, Assert.Single(_probe.Calls).Address);
    }

    [Fact]
    public void Always_connected_skips_every_request_and_warns_at_each_check()
    {
        var network = Monitor(m => m.StateAlwaysConnected = true);

        network.UpdateConnectionStatus.OnNext(Unit.Default);
        // Just past the 10-second tick: one check asked for by hand and one by the tick make the
        // two warnings.
        _t.StepSeconds(10.01);

        Assert.Equal(InternetStatus.Connected, network.Status.CurrentValue);
        Assert.Empty(_probe.Calls);
        Assert.Equal(["[MNetwork]: Connection state always is CONNECTED!!!", "[MNetwork]: Connection state always is CONNECTED!!!"], _t.Warnings);
    }

    [Fact]
    public void A_new_check_cancels_the_request_in_flight_and_starts_its_own_window()
    {
        _script.WhenEmpty = ScriptedProbeStep.Hang;
        var network = Monitor();
        network.UpdateConnectionStatus.OnNext(Unit.Default);
        _t.StepSeconds(2);

        network.UpdateConnectionStatus.OnNext(Unit.Default);
        // Cancelled within the call itself; no frame has passed since the second check was asked
        // for.
        Assert.Equal(ProbeCallOutcome.Cancelled, _script.Calls[0].Outcome);
        // Now at 4.9 s, beyond the first check's end at 3 s but inside the second's, which runs
        // from 2 s to 5 s. The next 0.2 s crosses that end.
        _t.StepSeconds(2.9);
        Assert.Equal(InternetStatus.None, network.Status.CurrentValue);
        _t.StepSeconds(0.2);

        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        Assert.Equal(2, _probe.Calls.Count);
    }

    [Fact]
    public void An_observer_that_checks_again_on_a_failure_gets_a_whole_new_check()
    {
        _script.WhenEmpty = ScriptedProbeStep.Hang;
        var network = Monitor();
        // The observer asks for a new check from inside the status notification, while the failed
        // check is still finishing. Take(1) limits this to the first failure.
        network.Status.Where(s => s == InternetStatus.NotReachable).Take(1).Subscribe(_ => network.UpdateConnectionStatus.OnNext(Unit.Default));
        network.UpdateConnectionStatus.OnNext(Unit.Default);

        _t.StepSeconds(3.1);
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        Assert.Equal(2, _script.Calls.Count);
        Assert.Equal(ProbeCallOutcome.Pending, _script.Calls[1].Outcome);

        // Now at 5.8 s. The second window opened at about 3 s and ends at about 6 s, so a request
        // cancelled by the old check's clean-up would show here.
        _t.StepSeconds(2.7); // the new check's request lives on through its own window
        Assert.Equal(ProbeCallOutcome.Pending, _script.Calls[1].Outcome);
        Assert.Equal(2, _script.Calls.Count);
    }

    [Fact]
    public void Disabling_cancels_the_request_and_stops_every_later_check()
    {
        _script.Then(ScriptedProbeStep.Fail).WhenEmpty = ScriptedProbeStep.Hang;
        var network = Monitor(m => m.AutoCheckDelay = 1);
        network.UpdateConnectionStatus.OnNext(Unit.Default);
        _t.Step(2); // the failure is retried with a request that hangs

        network.Enabled = false;
        // Long enough for the window to end, for the 1-second re-check and for three ticks; none
        // of them may send a request. The status stays None because a check stopped this way does
        // not count as a failure.
        _t.StepSeconds(30);

        Assert.Equal(2, _probe.Calls.Count);
        Assert.Equal(ProbeCallOutcome.Cancelled, _script.Calls[1].Outcome);
        Assert.Equal(InternetStatus.None, network.Status.CurrentValue);
    }
}

/// <summary>
/// Stands apart from MNetworkTests, whose constructor registers a probe for its tests; here the
/// port stays empty.
/// </summary>
public sealed class MNetworkWithoutProbeTests
{
    [Fact]
    public void Without_a_probe_every_check_fails_and_says_why_once()
    {
        using var t = new TestHost();
        var network = Spawn.Manager<MNetwork>("MNetwork");

        network.UpdateConnectionStatus.OnNext(Unit.Default);
        t.StepSeconds(3.1);

        Assert.Equal(MNetwork.InternetStatus.NotReachable, network.Status.CurrentValue);
        // Compares the whole error list, so a message repeated during the 3.1 s would fail the
        // test.
        Assert.Equal(["[MNetwork]: No INetworkProbe is set up for this game; every check fails."], t.Errors);
    }
}
