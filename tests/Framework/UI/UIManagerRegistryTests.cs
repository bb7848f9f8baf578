/*
 * Covers how the UI manager creates, registers and finds its entities, and how it reports what
 * goes wrong. Screens.Boot activates a manager with a list of entries: start-up entries exist when
 * it returns, the others follow one at a time over the next frames. Each entity is placed under a
 * layer object chosen by its base class and can then be resolved by type, directly or by waiting.
 * The tests go through the manager itself or the UIM facade and check the log along the way.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using static Nomlings.Tests.Framework.UI.Screens;

namespace Nomlings.Tests.Framework.UI;

public sealed class UIManagerRegistryTests : IDisposable
{
    private readonly TestHost _t = new(frameSeconds: 0.1);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Start_up_entities_are_registered_before_the_first_frame_and_sit_in_the_layer_of_their_class()
    {
        // One entity for each base class, so that each of the five parent layers receives exactly
        // one.
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<PA>(), true), Entry(Of<PSelf>(), true), Entry(Of<PPop>(), true), Entry(Of<PPlain>(), true));

        Assert.Same(ui, Managers.Resolve<UIManager>());
        var layers = ui.Transform.Children.Select(c => c.GameObject).ToList();
        // The list is compared in order, so the sequence of the layers counts, with FadeImage as
        // the last child.
        Assert.Equal(["DefaultParent", "Windows", "WindowDependentPanels", "SelfDependentPanels", "PopUpPanels", "FadeImage"], layers.Select(l => l.Name));
        Assert.All(layers, l => Assert.Equal(UIManager.UI_LAYER, l.Layer));
        Assert.All(layers, l => Assert.Equal(new PixelRect(0, 0, 1080, 1920), l.GetComponent<RectTransform>()!.ScreenRect));

        string LayerOf<T>()
            where T : UIEntity => ui.ResolveUIEntity<T>()!.Transform.Parent!.GameObject.Name;
        Assert.Equal("Windows", LayerOf<WinA>());
        Assert.Equal("WindowDependentPanels", LayerOf<PA>());
        Assert.Equal("SelfDependentPanels", LayerOf<PSelf>());
        Assert.Equal("PopUpPanels", LayerOf<PPop>());
        Assert.Equal("DefaultParent", LayerOf<PPlain>());
        Assert.False(ui.ResolveUIEntity<WinA>()!.GameObject.ActiveSelf);
        // Creation alone runs no show hook. The panels are missing here because RecordingPanel
        // does not note its creation.
        Assert.Equal(["WinA.OnCreation"], Journal.Take());
        _t.AssertNoErrors();
    }

    [Fact]
    public void A_later_entity_is_created_on_a_frame_of_its_own_and_only_then_resolves()
    {
        // WinA exists when Boot returns, PA comes with the first step and WinB with the second, in
        // the order of the entries.
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<PA>(), false), Entry(Of<WinB>(), false));
        var waiter = UIM.ResolveUIEntityAsync<WinB>();
        Assert.NotNull(UIM.ResolveUIEntity<WinA>());
        Assert.Null(ui.ResolveUIEntity<PA>());

        _t.Step();
        Assert.NotNull(ui.ResolveUIEntity<PA>());
        Assert.Null(ui.ResolveUIEntity<WinB>());
        Assert.False(waiter.IsCompleted);

        _t.Step();
        Assert.Same(ui.ResolveUIEntity<WinB>(), Completed.Result(waiter));
    }

    [Fact]
    public void Without_start_up_entries_the_first_entity_is_created_within_the_managers_creation()
    {
        // Without a start-up batch the first entry does not wait for a frame: PA is there when
        // Boot returns, PB one step later.
        var ui = Boot(Entry(Of<PA>(), false), Entry(Of<PB>(), false));

        Assert.NotNull(ui.ResolveUIEntity<PA>());
        Assert.Null(ui.ResolveUIEntity<PB>());
        _t.Step();
        Assert.NotNull(ui.ResolveUIEntity<PB>());
    }

    [Fact]
    public void A_second_instance_of_a_class_is_destroyed_with_an_error_and_the_first_stays()
    {
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<WinA>(), true));
        var first = ui.ResolveUIEntity<WinA>()!;
        var windows = first.Transform.Parent!;

        Assert.Equal([$"[UIManager]: Couldn't register ui entity {typeof(WinA).FullName} -> Another instance of this entity is already registered."], _t.Errors);
        // The error is already logged when Boot returns; the step lets the destruction finish, so
        // that the duplicate is gone from the layer's children.
        _t.Step();
        Assert.Same(first, ui.ResolveUIEntity<WinA>());
        Assert.Equal([first.Transform], windows.Children);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void Waiting_for_a_class_that_never_registers_ends_empty_after_thirty_real_seconds()
    {
        var ui = Boot(Entry(Of<WinA>(), true));
        var waiter = ui.ResolveUIEntityAsync<WinB>();
        Time.TimeScale = 0; // the wait runs on real time

        // 29.9 s and 0.2 s lie on either side of the 30 s limit, with game time standing still
        // throughout.
        _t.StepSeconds(29.9);
        Assert.False(waiter.IsCompleted);
        _t.StepSeconds(0.2);

        Assert.Null(Completed.Result(waiter));
        Assert.Equal([$"[UIManager]: Awaiting for UI Entity ({typeof(WinB).FullName}) registration timed out!"], _t.Errors);
    }

    [Fact]
    public void Without_a_config_the_manager_removes_itself_and_the_facade_reports_it()
    {
        // Built by hand because Boot sets a config. The object stays inactive until the component
        // is on it, so the manager first runs when it is switched on, with Config still unset.
        var go = new GameObject("UIManager");
        go.SetActive(false);
        go.AddComponent<Canvas>();
        var ui = go.AddComponent<UIManager>();
        go.SetActive(true);
        _t.Step();

        Assert.Equal(["[UIManager]: UIConfig should be stated!", "[UIManager]: Self destructed."], _t.Errors);
        Assert.True(ui.IsDestroyed);
        // The component removes itself but leaves its game object, and no layers remain beneath
        // it.
        Assert.Equal(0, go.Transform.ChildCount);
        Assert.Null(UIM.ResolveUIEntity<WinA>());
        UIM.SetFadeColor(Color.Red);
        // One error for each of the two facade calls above. Neither throws, so a caller notices a
        // missing manager through the log and a null result.
        Assert.Equal(2, _t.Errors.Count(e => e == "[MUI]: Action failed. UI Manager is not initialized yet."));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Info_lines_are_written_only_when_logging_is_enabled(bool logEnabled, int lines)
    {
        Boot([Entry(Of<WinA>(), true)], logEnabled: logEnabled);

        // One entity gives two lines, one when it is instantiated and one when it is registered.
        // Both carry time 0 and frame 0 because no step has run yet.
        Assert.Equal(lines, _t.Infos.Count());
        if (logEnabled)
        {
            Assert.Equal("[UIManager]: WinA => instantiated at 0 -> frame = 0", _t.Infos.First());
            Assert.Equal("[UIManager]: WinA => registered at 0 -> frame = 0", _t.Infos.Last());
        }
    }

    [Fact]
    public void A_template_without_an_entity_at_its_root_is_reported_and_nothing_of_it_is_left()
    {
        // NotAScreen is a plain behaviour and not a UI entity, so the config check rejects the
        // template. The valid entry after it must still be created.
        var plain = new Template("Plain", root => root.AddComponent<NotAScreen>());
        var ui = Boot(Entry(plain, true), Entry(Of<WinA>(), true));
        _t.Step();

        Assert.Equal(["[UIConfig]: Plain should contain attached UIWindow script."], _t.Errors);
        // DefaultParent takes entities that belong to no other layer, so leftovers of the rejected
        // template would be looked for there.
        Assert.Empty(ui.Transform.Find("DefaultParent")!.Children);
        Assert.NotNull(ui.ResolveUIEntity<WinA>());
    }
}
