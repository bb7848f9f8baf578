using System.Text;

namespace Nomlings.Engine;

/// <summary>
/// Tapes a session at the engine's input boundary: every pointer sample (presses, moves, releases,
/// cancels, hovers) and key press as the engine dispatches it, the screen's size and the window's
/// focus when they change, each frame's real time, the network probe's answers at the frame they arrive, and
/// every analytics event the game reports. Attach it before the game boots, so nothing is missed.
/// </summary>
public sealed class SessionRecorder : IPointerTap, IDisposable
{
    private readonly GameEngine _engine;
    private readonly PointerEventSystem _pointer;
    private readonly KeyboardInput _keyboard;
    private readonly FrameSystem _frames;
    private readonly ScreenSystem _screen;
    private readonly TapedNetworkProbe? _network;
    private bool _attached;

    public SessionRecorder(GameEngine engine, SessionHeader header)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Tape = new SessionTape(header);
        _pointer = PointerEventSystem.Of(engine);
        _pointer.Tap = this;
        _keyboard = KeyboardInput.Of(engine);
        _keyboard.Tap = Pressed;
        _frames = new FrameSystem(this);
        _screen = new ScreenSystem(this, engine);
        engine.AddSystem(_frames);
        engine.AddSystem(_screen);

        if (engine.Ports.TryGet<IAnalyticsSink>() is { } analytics)
            engine.Ports.Set<IAnalyticsSink>(new TapingAnalyticsSink(analytics, this));
        if (engine.Ports.TryGet<INetworkProbe>() is { } probe)
        {
            _network = new TapedNetworkProbe(probe, this);
            engine.Ports.Set<INetworkProbe>(_network);
            engine.AddSystem(_network);
        }

        _attached = true;
    }

    public SessionTape Tape { get; }

    private long Frame => _engine.Clock.FrameCount;

    /// <summary>Inputs reach the frame that takes them in; outside a frame, that is the next one.</summary>
    private long InputFrame => _engine.Clock.FrameCount + (_engine.Clock.InFrame ? 0 : 1);

    public void Dispatching(in PointerSample sample) => Tape.Events.Add(TapeEvent.Sample(Frame, sample));

    private void Pressed(KeyPress press) => Tape.Events.Add(TapeEvent.KeyPressed(Frame, press));

    /// <summary>Marks the frame where a player asked for the recording.</summary>
    public void Mark() => Tape.Events.Add(TapeEvent.MarkAt(InputFrame));

    internal void Network(int call, ProbeResult? result, bool immediate) =>
        Tape.Events.Add(new TapeEvent(InputFrame, TapeEventKind.Network, A: call, B: NetworkCode(result, immediate)));

    internal static int NetworkCode(ProbeResult? result, bool immediate) => (result switch { ProbeResult.Success => 0, ProbeResult.Failure => 1, _ => 2 }) | (immediate ? 4 : 0);

    internal void Reported(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        using var line = new MemoryStream();
        AnalyticsJson.WriteLine(line, AnalyticsEvent.Capture(eventName, parameters));
        Tape.Analytics.Add(new TapedAnalytics(Frame, Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length - 1)));
    }

    /// <summary>The tape as a replay file's bytes.</summary>
    public byte[] ToBytes() => TapeFile.Write(Tape);

    /// <summary>Stops taping; the ports keep their wrappers, which pass everything on unchanged.</summary>
    public void Dispose()
    {
        if (!_attached)
            return;
        _attached = false;
        if (ReferenceEquals(_pointer.Tap, this))
            _pointer.Tap = null;
        _keyboard.Tap = null;
        _engine.RemoveSystem(_frames);
        _engine.RemoveSystem(_screen);
        _network?.Stop();
    }

    /// <summary>The frame's real time, taken last in the frame so the next inputs belong to the next frame.</summary>
    private sealed class FrameSystem(SessionRecorder recorder) : ILoopSystem
    {
        public LoopPhase Phase => LoopPhase.EndOfFrame;

        public int Order => int.MaxValue;

        public void Run(GameEngine engine)
        {
            if (!recorder._attached)
                return;
            recorder.Tape.AddFrame(engine.Clock.RealDeltaTime);
        }
    }

    /// <summary>The screen's size and the window's focus, once the host has set them for the frame.</summary>
    private sealed class ScreenSystem(SessionRecorder recorder, GameEngine engine) : ILoopSystem
    {
        private int _width = engine.Screen.Width;
        private int _height = engine.Screen.Height;
        private (bool, bool) _focus = (ApplicationFocus.Of(engine).Focused.Value, ApplicationFocus.Of(engine).Minimised.Value);

        public LoopPhase Phase => LoopPhase.Input;

        public int Order => int.MaxValue;

        public void Run(GameEngine engine)
        {
            if (!recorder._attached)
                return;
            var focus = ApplicationFocus.Of(engine);
            if ((focus.Focused.Value, focus.Minimised.Value) != _focus)
            {
                _focus = (focus.Focused.Value, focus.Minimised.Value);
                recorder.Tape.Events.Add(TapeEvent.FocusChange(engine.Clock.FrameCount, _focus.Item1, _focus.Item2));
            }

            if (engine.Screen.Width == _width && engine.Screen.Height == _height)
                return;
            _width = engine.Screen.Width;
            _height = engine.Screen.Height;
            recorder.Tape.Events.Add(TapeEvent.ScreenSize(engine.Clock.FrameCount, _width, _height));
        }
    }
}

/// <summary>Passes analytics on and tapes each event.</summary>
internal sealed class TapingAnalyticsSink(IAnalyticsSink inner, SessionRecorder recorder) : IAnalyticsSink
{
    public void Report(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        recorder.Reported(eventName, parameters);
        inner.Report(eventName, parameters);
    }

    public void Send() => inner.Send();
}
