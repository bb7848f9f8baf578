using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Systems;
using Tandelo.UI;

namespace Tandelo.Layout;

/// <summary>
/// Walks the real game on the headless host through every screen a player meets and reads each
/// one's layout: the loading screen, the main menu, its settings drop-down, a round with the
/// tutorial, the round-end window after a win and after a loss, and then every other window the
/// UI config made (a pause window, say), opened in turn. Start it on a fresh data folder, so the
/// tutorial shows; the caller boots the game and owns the host.
/// </summary>
public sealed class LayoutTour
{
    /// <summary>Frames for a screen's show animation and fades to settle before it is read.</summary>
    public const int SETTLE_FRAMES = 90;

    private const double SCREEN_SECONDS = 30;
    private const double ROUND_SECONDS = 600;

    private readonly HeadlessHost _host;
    private readonly ITextMeasure _measure;
    private readonly List<LayoutScreen> _screens = [];

    public LayoutTour(HeadlessHost host, ITextMeasure measure)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _measure = measure ?? throw new ArgumentNullException(nameof(measure));
    }

    private GameEngine Engine => _host.Engine;

    private UIManager? Ui => Managers.Resolve<UIManager>();

    private UIWindow? Window => Ui?.CurrentWindow.CurrentValue;

    /// <summary>
    /// Boots the game with <paramref name="boot"/> and reads every screen. Throws
    /// <see cref="AutoplayStuckException"/> when a screen never comes.
    /// </summary>
    public IReadOnlyList<LayoutScreen> Run(Action<GameEngine> boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        Engine.MakeCurrent();
        boot(Engine);
        _host.Step(3);
        Read("loading");

        var bot = new NomlingBot(Engine, BotMode.Idle);
        using var runner = new AutoplayRunner(_host, bot);
        var menu = Until<UIWMain>("the main menu");
        Settle();
        Read("main menu");

        if (Ui?.ResolveUIEntity<UIPSettings>() is { } settings && AutoplayRunner.FindButton(settings, "SettingsButton") is { } gear)
        {
            runner.Click(gear);
            Settle();
            Read("settings drop-down");
            if (settings.IsOpened)
                runner.Click(gear);
            Settle();
        }

        Press(runner, menu, AutoplayRunner.PLAY_BUTTON);
        Until<UIWGameplay>("the gameplay window");
        var tutorial = EngineObject.FindFirstObjectByType<ESTutorial>();
        var taught = StepUntil(() => tutorial?.Shown == true, bot, 60);
        Settle();
        Read(taught ? "gameplay with the tutorial" : "gameplay", withPath: true);

        bot.Mode = BotMode.Merge;
        Until<UIWRoundEnd>("the round-end window after a win", bot, ROUND_SECONDS);
        bot.Mode = BotMode.Idle;
        bot.Cancel();
        var roundEnd = Window!;
        Settle();
        Read("round-end (win)");

        Press(runner, roundEnd, AutoplayRunner.CONTINUE_BUTTON);
        menu = Until<UIWMain>("the main menu after the win");
        Settle();
        Press(runner, menu, AutoplayRunner.PLAY_BUTTON);
        Until<UIWGameplay>("the second round");
        Until<UIWRoundEnd>("the round-end window after a loss", bot, ROUND_SECONDS);
        Settle();
        Read("round-end (lose)");

        ReadTheOtherWindows();
        return _screens;
    }

    // Windows no step above reached, found on the UI's canvas as the config made them. They open
    // over a round (a pause window, say) and may cover the level as a modal card does.
    private void ReadTheOtherWindows()
    {
        var ui = Ui;
        if (ui?.MainCanvas is not { } canvas)
            return;
        var seen = new HashSet<Type> { typeof(UIWMain), typeof(UIWGameplay), typeof(UIWRoundEnd) };
        foreach (var window in canvas.GameObject.GetComponentsInChildren<UIWindow>(includeInactive: true))
        {
            if (!seen.Add(window.GetType()))
                continue;
            _ = ui.OpenWindow(window);
            Settle();
            Read(window.GetType().Name);
        }
    }

    private void Press(AutoplayRunner runner, UIWindow window, string button)
    {
        var found = AutoplayRunner.FindButton(window, button)
            ?? throw new AutoplayStuckException($"no {button} on {window.GetType().Name}");
        var before = Window;
        for (var attempt = 0; attempt < 5 && Window == before; attempt++)
        {
            runner.Click(found);
            StepUntil(() => Window != before, null, 2);
        }
    }

    private T Until<T>(string what, NomlingBot? bot = null, double seconds = SCREEN_SECONDS)
        where T : UIWindow
    {
        if (!StepUntil(() => Window is T && Ui is { IsFadeBlocking: false }, bot, seconds))
            throw new AutoplayStuckException($"no {what} within {seconds:0} s (window: {Window?.GetType().Name ?? "none"})");
        return (T)Window!;
    }

    private bool StepUntil(Func<bool> condition, NomlingBot? bot, double seconds)
    {
        var end = Engine.Clock.RealtimeSinceStartup + seconds;
        while (!condition())
        {
            if (Engine.Clock.RealtimeSinceStartup >= end || Engine.HasQuit)
                return false;
            bot?.PlayStep();
            _host.Step();
        }

        return true;
    }

    private void Settle() => _host.Step(SETTLE_FRAMES);

    private void Read(string name, bool withPath = false)
    {
        var path = withPath && Managers.Resolve<MWorld>()?.CurrentLevel.Value is { IsDestroyed: false, LevelSpline: { IsDestroyed: false } spline } ? spline : null;
        _screens.Add(LayoutSnapshot.Take(Engine, name, _measure, path));
    }
}
