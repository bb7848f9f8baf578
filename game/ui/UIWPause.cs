/*
 * Hands control from a paused round to one of four ways on. OnCreation resolves the managers the
 * buttons need, and OnShowEnd wires the buttons, so clicks count only once the window has been
 * shown. The subscriptions live in ShowtimeDisposables, which the restart and menu paths empty
 * before they act.
 */
using Nomlings.Engine;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.OperationsCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;
using Tandelo.AppOperations;

namespace Tandelo.UI;

/// <summary>
/// The window over a paused round: back to the round, the same level again from its start, the
/// main menu (the round is reported as left, not lost), or quit.
/// </summary>
public sealed class UIWPause : UIWindow
{
    private Button? _resumeButton;
    private Button? _restartButton;
    private Button? _menuButton;
    private Button? _quitButton;
    private MPause? _pause;
    private MGame? _game;
    private MAnalytics? _analytics;

    /// <summary>Template set-up: the four buttons, top to bottom.</summary>
    public UIWPause WithParts(Button resume, Button restart, Button menu, Button quit)
    {
        _resumeButton = resume;
        _restartButton = restart;
        _menuButton = menu;
        _quitButton = quit;
        return this;
    }

    public override Button? DefaultButton => _resumeButton;

    protected override async Task OnCreation()
    {
        _pause = await Managers.ResolveAsync<MPause>();
        _game = await Managers.ResolveAsync<MGame>();
        _analytics = await Managers.ResolveAsync<MAnalytics>();
    }

    /// <summary>
    /// Resume reacts to each click, while the other three take only the first, as each gives up the
    /// paused round. The window is passed along as state, so the static lambdas capture nothing.
    /// </summary>
    protected override void OnShowEnd()
    {
        _resumeButton?.OnClick.Subscribe(this, static (_, self) => self._pause?.Resume()).AddTo(ShowtimeDisposables);
        _restartButton?.OnFirstClickAsObservable().Subscribe(this, static (_, self) => self.Restart()).AddTo(ShowtimeDisposables);
        _menuButton?.OnFirstClickAsObservable().Subscribe(this, static (_, self) => self.LeaveToMenu()).AddTo(ShowtimeDisposables);
        _quitButton?.OnFirstClickAsObservable().Subscribe(this, static (_, self) => self.Engine.Quit()).AddTo(ShowtimeDisposables);
    }

    private void Restart()
    {
        // Drops all four subscriptions first, so a click on another button can't start a second
        // way out while the replay is launched.
        ShowtimeDisposables.Clear();
        _pause?.ReleaseClock();
        _analytics?.TrackLeaveToMenu();
        _game?.ReplayLevel().Forget();
    }

    private void LeaveToMenu()
    {
        ShowtimeDisposables.Clear();
        _pause?.ReleaseClock();
        _analytics?.TrackLeaveToMenu();
        // The round is left before the menu operation starts, which then runs on unawaited.
        _game?.LeaveRound();
        Operations.Run<OpenMainMenuOperation>().Forget();
    }
}
