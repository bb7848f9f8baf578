using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>
/// What the game's keys do: Tab and Down move the keyboard focus to the next button, Shift+Tab
/// and Up to the one before; Enter or Space presses the focused button, else the top window's
/// default button; Esc or P pauses a round in play and resumes it, M switches the sound. On the
/// other screens Esc and P do nothing. The window's own keys (fullscreen, screenshot) are the host's.
/// </summary>
public sealed class GameKeys : Behaviour
{
    private readonly KeyboardFocus _focus = new();
    private IDisposable? _subscription;

    public KeyboardFocus Focus => _focus;

    protected override void OnEnable() =>
        _subscription = KeyboardInput.Of(Engine).Pressed.Subscribe(this, static (press, self) => self.OnKey(press));

    protected override void OnDisable()
    {
        _subscription?.Dispose();
        _subscription = null;
        _focus.Dispose();
    }

    private void OnKey(KeyPress press)
    {
        switch (press.Key)
        {
            // Alt+Enter is the fullscreen switch.
            case Key.Enter when !press.Alt:
            case Key.Space:
                if (!_focus.PressFocused())
                    PressDefaultButton();
                break;
            case Key.Tab:
            case Key.Down:
            case Key.Up:
                if (Managers.Resolve<UIManager>() is { } ui)
                    _focus.Move(ui, press.Key == Key.Up || (press.Key == Key.Tab && press.Shift) ? -1 : 1);
                break;
            case Key.Escape:
            case Key.P:
                TogglePause();
                break;
            case Key.M:
                if (Managers.Resolve<MData>() is { } data)
                    data.SoundEnabled.Value = !data.SoundEnabled.Value;
                break;
        }
    }

    private static void PressDefaultButton() => Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue?.DefaultButton?.Click();

    private static void TogglePause()
    {
        if (Managers.Resolve<MPause>() is not { } pause)
            return;
        var top = Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue;
        if (pause.Paused.CurrentValue && top is UIWPause)
            pause.Resume();
        else if (top is UIWGameplay)
            pause.Pause();
    }
}
