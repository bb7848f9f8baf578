using System.Text;

namespace Nomlings.Engine;

/// <summary>
/// Plays a taped session back into an engine: before each frame's systems, the inputs taped for
/// that frame go in as the host handed them over (pointer samples and key presses queued, the
/// screen's size and focus set, the probe's answers), and the frame runs for its taped real time. The game must be booted
/// after the player is attached, as it was after the recorder. Analytics the game reports are kept,
/// to compare with the tape's.
/// </summary>
public sealed class SessionPlayer : ILoopSystem
{
    private readonly GameEngine _engine;
    private readonly SessionTape _tape;
    private readonly PointerEventSystem _pointer;
    private readonly ReplayedNetworkProbe _network;
    private int _event;
    private int _run;
    private int _inRun;

    public SessionPlayer(GameEngine engine, SessionTape tape)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(tape);
        _engine = engine;
        _tape = tape;
        _pointer = PointerEventSystem.Of(engine);
        engine.Screen.SetSize(tape.Header.ScreenWidth, tape.Header.ScreenHeight);
        _network = new ReplayedNetworkProbe(tape);
        engine.Ports.Set<INetworkProbe>(_network);
        if (engine.Ports.TryGet<IAnalyticsSink>() is { } analytics)
            engine.Ports.Set<IAnalyticsSink>(new CapturingSink(analytics, this));
        engine.AddSystem(this);
    }

    public LoopPhase Phase => LoopPhase.Input;

    public int Order => int.MinValue;

    /// <summary>What the game reported while played back, with the frame of each report.</summary>
    public List<TapedAnalytics> Analytics { get; } = [];

    public bool IsFinished => _run >= _tape.Frames.Count;

    /// <summary>The real seconds the next frame takes, or null at the end of the tape; advances the tape.</summary>
    public double? TakeFrame()
    {
        if (IsFinished)
            return null;
        var run = _tape.Frames[_run];
        if (++_inRun >= run.Count)
        {
            _run++;
            _inRun = 0;
        }

        return run.Seconds;
    }

    /// <summary>Plays the next frame on a headless host; false at the end of the tape.</summary>
    public bool Step(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (TakeFrame() is not { } seconds)
            return false;
        host.Engine.RunFrame(seconds);
        return true;
    }

    public void Run(GameEngine engine)
    {
        var frame = engine.Clock.FrameCount;
        var events = _tape.Events;
        for (; _event < events.Count && events[_event].Frame <= frame; _event++)
        {
            var e = events[_event];
            switch (e.Kind)
            {
                case TapeEventKind.Pointer:
                    _pointer.Queue(e.Pointer);
                    break;
                case TapeEventKind.Screen:
                    engine.Screen.SetSize(e.A, e.B);
                    break;
                case TapeEventKind.Network:
                    _network.Answer(e.A, e.B);
                    break;
                case TapeEventKind.Key:
                    KeyboardInput.Of(engine).Press((Key)e.A, (KeyModifiers)e.B);
                    break;
                case TapeEventKind.Focus:
                    var focus = ApplicationFocus.Of(engine);
                    focus.Focused.Value = e.A != 0;
                    focus.Minimised.Value = e.B != 0;
                    break;
            }
        }
    }

    /// <summary>The first difference between the analytics taped and those played back, or null when they agree.</summary>
    public string? CompareAnalytics()
    {
        var taped = _tape.Analytics;
        for (var i = 0; i < Math.Max(taped.Count, Analytics.Count); i++)
        {
            if (i >= Analytics.Count)
                return $"analytics event {i + 1} of {taped.Count} was not reported on playback: frame {taped[i].Frame} {taped[i].Line}";
            if (i >= taped.Count)
                return $"analytics event {i + 1} was reported on playback but not in the session: frame {Analytics[i].Frame} {Analytics[i].Line}";
            if (taped[i] != Analytics[i])
                return $"analytics event {i + 1} differs: recorded frame {taped[i].Frame} {taped[i].Line}, played back frame {Analytics[i].Frame} {Analytics[i].Line}";
        }

        return null;
    }

    private sealed class CapturingSink(IAnalyticsSink inner, SessionPlayer player) : IAnalyticsSink
    {
        public void Report(string eventName, IReadOnlyDictionary<string, object> parameters)
        {
            using var line = new MemoryStream();
            AnalyticsJson.WriteLine(line, AnalyticsEvent.Capture(eventName, parameters));
            player.Analytics.Add(new TapedAnalytics(player._engine.Clock.FrameCount, Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length - 1)));
            inner.Report(eventName, parameters);
        }

        public void Send() => inner.Send();
    }
}

/// <summary>Answers probe calls as the tape says: at once, or at the frame the answer came.</summary>
internal sealed class ReplayedNetworkProbe(SessionTape tape) : INetworkProbe
{
    private readonly Dictionary<int, int> _immediate = tape.Events
        .Where(static e => e.Kind == TapeEventKind.Network && (e.B & 4) != 0)
        .GroupBy(static e => e.A)
        .ToDictionary(static g => g.Key, static g => g.First().B);

    private readonly Dictionary<int, TaskCompletionSource<ProbeResult>> _waiting = [];
    private int _calls;

    public Task<ProbeResult> ProbeAsync(string address, TimeSpan timeout, CancellationToken cancellationToken)
    {
        var call = _calls++;
        if (_immediate.TryGetValue(call, out var code))
            return Completed(code);
        var source = new TaskCompletionSource<ProbeResult>();
        cancellationToken.Register(static s => ((TaskCompletionSource<ProbeResult>)s!).TrySetCanceled(), source);
        _waiting[call] = source;
        return source.Task;
    }

    public void Answer(int call, int code)
    {
        if ((code & 4) != 0 || !_waiting.Remove(call, out var source))
            return;
        switch (code & 3)
        {
            case 0:
                source.TrySetResult(ProbeResult.Success);
                break;
            case 1:
                source.TrySetResult(ProbeResult.Failure);
                break;
            default:
                source.TrySetCanceled();
                break;
        }
    }

    private static Task<ProbeResult> Completed(int code) => (code & 3) switch
    {
        0 => Task.FromResult(ProbeResult.Success),
        1 => Task.FromResult(ProbeResult.Failure),
        _ => Task.FromCanceled<ProbeResult>(new CancellationToken(canceled: true)),
    };
}
