using Nomlings.Engine;
using Tandelo.Scenes;

namespace Tandelo.Bot;

/// <summary>How far a <see cref="WarmUpRound"/> got.</summary>
public enum WarmUpState
{
    Running,

    /// <summary>The round was played to its end and the menu came back.</summary>
    Played,

    /// <summary>Told to stop before it was done.</summary>
    Stopped,

    /// <summary>It threw; <see cref="WarmUpRound.Failure"/> says what.</summary>
    Failed,
}

/// <summary>
/// One throwaway round of the real game, played by the bot headless on a thread of its own, so
/// that the runtime has compiled, loaded and first-called what a round runs before the player's
/// first round would wait for it. It shares nothing a game can change: its engine is its own (a
/// fresh player on the first level, the tutorial included), every port is in memory (no file, no
/// network, no sound, no collection asked for), and its generators are seeded here, never from the
/// clock. <see cref="Stop"/> ends it before its next frame.
/// </summary>
public sealed class WarmUpRound
{
    public const int SEED = 1;

    private readonly CancellationTokenSource _stop = new();
    private readonly string _contentRoot;
    private readonly Thread _thread;
    private readonly Action<long>? _afterFrame;
    private readonly ErrorLines _errors = new();
    private volatile WarmUpState _state;
    private long _frames;

    private WarmUpRound(string contentRoot, Action<long>? afterFrame)
    {
        _contentRoot = contentRoot;
        _afterFrame = afterFrame;
        // Below the window's thread where thread priorities count (Windows). Linux ignores them, but its
        // scheduler favours the window's thread, asleep most of each frame: on one core the menu's frames
        // end as early with a warm-up beside them (the menu-round bench). Nor does it keep the process alive.
        _thread = new Thread(Play) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Nomlings warm-up round" };
    }

    public WarmUpState State => _state;

    /// <summary>What ended a <see cref="WarmUpState.Failed"/> round.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The errors its engine logged (exceptions its systems caught among them); read once it has ended.</summary>
    public IReadOnlyList<string> Errors => _errors.Messages;

    /// <summary>Frames its engine has run so far.</summary>
    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>The in-memory ports the round played with, for tests to read once it has ended; null before they were made.</summary>
    internal FakePorts? Ports { get; private set; }

    /// <summary>Starts the round on its own thread, reading its content from <paramref name="contentRoot"/>.</summary>
    public static WarmUpRound Start(string contentRoot) => Start(contentRoot, afterFrame: null);

    /// <param name="afterFrame">Called on the round's thread at the end of each of its frames, with the count so far (tests hold the round there).</param>
    internal static WarmUpRound Start(string contentRoot, Action<long>? afterFrame)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var round = new WarmUpRound(contentRoot, afterFrame);
        round._thread.Start();
        return round;
    }

    /// <summary>Ends the round before its next frame (or as its boot finishes); returns at once.</summary>
    public void Stop() => _stop.Cancel();

    /// <summary>Waits for the thread to end; false if it is still running after <paramref name="timeout"/>.</summary>
    public bool Join(TimeSpan timeout) => _thread.Join(timeout);

    private void Play()
    {
        try
        {
            _stop.Token.ThrowIfCancellationRequested();
            using var host = new HeadlessHost(SEED);
            var engine = host.Engine;
            engine.MakeCurrent();
            engine.Log.AddTroubleSink(_errors);
            var fakes = engine.Ports.UseTestFakes();
            Ports = fakes;
            fakes.Network.WhenEmpty = ScriptedProbeStep.Succeed;
            AutoplayRunner.FixRandomness(engine, SEED);
            engine.AddSystem(new FrameCount(this));
            NomlingsGame.Boot(engine, _contentRoot, new MainSceneOptions());
            var bot = new NomlingBot(engine, BotMode.Idle);
            using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = BotMode.Merge, Cancellation = _stop.Token });
            runner.PlayRound();
            _state = WarmUpState.Played;
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            _state = WarmUpState.Stopped;
        }
        catch (Exception e)
        {
            // A warm-up that fails costs the player nothing but the time it would have saved.
            Failure = e;
            _state = WarmUpState.Failed;
        }
    }

    private sealed class ErrorLines : ILogSink
    {
        public List<string> Messages { get; } = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
                Messages.Add(entry.Message);
        }
    }

    private sealed class FrameCount(WarmUpRound round) : ILoopSystem
    {
        public LoopPhase Phase => LoopPhase.EndOfFrame;

        public void Run(GameEngine engine)
        {
            var frames = Interlocked.Increment(ref round._frames);
            round._afterFrame?.Invoke(frames);
        }
    }
}
