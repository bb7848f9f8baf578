/*
 * Checks the panels that windows bring along: the level and money indicators first, then the
 * settings drop-down. The tests open windows to show or hide panels, change the shared values in
 * the fixture's data, and read the result from the panels' parts. Panels are kept while hidden, so
 * the tests also look at what a hidden panel holds and how it catches up when shown again.
 */
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo.UI;
using static Nomlings.Tests.Game.ScreenTests.ScreensFixture;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class PanelsTests : IDisposable
{
    private readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Found through the registered panel, so it can be read while the panel is hidden.
    /// </summary>
    private string LevelText => Part<Text>(_f.Get<UIPLevelIndicator>(), "SafeArea/Level/Text").Content;

    private string MoneyText => Part<Text>(_f.Get<UIPMoneyIndicator>(), "SafeArea/Money/Amount/Text").Content;

    [Fact]
    public void Each_window_brings_its_own_panels()
    {
        _f.Open<UIWMain>();
        // The comparison includes the order of the panels, not just their names.
        Assert.Equal(["UIPLevelIndicator", "UIPMoneyIndicator", "UIPSettings"], _f.ShownPanels);
        _f.Open<UIWGameplay>();
        Assert.Equal(["UIPLevelIndicator", "UIPMoneyIndicator", "UIPRoundProgress"], _f.ShownPanels);
        Assert.True(Part(_f.Get<UIPRoundProgress>(), "SafeArea/Progress/Text").ActiveSelf);
        _f.Open<UIWRoundEnd>();
        Assert.Equal(["UIPMoneyIndicator"], _f.ShownPanels);
    }

    [Fact]
    public void The_indicators_follow_level_and_money_while_shown_and_stop_when_hidden()
    {
        _f.Data.Money.Value = 250;
        _f.Open<UIWMain>();
        // The stored level counts from zero, so 0 reads as LEVEL 1.
        Assert.Equal(("LEVEL 1", "250$"), (LevelText, MoneyText));

        _f.Data.Level.Value = 1;
        Assert.Equal("LEVEL 2", LevelText);

        _f.Open<UIWRoundEnd>(); // lists the money only
        _f.Data.Level.Value = 7;
        _f.Data.Money.Value = 300;
        // The level panel is hidden and keeps its old text, while the money panel, still shown,
        // follows.
        Assert.Equal(("LEVEL 2", "300$"), (LevelText, MoneyText));

        _f.Open<UIWMain>();
        // Showing the panel again brings in the change it missed: 7 stored reads as LEVEL 8.
        Assert.Equal("LEVEL 8", LevelText);
    }
}

/// <summary>
/// Settings and icons are checked as a pair, since a switch changes the stored value and the icon
/// follows that value. This is also why a change made elsewhere reaches the icon.
/// </summary>
public sealed class SettingsPanelTests
{
    private static Image Icon(UIPSettings panel, string row) => Part<Image>(panel, $"SafeArea/OpenedPart/{row}/Icon");

    private static void Click(UIPSettings panel, string path) => Part<Button>(panel, "SafeArea/" + path).Click();

    [Fact]
    public void Switches_change_the_settings_and_the_icons_follow_them_whoever_changes_them()
    {
        using var f = new ScreensFixture();
        var panel = f.Get<UIPSettings>();
        // Changed before the first showing, so the icon must take the current value when the panel
        // appears and not wait for a change.
        f.Data.VibrationEnabled.Value = true; // while the panel is hidden
        f.Open<UIWMain>();
        Assert.Equal((UIPalette.IconOff, UIPalette.IconOn), (Icon(panel, "SoundButton").Color, Icon(panel, "VibrationButton").Color));

        Click(panel, "SettingsButton");
        Click(panel, "OpenedPart/VibrationButton");
        Assert.False(f.Data.VibrationEnabled.Value);
        Assert.Equal(UIPalette.IconOff, Icon(panel, "VibrationButton").Color);
        Click(panel, "OpenedPart/VibrationButton");
        Assert.True(f.Data.VibrationEnabled.Value);
        Assert.Equal(UIPalette.IconOn, Icon(panel, "VibrationButton").Color);
        Click(panel, "OpenedPart/SoundButton");
        // The sound switch is checked through the stored preference, where on is written as 1.
        Assert.Equal(1, f.Ports.Preferences.GetInt("SoundEnabled"));
        Assert.Equal(UIPalette.IconOn, Icon(panel, "SoundButton").Color);

        Click(panel, "OpenedPart/RateUsButton");
        Assert.Equal([Tandelo.AppOperations.ShowRateUsOperation.DEFAULT_STORE_ADDRESS], f.Ports.Browser.Opened);
        f.T.AssertNoErrors();
    }

    [Fact]
    public void The_drop_down_opens_and_closes_and_is_closed_again_at_every_showing()
    {
        using var f = new ScreensFixture();
        var panel = f.Get<UIPSettings>();
        var opened = Part(panel, "SafeArea/OpenedPart");
        f.Open<UIWMain>();
        Assert.False(opened.ActiveSelf);

        Click(panel, "SettingsButton");
        Assert.True(opened.ActiveSelf);
        Click(panel, "SettingsButton");
        Assert.False(opened.ActiveSelf);
        // Left open on purpose, so that the next showing has something to close.
        Click(panel, "SettingsButton");

        f.Open<UIWGameplay>(); // does not list the settings
        f.Open<UIWMain>();
        Assert.False(opened.ActiveSelf);
        // The flag must be reset along with the object; if it stayed true, the next click would
        // close a closed list instead of opening it.
        Assert.False(panel.IsOpened);
        Click(panel, "SettingsButton");
        Assert.True(opened.ActiveSelf);
    }

    [Fact]
    public void Without_a_sound_button_vibration_and_rate_us_work_as_usual()
    {
        // Registered after the shipped templates, this one takes the place of the settings panel
        // of the same name.
        using var f = new ScreensFixture(templates: r => r.Register(SettingsTemplate.Create(withSound: false)));
        var panel = f.Get<UIPSettings>();
        f.Open<UIWMain>();
        Assert.Null(Part(panel, "SafeArea/OpenedPart").Transform.Find("SoundButton"));

        Click(panel, "SettingsButton");
        Click(panel, "OpenedPart/VibrationButton");
        Click(panel, "OpenedPart/RateUsButton");

        // Vibration starts off here, so a single click turns it on.
        Assert.True(f.Data.VibrationEnabled.Value);
        Assert.Equal(UIPalette.IconOn, Icon(panel, "VibrationButton").Color);
        // Exactly one address was opened, so the click was handled once.
        Assert.Single(f.Ports.Browser.Opened);
        f.T.AssertNoErrors();
    }
}
