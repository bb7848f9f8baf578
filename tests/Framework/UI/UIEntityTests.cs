/*
 * Follows single UI entities through showing and hiding: the order of their hooks, the state each
 * hook sees, when the four groups of disposables are emptied, and which button clicks reach the
 * manager. Screens.Boot builds a UI manager from template entries, the tests open and close
 * windows through it, and the recording fixtures write each hook to the Journal. Taking from the
 * Journal empties it, so each expected list covers just the steps since the last take.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.UI;
using R3;
using static Nomlings.Tests.Framework.UI.Screens;

namespace Nomlings.Tests.Framework.UI;

public sealed class UIEntityTests : IDisposable
{
    /// <summary>
    /// Half of the 1080 by 1920 screen, where WithButtons puts the play button.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    private void Tap()
    {
        var pointer = PointerEventSystem.Of(_t.Engine);
        pointer.Press(Centre);
        pointer.Release(Centre);
        _t.Step();
    }

    [Theory]
    [InlineData("start-up batch, active template: switched off before the manager resolves", true, true, 0)]
    [InlineData("start-up batch, inactive template: collected at its first showing", true, false, 1)]
    [InlineData("created after the manager registered: collected while instantiated", false, true, 1)]
    public void Only_buttons_active_when_the_entity_resolves_the_manager_report_clicks(string _, bool startUp, bool templateActive, int wired)
    {
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<WinButtons>(templateActive, WithButtons), startUp));
        var clicks = 0;
        using var sub = ui.UiButtonClicked.Subscribe(_ => clicks++);
        // Entities outside the start-up batch are created frame by frame, so the third case needs
        // these steps before the window resolves.
        _t.Step(2);
        var window = ui.ResolveUIEntity<WinButtons>()!;

        ui.OpenWindow(window).Forget();
        Assert.Same(ui, window.Manager);
        var spare = window.Transform.Find("spare")!.GameObject;
        // Spare was inactive when the buttons were collected, so switching it on now does not get
        // its clicks reported. That is why the count is at most 1 for two clicks, while the
        // window's own binding to play counts 1 in all cases.
        spare.SetActive(true);
        window.Play.Click();
        spare.GetComponent<Button>()!.Click();

        Assert.Equal(wired, clicks);
        Assert.Equal(1, window.BoundClicks);
    }

    [Fact]
    public void Hooks_run_in_their_order_with_the_documented_state()
    {
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<PA>(), true));
        var a = ui.ResolveUIEntity<WinA>()!;
        a.AddAccompanyingPanel<PA>();
        a.Animations.Show = 0.3;
        a.Animations.Hide = 0.3;
        a.Probe = e => $"active={e.GameObject.ActiveSelf} stacked={ui.WindowsStack.Contains(e)} current={ui.CurrentWindow.CurrentValue == e} " +
            $"showtime={e.ShowtimeDisposables.Count} showAnim={e.ShowAnimationDisposables.Count} hideAnim={e.HideAnimationDisposables.Count}";
        Journal.Take();

        var opening = ui.OpenWindow(a);
        // Added while the show animation runs, and gone when OnShowEnd reports showAnim=0: the
        // group is emptied before that hook.
        a.ShowAnimationDisposables.Add(Disposable.Empty);
        // All of this happens before the first step. The window is stacked before OnShowBegin but
        // becomes current after it, and the accompanying panel is fully shown before the window's
        // animation starts.
        Assert.Equal(
        [
            "WinA.OnShowBegin active=True stacked=True current=False showtime=0 showAnim=0 hideAnim=0",
            "PA.OnShowBegin",
            "PA.OnShowEnd",
            "WinA.ShowAnimation active=True stacked=True current=True showtime=0 showAnim=0 hideAnim=0",
        ], Journal.Take());
        _t.StepSeconds(0.4);
        Assert.True(opening.IsCompletedSuccessfully);
        Assert.Equal(["WinA.OnShowEnd active=True stacked=True current=True showtime=0 showAnim=0 hideAnim=0"], Journal.Take());

        // OnHideBegin reports showtime=0 below, so what was bound for the showing is released
        // before the first hide hook.
        a.ShowtimeDisposables.Add(Disposable.Empty);
        a.ButtonsBindingsDisposables.Add(Disposable.Empty);
        var closing = ui.CloseWindow(a);
        a.HideAnimationDisposables.Add(Disposable.Empty);
        Assert.Equal(
        [
            "WinA.OnHideBegin active=True stacked=True current=True showtime=0 showAnim=0 hideAnim=0",
            "WinA.HideAnimation active=True stacked=True current=True showtime=0 showAnim=0 hideAnim=0",
        ], Journal.Take());
        _t.StepSeconds(0.4);
        Assert.True(closing.IsCompletedSuccessfully);
        // The window is still active, stacked and current in OnHideEnd and leaves the stack after
        // it. The panel follows with no HideAnimation line, although RecordingPanel would note
        // one: it is hidden without its animation.
        Assert.Equal(
        [
            "WinA.OnHideEnd active=True stacked=True current=True showtime=0 showAnim=0 hideAnim=0",
            "PA.OnHideBegin",
            "PA.OnHideEnd",
        ], Journal.Take());
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Empty(ui.WindowsStack);
        Assert.Null(ui.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void Bindings_of_a_showing_are_gone_before_the_hide_animation_plays()
    {
        var ui = Boot(Entry(Of<WinButtons>(false, WithButtons), true));
        _t.Step();
        var window = ui.ResolveUIEntity<WinButtons>()!;
        ui.OpenWindow(window).Forget();
        window.Play.Click();
        Assert.Equal(1, window.BoundClicks);

        ui.CloseWindow(window).Forget();
        // No step lies between closing and this click, so the binding must have been released
        // within the CloseWindow call.
        window.Play.Click();

        Assert.Equal(1, window.BoundClicks);
    }

    [Fact]
    public void Switching_an_entity_off_from_outside_clears_all_four_groups()
    {
        var ui = Boot(Entry(Of<WinA>(), true));
        var a = ui.ResolveUIEntity<WinA>()!;
        // A one-second animation keeps the window in the middle of its showing when it is switched
        // off.
        a.Animations.Show = 1;
        ui.OpenWindow(a).Forget();
        var disposed = 0;
        var groups = new[] { a.ShowtimeDisposables, a.ButtonsBindingsDisposables, a.ShowAnimationDisposables, a.HideAnimationDisposables };
        foreach (var g in groups)
            g.Add(Disposable.Create(() => disposed++));

        a.GameObject.SetActive(false);

        Assert.Equal(4, disposed);
        foreach (var g in groups)
            Assert.Empty(g);
    }

    [Fact]
    public void A_click_on_a_button_under_the_opaque_overlay_does_nothing()
    {
        // The template must start inactive: an active one in the start-up batch gets no buttons
        // collected, and the manager's click count would stay 0 even without the overlay.
        var ui = Boot(Entry(Of<WinButtons>(false, WithButtons), true));
        _t.Step();
        var window = ui.ResolveUIEntity<WinButtons>()!;
        ui.OpenWindow(window).Forget();
        var clicks = 0;
        using var sub = ui.UiButtonClicked.Subscribe(_ => clicks++);

        ui.Fade(0).Forget();
        Tap();
        Assert.Equal((0, 0), (clicks, window.BoundClicks));

        // The same tap now counts once for both, which proves that the earlier one was aimed at
        // the button and was stopped by the overlay.
        ui.FadeOut(0).Forget();
        Tap();
        Assert.Equal((1, 1), (clicks, window.BoundClicks));
    }
}
