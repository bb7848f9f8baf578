/*
 * Drives windows and panels through a booted UIManager and checks three records: the hook names in
 * Journal, the ShowedPanels list and WindowsStack. The first class shares one setup, in which WinA
 * and WinB each bring PShared plus one panel of their own; its tests open, close and hide, then
 * compare. Journal.Take returns the entries since the previous Take, so tests call it once after
 * arranging and again when asserting. The second class boots with two entities that arrive late
 * and checks that calls by type wait for them.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.UI;
using R3;
using static Nomlings.Tests.Framework.UI.Screens;

namespace Nomlings.Tests.Framework.UI;

public sealed class UINavigationTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so neither the host nor the UIManager is
    /// carried from one test to the next.
    /// </summary>
    private readonly TestHost _t = new(frameSeconds: 0.1);
    private readonly UIManager _ui;
    private readonly WinA _a;
    private readonly WinB _b;

    public UINavigationTests()
    {
        _ui = Boot(
            Entry(Of<WinA>(), true), Entry(Of<WinB>(), true), Entry(Of<PShared>(), true), Entry(Of<PA>(), true),
            Entry(Of<PB>(), true), Entry(Of<PSelf>(), true), Entry(Of<PPop>(), true));
        _a = _ui.ResolveUIEntity<WinA>()!;
        _b = _ui.ResolveUIEntity<WinB>()!;
        // PShared belongs to both windows, PA only to WinA and PB only to WinB, while PSelf and
        // PPop belong to neither. The swap and close tests rely on that split.
        _a.AddAccompanyingPanel<PShared>();
        _a.AddAccompanyingPanel<PA>();
        _b.AddAccompanyingPanel<PShared>();
        _b.AddAccompanyingPanel<PB>();
        // Drops whatever start-up logged, so a test's first Take holds just its own hooks.
        Journal.Take();
    }

    public void Dispose() => _t.Dispose();

    private T Get<T>()
        where T : UIEntity => _ui.ResolveUIEntity<T>()!;

    private List<string> Shown() => _ui.ShowedPanels.Select(p => p.GetType().Name).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_B_over_A_swaps_the_panels_they_do_not_share_and_leaves_the_rest(bool withAnimation)
    {
        _ui.OpenWindow(_a).Forget();
        _ui.DisplayPanel(Get<PSelf>()).Forget();
        _ui.DisplayPanel(Get<PPop>()).Forget();
        Journal.Take();

        _ui.OpenWindow(_b, withAnimation).Forget();

        // The flag affects the outgoing window: WinA.HideAnimation drops out when it is false,
        // while WinB.ShowAnimation is expected in both cases.
        var expectedHide = withAnimation
            ? new[] { "WinA.OnHideBegin", "WinA.HideAnimation", "WinA.OnHideEnd" }
            : ["WinA.OnHideBegin", "WinA.OnHideEnd"];
        Assert.Equal(
            [.. expectedHide, "PA.OnHideBegin", "PA.OnHideEnd", "WinB.OnShowBegin", "PB.OnShowBegin", "PB.OnShowEnd", "WinB.ShowAnimation", "WinB.OnShowEnd"],
            Journal.Take());
        // PShared keeps its first place because the swap does not hide it; PB joins at the end.
        Assert.Equal(["PShared", "PSelf", "PPop", "PB"], Shown());
        Assert.Same(_b, _ui.CurrentWindow.CurrentValue);
        Assert.False(_a.GameObject.ActiveSelf);
        Assert.Equal([_b, _a], _ui.WindowsStack);
    }

    [Fact]
    public void Opening_the_current_window_again_runs_every_hook_again_and_stacks_it_twice()
    {
        _ui.OpenWindow(_a).Forget();
        Journal.Take();

        _ui.OpenWindow(_a).Forget();

        // No panel hooks are expected: PShared and PA belong to the window on both sides of the
        // switch, so they stay shown.
        Assert.Equal(["WinA.OnHideBegin", "WinA.HideAnimation", "WinA.OnHideEnd", "WinA.OnShowBegin", "WinA.ShowAnimation", "WinA.OnShowEnd"], Journal.Take());
        Assert.Equal([_a, _a], _ui.WindowsStack);
        Assert.True(_a.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_long_session_keeps_the_newest_windows_up_to_the_cap_and_goes_back_through_them()
    {
        // Each round opens two windows, so 2 * (capacity + 5) opens overrun the cap and the oldest
        // entries must be dropped.
        var rounds = UIManager.WINDOW_HISTORY_CAPACITY + 5;
        for (var i = 0; i < rounds; i++)
        {
            _ui.OpenWindow(_a, false).Forget();
            _ui.OpenWindow(_b, false).Forget();
        }

        Assert.Equal(UIManager.WINDOW_HISTORY_CAPACITY, _ui.WindowsStack.Count);
        Assert.Equal(_b, _ui.WindowsStack.First());

        // Back through every kept entry, newest first, then nothing is left to close.
        var back = new List<UIWindow?>();
        for (var i = 0; i < UIManager.WINDOW_HISTORY_CAPACITY; i++)
        {
            back.Add(_ui.CurrentWindow.CurrentValue);
            _ui.CloseCurrentWindow(false).Forget();
        }

        // WinB was opened last, so even positions are WinB and odd ones WinA.
        Assert.Equal(Enumerable.Range(0, UIManager.WINDOW_HISTORY_CAPACITY).Select(i => i % 2 == 0 ? (UIWindow)_b : _a), back);
        Assert.Empty(_ui.WindowsStack);
    }

    [Fact]
    public void Closing_B_over_A_brings_A_back_with_its_panels_on_a_single_stack_entry()
    {
        _ui.OpenWindow(_a).Forget();
        _ui.OpenWindow(_b).Forget();
        var currents = new List<string>();
        // Subscribing delivers the current value at once, which is why WinB heads the expected
        // list; "none" marks the moment between the two windows when neither is current.
        using var sub = _ui.CurrentWindow.Subscribe(w => currents.Add(w?.GetType().Name ?? "none"));
        Journal.Take();

        _ui.CloseWindow(_b).Forget();

        Assert.Equal(["WinB", "none", "WinA"], currents);
        Assert.Equal(["WinB.OnHideBegin", "WinB.HideAnimation", "WinB.OnHideEnd", "PB.OnHideBegin", "PB.OnHideEnd", "WinA.OnShowBegin", "PA.OnShowBegin", "PA.OnShowEnd", "WinA.ShowAnimation", "WinA.OnShowEnd"], Journal.Take());
        // Going back to WinA uses the entry it already had; pushing it again would leave two.
        Assert.Equal([_a], _ui.WindowsStack);
        Assert.Equal(["PShared", "PA"], Shown());
    }

    [Fact]
    public void Closing_until_nothing_is_left_hides_the_dependent_panels_and_then_warns()
    {
        _ui.OpenWindow(_a).Forget();
        _ui.DisplayPanel(Get<PSelf>()).Forget();
        _ui.OpenWindow(_b).Forget();

        _ui.CloseCurrentWindow().Forget();
        Assert.Same(_a, _ui.CurrentWindow.CurrentValue);
        _ui.CloseCurrentWindow().Forget();
        // Checked before the third close, so the one warning below must come from closing with an
        // empty stack.
        Assert.Empty(_t.Warnings);
        _ui.CloseCurrentWindow().Forget();

        Assert.Null(_ui.CurrentWindow.CurrentValue);
        Assert.Empty(_ui.WindowsStack);
        // PSelf accompanies neither window, so it outlives both closes, while PShared goes once no
        // open window lists it.
        Assert.Equal(["PSelf"], Shown());
        Assert.False(Get<PShared>().GameObject.ActiveSelf);
        Assert.Equal(["[UIManager]: Nothing to close. There is no open window."], _t.Warnings);
    }

    [Fact]
    public void Closing_a_window_that_is_not_on_top_only_warns()
    {
        _ui.OpenWindow(_a).Forget();
        _ui.OpenWindow(_b).Forget();

        _ui.CloseWindow(_a).Forget();

        Assert.Equal([$"[UIManager]: Couldn't close {typeof(WinA).FullName} window. It is not opened."], _t.Warnings);
        Assert.Equal([_b, _a], _ui.WindowsStack);
        Assert.Same(_b, _ui.CurrentWindow.CurrentValue);
    }

    [Fact]
    public void Hide_all_panels_goes_from_the_last_shown_to_the_first_without_animation()
    {
        _ui.DisplayPanel(Get<PA>()).Forget();
        _ui.DisplayPanel(Get<PB>()).Forget();
        _ui.DisplayPanel(Get<PShared>()).Forget();
        _ui.DisplayPanel(Get<PA>()).Forget(); // already shown: no hooks
        Journal.Take();

        _ui.HideAllPanels();

        // The reverse of PA, PB, PShared: the repeated call for PA did not move it to the end.
        Assert.Equal(["PShared.OnHideBegin", "PShared.OnHideEnd", "PB.OnHideBegin", "PB.OnHideEnd", "PA.OnHideBegin", "PA.OnHideEnd"], Journal.Take());
        Assert.Empty(_ui.ShowedPanels);
    }

    [Fact]
    public void A_panel_type_listed_twice_is_shown_once()
    {
        // The constructor already listed PA for WinA, so this is its second listing.
        _a.AddAccompanyingPanel<PA>();

        _ui.OpenWindow(_a).Forget();

        Assert.Equal(["PShared", "PA"], Shown());
        Assert.Single(Journal.All, l => l == "PA.OnShowBegin");
    }

    [Fact]
    public void Hide_all_ui_hides_every_panel_and_closes_the_window_with_its_animation()
    {
        _t.Engine.MakeCurrent(); // the hide animation's wait must resume on the game's thread, not xunit's
        _a.Animations.Hide = 0.5;
        _ui.OpenWindow(_a).Forget();
        _ui.DisplayPanel(Get<PPop>()).Forget();

        _ui.HideAllUI();
        // Panels are gone as soon as the call returns, but the window stays active until its 0.5 s
        // animation ends; 0.6 s is one 0.1 s frame beyond that.
        Assert.Empty(_ui.ShowedPanels);
        Assert.True(_a.GameObject.ActiveSelf);
        _t.StepSeconds(0.6);

        Assert.False(_a.GameObject.ActiveSelf);
        Assert.Empty(_ui.WindowsStack);
    }
}

public sealed class UINavigationWaitTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Opening_and_displaying_by_class_wait_for_entities_that_load_after_start_up()
    {
        // The entries marked false are not ready when Boot returns: PA arrives after one step and
        // WinB within the next two.
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<PA>(), false), Entry(Of<WinB>(), false));
        var display = UIM.ResolveUIEntityAsync<WinA>();
        var panel = ui.DisplayPanel<PA>();
        var open = UIM.OpenWindow<WinB>();
        Assert.False(panel.IsCompleted);

        _t.Step();
        Assert.True(panel.IsCompletedSuccessfully);
        Assert.Equal([ui.ResolveUIEntity<PA>()!], ui.ShowedPanels);
        Assert.False(open.IsCompleted);

        _t.Step(2);
        Assert.True(open.IsCompletedSuccessfully);
        Assert.Same(ui.ResolveUIEntity<WinB>(), ui.CurrentWindow.CurrentValue);
        Assert.True(display.IsCompletedSuccessfully);
    }
}
