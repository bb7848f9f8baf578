using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>
/// The game played from the keyboard alone: Tab, Shift+Tab, Up and Down walk the focus round the
/// buttons on screen, Enter and Space press the focused one. Before, Enter and Space only ever
/// pressed a screen's main button, so Retry, Restart level, Main menu, Quit and the settings were
/// out of a keyboard player's reach.
/// </summary>
public sealed class KeyboardFocusTests
{
    private static void Keys(GameSession s, params KeyPress[] presses)
    {
        foreach (var press in presses)
        {
            KeyboardInput.Of(s.T.Engine).Press(press.Key, press.Modifiers);
            s.T.Step();
        }
    }

    private static KeyPress K(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(key, modifiers);

    private static string? Focused() => EngineObject.FindFirstObjectByType<GameKeys>()!.Focus.Focused?.GameObject.Name;

    public static TheoryData<string, KeyPress[], string> Walks => new()
    {
        // keys pressed in the pause window, from no focus; the button they leave the focus on
        { "down starts at the main button", [K(Key.Down)], "ResumeButton" },
        { "tab starts at the main button", [K(Key.Tab)], "ResumeButton" },
        { "up starts at the last", [K(Key.Up)], "QuitButton" },
        { "tab walks down", [K(Key.Tab), K(Key.Tab), K(Key.Tab)], "MenuButton" },
        { "down wraps round", [K(Key.Down), K(Key.Down), K(Key.Down), K(Key.Down), K(Key.Down)], "ResumeButton" },
        { "shift+tab walks back round the top", [K(Key.Tab), K(Key.Tab, KeyModifiers.Shift)], "QuitButton" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_focus_walks_the_pause_windows_buttons_in_order_and_round_the_ends(string walk, KeyPress[] presses, string focused)
    {
        using var s = new GameSession(preferences: static p => p.SetInt("TutorCompleted", 1));
        s.Click(s.WaitForWindow<UIWMain>(), AutoplayRunner.PLAY_BUTTON);
        Assert.True(s.PlayUntil(() => s.Game.RoundInPlay && s.UI is { IsFadeBlocking: false }, 30), "the round runs");
        s.WaitForWindow<UIWGameplay>();
        Keys(s, K(Key.Escape));
        s.WaitForWindow<UIWPause>();

        Keys(s, presses);

        Assert.True(focused == Focused(), $"{walk}: the focus is on {Focused() ?? "nothing"}");
    }

    [Fact]
    public void Enter_presses_the_focused_button_else_the_main_one_and_a_new_window_starts_without_focus()
    {
        using var s = new GameSession(preferences: static p => p.SetInt("TutorCompleted", 1));
        s.WaitForWindow<UIWMain>();

        // The settings panel beside the menu is in reach: its gear, then its switches once open.
        Keys(s, K(Key.Tab), K(Key.Tab));
        Assert.Equal("SettingsButton", Focused());
        Keys(s, K(Key.Enter), K(Key.Tab), K(Key.Tab), K(Key.Tab));
        Assert.Equal("SymbolsButton", Focused());
        var symbols = s.Data.ColorSymbolsEnabled.Value;
        Keys(s, K(Key.Space));
        Assert.NotEqual(symbols, s.Data.ColorSymbolsEnabled.Value);

        // Walking past the last switch comes back to PLAY; Enter plays.
        Keys(s, K(Key.Tab), K(Key.Tab));
        Assert.Equal(AutoplayRunner.PLAY_BUTTON, Focused());
        Keys(s, K(Key.Enter));
        Assert.True(s.PlayUntil(() => s.Game.RoundInPlay && s.UI is { IsFadeBlocking: false }, 30), "Enter on PLAY starts the round");
        s.WaitForWindow<UIWGameplay>();
        Assert.Null(Focused());

        // In the pause window Enter with no focus resumes, as before; focused on Main menu it leaves the round.
        Keys(s, K(Key.Escape));
        s.WaitForWindow<UIWPause>();
        Keys(s, K(Key.Enter));
        Assert.False(Managers.Resolve<MPause>()!.Paused.CurrentValue);
        Keys(s, K(Key.Escape));
        s.WaitForWindow<UIWPause>();
        Keys(s, K(Key.Down), K(Key.Down), K(Key.Down));
        Assert.Equal("MenuButton", Focused());
        Keys(s, K(Key.Enter));
        s.WaitForWindow<UIWMain>();
        Assert.False(s.Game.RoundInPlay);
        Assert.Null(Focused());
        s.AssertNoErrors();
    }
}
