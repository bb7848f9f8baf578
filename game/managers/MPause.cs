using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.UI;

namespace Tandelo.AppManagers;

/// <summary>
/// The player's pause of a round in play: game time stops (the spawner, the walkers, tweens and
/// game-time waits with it) while real time and the UI go on, a held Nomling is put back, and the
/// pause window opens. The window losing focus or being minimised pauses too. The pause sits on
/// the clock beside the time scale, so a tutorial that has stopped the game stays stopped.
/// </summary>
public sealed class MPause : Manager<MPause>
{
    private readonly ReactiveProperty<bool> _paused = new(false);
    private MGame? _game;

    public ReadOnlyReactiveProperty<bool> Paused => _paused;

    /// <summary>Whether a pause would take now: a round is in play and not already paused.</summary>
    public bool CanPause => !_paused.Value && _game is { RoundInPlay: true };

    protected override async Task ManagerInitialization()
    {
        _game = await Managers.ResolveAsync<MGame>();
        var focus = ApplicationFocus.Of(Engine);
        focus.Focused.Where(static focused => !focused).Subscribe(this, static (_, s) => s.Pause()).AddTo(LifetimeDisposables);
        focus.Minimised.Where(static minimised => minimised).Subscribe(this, static (_, s) => s.Pause()).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable() => ReleaseClock();

    /// <summary>Pauses the round in play and opens the pause window; anything else is left alone.</summary>
    public void Pause()
    {
        if (!CanPause)
            return;
        _paused.Value = true;
        Engine.Clock.Paused = true;

        // A Nomling in the player's hand goes back to its place: nothing may be decided while paused.
        PointerEventSystem.Of(Engine).CancelAll();
        Managers.Resolve<UIManager>()?.OpenWindow<UIWPause>(false).Forget();
    }

    /// <summary>Game time runs again and the pause window gives way to the round.</summary>
    public void Resume()
    {
        if (!_paused.Value)
            return;
        ReleaseClock();
        if (Managers.Resolve<UIManager>() is { } ui && ui.CurrentWindow.CurrentValue is UIWPause window)
            ui.CloseWindow(window, false).Forget();
    }

    /// <summary>Ends the pause but leaves the pause window up, for a way out that opens another window.</summary>
    public void ReleaseClock()
    {
        _paused.Value = false;
        Engine.Clock.Paused = false;
    }
}
