using System.Globalization;
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Systems;
using Tandelo.UI;

namespace Tandelo.Bot;

/// <summary>Limits and play style of an autoplay run.</summary>
public sealed record AutoplaySettings
{
    /// <summary>How the bot plays each round: <see cref="BotMode.Idle"/> lets every round run out.</summary>
    public BotMode Mode { get; init; } = BotMode.Merge;

    /// <summary>Host seconds (real time, so the tutorial's pause counts) a round may take from play to its finish.</summary>
    public double MaxRoundSeconds { get; init; } = 600;

    /// <summary>Host seconds a screen may take to come up or to answer a press.</summary>
    public double MaxScreenSeconds { get; init; } = 30;

    /// <summary>
    /// While the game is paused for the tutorial, merge its pair whatever <see cref="Mode"/> says
    /// (only the pair can be picked up then), as a first-time player would; otherwise an idle run
    /// on fresh progress waits in the pause for ever.
    /// </summary>
    public bool MergeTutorialPair { get; init; } = true;

    /// <summary>Host seconds after a press that went unanswered before pressing again.</summary>
    public double PressRetrySeconds { get; init; } = 2;

    /// <summary>Ends the run before its next frame, with an <see cref="OperationCanceledException"/>.</summary>
    public CancellationToken Cancellation { get; init; }
}

/// <summary>The run could not go on: a screen never came, a press was never answered or a round never ended.</summary>
public sealed class AutoplayStuckException(string message) : Exception(message);

/// <summary>
/// Plays the game on the headless host as a player would: presses play on the main menu, lets
/// the bot drag the Nomlings until the round ends, presses continue on the round-end window and
/// is back on the menu. Buttons are pressed through the pointer at their place on the screen, so
/// a screen that hides or covers them stops the run. The game must already be booted on the host.
/// </summary>
public sealed class AutoplayRunner : IDisposable
{
    public const string PLAY_BUTTON = "PlayButton";
    public const string CONTINUE_BUTTON = "ContinueButton";

    private readonly HeadlessHost _host;
    private readonly NomlingBot _bot;
    private readonly AutoplaySettings _settings;
    private readonly MergeCounter _merges = new();
    private readonly CompositeDisposable _signals = new();
    private MGame? _game;
    private ESTutorial? _tutorial;
    private bool _tutorialShown;
    private BotMode _mode;
    private bool _started;
    private bool? _finished;
    private double _startTime;
    private double _finishTime;
    private LevelAnalyticsData? _level;
    private int _unspawned;
    private double _closest;
    private bool _playing;

    public AutoplayRunner(HeadlessHost host, NomlingBot bot, AutoplaySettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bot);
        _host = host;
        _bot = bot;
        _settings = settings ?? new AutoplaySettings();
    }

    /// <summary>
    /// Makes a run repeatable: besides the engine's shared generator (seeded by the host), the game
    /// draws from clock-seeded generators, the round's colour shuffle among them. Call before boot.
    /// </summary>
    public static void FixRandomness(GameEngine engine, int seed)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        RandomSources.ClockSeedOverride = seed;
        IListExtension.rng = RandomSources.ClockSeeded();
    }

    /// <summary>Called after each round the run finished, before the next begins.</summary>
    public Action<AutoplayRound>? RoundPlayed { get; set; }

    /// <summary>Rounds played by this runner so far.</summary>
    public int RoundsPlayed { get; private set; }

    private GameEngine Engine => _host.Engine;

    private UIManager? UI => Managers.Resolve<UIManager>();

    private UIWindow? CurrentWindow => UI?.CurrentWindow.CurrentValue;

    private ESTutorial? Tutorial => _tutorial is { IsDestroyed: false } ? _tutorial : _tutorial = EngineObject.FindFirstObjectByType<ESTutorial>();

    /// <summary>Plays <paramref name="rounds"/> rounds; stops at the first that gets stuck and says where.</summary>
    public AutoplayReport Run(int rounds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(rounds);
        var played = new List<AutoplayRound>();
        try
        {
            for (var i = 0; i < rounds; i++)
            {
                var round = PlayRound();
                played.Add(round);
                RoundPlayed?.Invoke(round);
            }
        }
        catch (AutoplayStuckException e)
        {
            return new AutoplayReport(played, e.Message);
        }

        return new AutoplayReport(played, null);
    }

    /// <summary>
    /// One round from the main menu back to it. Throws <see cref="AutoplayStuckException"/> when a
    /// step does not happen within its limit.
    /// </summary>
    public AutoplayRound PlayRound() => PlayRound(_settings.Mode);

    /// <summary>One round as <see cref="PlayRound()"/>, the bot playing it in <paramref name="mode"/>.</summary>
    public AutoplayRound PlayRound(BotMode mode)
    {
        _mode = mode;
        Engine.MakeCurrent();
        var number = RoundsPlayed + 1;
        var menu = WaitForMainMenu();
        ListenToRound();
        _started = false;
        _finished = null;
        var mergesBefore = _merges.Count;
        _tutorialShown = false;

        _closest = 1;
        Press(menu, PLAY_BUTTON, () => _started, $"round {number} to start after play was pressed");
        _playing = true;
        var ended = StepUntil(() => _finished is not null, _settings.MaxRoundSeconds, playing: true);
        _playing = false;
        _bot.Mode = BotMode.Idle;
        _bot.Cancel();
        if (!ended)
        {
            throw new AutoplayStuckException(string.Format(
                CultureInfo.InvariantCulture,
                "round {0} (level {1} \"{2}\") never ended within {3:0} s; {4} merges, {5} Nomlings on the path, time scale {6}{7}",
                number,
                _level?.LevelNumber,
                _level?.LevelName,
                _settings.MaxRoundSeconds,
                _merges.Count - mergesBefore,
                EntityComponent<CSplineFollower>.GetAllEntities().Count,
                Engine.Clock.TimeScale,
                Tutorial?.Shown == true ? " (paused for the tutorial)" : ""));
        }

        var round = new AutoplayRound(
            number,
            _level?.LevelNumber ?? 0,
            _level?.LevelName ?? "",
            _level?.LevelLoop ?? 0,
            _finished!.Value,
            _finishTime - _startTime,
            _merges.Count - mergesBefore,
            _tutorialShown)
        {
            Difficulty = _level?.LevelDifficulty ?? 0,
            Unspawned = _unspawned,
            ClosestToEnd = _closest,
        };

        var roundEnd = WaitForArmed<UIWRoundEnd>($"the round-end window after round {number}");
        Press(roundEnd, CONTINUE_BUTTON, () => CurrentWindow is UIWMain, $"the main menu after continue on round {number}");
        WaitForArmed<UIWMain>($"the main menu after round {number}");
        RoundsPlayed = number;
        return round;
    }

    /// <summary>Steps the game until the main menu is up and armed, where <see cref="PlayRound()"/> starts.</summary>
    public UIWMain WaitForMainMenu()
    {
        Engine.MakeCurrent();
        return WaitForArmed<UIWMain>("the main menu");
    }

    /// <summary>Steps the game, the bot taking its step before each frame, until the condition holds; false after the limit.</summary>
    /// <param name="playing">The bot plays the round (in the round's mode); otherwise it keeps its hands off.</param>
    private bool StepUntil(Func<bool> condition, double maxSeconds, bool playing = false)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Engine.Clock.RealtimeSinceStartup + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.RealtimeSinceStartup >= end || Engine.HasQuit)
                return false;
            var paused = Tutorial?.Shown == true;
            _tutorialShown |= paused;
            _bot.Mode = !playing ? BotMode.Idle : paused && _settings.MergeTutorialPair ? BotMode.Merge : _mode;
            Step();
        }

        return true;
    }

    /// <summary>Presses and releases a button through the pointer at the middle of its rectangle on the screen.</summary>
    public void Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var at = Centre(button);
        var pointer = PointerEventSystem.Of(Engine);
        pointer.Press(at, _bot.PointerId);
        Step();
        pointer.Release(at, _bot.PointerId);
        Step();
    }

    /// <summary>Whether a press at the button's middle would reach it, not something in front of it.</summary>
    public bool IsReachable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var hit = PointerEventSystem.Of(Engine).RaycastAll(Centre(button)).GameObject;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == button.Transform)
                return true;
        }

        return false;
    }

    /// <summary>The active button of that name on a screen, or none.</summary>
    public static Button? FindButton(UIEntity entity, string name)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return entity.GameObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsActiveAndEnabled && b.GameObject.Name == name);
    }

    public void Dispose()
    {
        _signals.Dispose();
        _merges.Dispose();
    }

    private void Step()
    {
        _settings.Cancellation.ThrowIfCancellationRequested();
        _bot.PlayStep();
        _host.Step();
        _merges.Watch();
        if (_playing && _finished is null)
            _closest = Math.Min(_closest, LineToEnd());
    }

    /// <summary>The path left before the front Nomling, as a share of the path's length.</summary>
    private static double LineToEnd()
    {
        var least = 1.0;
        foreach (var entity in EntityComponent<CSplineFollower>.Entities)
        {
            if (!entity.IsActiveAndEnabled || entity.EComponent<CSplineFollower>()?.SFollower is not { Path: { Length: > 0f } path } follower)
                continue;
            least = Math.Min(least, Math.Clamp(1.0 - (follower.Distance / path.Length), 0.0, 1.0));
        }

        return least;
    }

    private void ListenToRound()
    {
        var game = Managers.Resolve<MGame>() ?? throw new AutoplayStuckException("the game has no round manager (MGame)");
        if (ReferenceEquals(game, _game))
            return;
        _signals.Clear();
        _game = game;
        game.OnRoundStarted.Subscribe(this, static (_, self) =>
        {
            self._started = true;
            self._startTime = self.Engine.Clock.Time;
            self._level = Managers.Resolve<MWorld>()?.CurrentLevelAnalyticsData;
        }).AddTo(_signals);
        game.OnRoundFinished.Subscribe(this, static (won, self) =>
        {
            self._finished = won;
            self._finishTime = self.Engine.Clock.Time;
            self._unspawned = Managers.Resolve<MNomlingSpawner>()?.QueuedCount ?? 0;
        }).AddTo(_signals);
    }

    /// <summary>Waits until the window is on top, uncovered and has bound its buttons.</summary>
    private T WaitForArmed<T>(string what)
        where T : UIWindow
    {
        if (!StepUntil(() => IsArmed(CurrentWindow as T), _settings.MaxScreenSeconds))
            throw new AutoplayStuckException($"{what} did not come up within {_settings.MaxScreenSeconds:0} s (on screen: {CurrentWindow?.GetType().Name ?? "nothing"})");
        return (T)CurrentWindow!;
    }

    private bool IsArmed(UIWindow? window) =>
        window is not null && UI is { IsFadeBlocking: false } && window.ShowtimeDisposables.Count > 0;

    /// <summary>
    /// Presses a button until the press is answered. It is pressed again only while its screen is
    /// still on top, uncovered and armed, so a press that was taken is never made twice.
    /// </summary>
    private void Press(UIWindow window, string buttonName, Func<bool> answered, string what)
    {
        var end = Engine.Clock.RealtimeSinceStartup + _settings.MaxScreenSeconds;
        bool StillWaiting() => CurrentWindow == window && IsArmed(window);
        do
        {
            var button = FindButton(window, buttonName) ?? throw new AutoplayStuckException($"{window.GetType().Name} has no active {buttonName}");
            if (!IsReachable(button))
                throw new AutoplayStuckException($"{buttonName} on {window.GetType().Name} is covered at {Centre(button)}");
            Click(button);
            StepUntil(() => answered() || !StillWaiting(), _settings.PressRetrySeconds);
        }
        while (!answered() && StillWaiting() && Engine.Clock.RealtimeSinceStartup < end);

        if (!StepUntil(answered, Math.Max(0, end - Engine.Clock.RealtimeSinceStartup)))
            throw new AutoplayStuckException($"waited for {what} in vain for {_settings.MaxScreenSeconds:0} s");
    }

    private static Vector2 Centre(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }
}
