using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>
/// What the game's keys do: Enter or Space presses the top window's default button, Esc or P
/// pauses a round in play and resumes it, M switches the sound. On the other screens Esc and P
/// do nothing. The window's own keys (fullscreen, screenshot) are the host's.
/// </summary>
public sealed class GameKeys : Behaviour
{
    private IDisposable? _subscription;

    protected override void OnEnable() =>
        _subscription = KeyboardInput.Of(Engine).Pressed.Subscribe(this, static (press, self) => self.OnKey(press));

    protected override void OnDisable()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    private void OnKey(KeyPress press)
    {
        switch (press.Key)
        {
            // Alt+Enter is the fullscreen switch.
            case Key.Enter when !press.Alt:
            case Key.Space:
                PressDefaultButton();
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
