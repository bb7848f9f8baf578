/*
 * Checks the round-end window: its win and lose variants, its stars and its continue buttons. Show
 * opens it with a result, and the tests read the parts under its card. The stars depend on the
 * round watch, so that test first starts a round and reports how far the front got, then opens the
 * window and samples the stars frame by frame.
 */
using Nomlings.Engine;
using R3;
using Tandelo.UI;
using static Nomlings.Tests.Game.ScreenTests.ScreensFixture;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class RoundEndWindowTests : IDisposable
{
    private readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Goes through the window's own Open, which takes the result, and requires it to finish within
    /// the call.
    /// </summary>
    private UIWRoundEnd Show(bool victory)
    {
        var window = _f.Get<UIWRoundEnd>();
        Assert.True(window.Open(victory).IsCompletedSuccessfully);
        return window;
    }

    /// <summary>
    /// Inactive objects are included because the Win part is switched off after a loss; otherwise
    /// the list would be empty and checks over it would pass unseen.
    /// </summary>
    private static List<ParticleSystem> Effects(UIWRoundEnd window) => Part(window, "SafeArea/Card/Win").GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void Both_results_name_the_level_just_played_and_only_a_win_celebrates(bool victory, int storedAfterRound)
    {
        // The level stored as 4 was played: a win has already moved the counter on to 5.
        _f.Data.Level.Value = storedAfterRound;

        var window = Show(victory);

        // A win shows the stored 5 as it is, a loss shows 4 + 1, so both name the same level.
        Assert.Equal("LEVEL 5", Part<Text>(window, "SafeArea/Card/Level/Text").Content);
        Assert.Equal(victory, Part(window, "SafeArea/Card/Win").ActiveSelf);
        Assert.Equal(!victory, Part(window, "SafeArea/Card/Lose").ActiveSelf);
        var effects = Effects(window);
        Assert.Equal(3, effects.Count);
        Assert.All(effects, fx => Assert.Equal(victory, fx.IsEmitting));
        Assert.Equal(["UIPMoneyIndicator"], _f.ShownPanels);
    }

    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(0.6f, 2)]
    [InlineData(0.9f, 1)]
    public void A_win_shows_the_stars_earned_popping_in_one_by_one_and_the_missed_ones_dimmed(float farthest, int earned)
    {
        // The watch ignores reports outside a round, so the start is signalled by hand.
        _f.Game.OnRoundStarted.OnNext(Unit.Default);
        _f.Round.ReportFront(farthest);

        var window = Show(true);

        var stars = new[] { "StarLeft", "StarMiddle", "StarRight" }.Select(n => Part<Image>(window, "SafeArea/Card/Win/" + n)).ToArray();
        Assert.Equal(earned, window.ShownStars);
        // Stays null until a star is first seen with a scale above zero.
        var firstSeen = new double?[3];
        var start = _f.T.Engine.Clock.RealtimeSinceStartup;
        for (var frame = 0; frame < 100; frame++)
        {
            // Sampled before the step, so a star that stands there from the start is recorded at
            // exactly 0.
            for (var i = 0; i < 3; i++)
            {
                if (firstSeen[i] is null && stars[i].Transform.LocalScale.X > 0f)
                    firstSeen[i] = _f.T.Engine.Clock.RealtimeSinceStartup - start;
            }

            _f.T.Step();
        }

        // Earned ones come in one after another; missed ones stand dimmed from the start.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < earned ? UIPalette.Gold : UIPalette.Muted.WithAlpha(0.35f), stars[i].Color);
            Assert.Equal(1f, stars[i].Transform.LocalScale.X, 0.001f);
            // Star i is due at the first delay plus i intervals, with 0.1 s, or five frames, of
            // slack.
            if (i >= earned)
                Assert.Equal(0.0, firstSeen[i]!.Value);
            else
                Assert.InRange(firstSeen[i]!.Value, UIWRoundEnd.FIRST_STAR_DELAY + (i * UIWRoundEnd.STAR_INTERVAL), UIWRoundEnd.FIRST_STAR_DELAY + (i * UIWRoundEnd.STAR_INTERVAL) + 0.1);
        }
    }

    [Fact]
    public void A_loss_after_a_win_switches_the_variant_and_the_effects_do_not_replay_hidden()
    {
        var window = Show(true);
        // The menu hides the window in between, so the loss is a new showing of the same window.
        _f.Open<UIWMain>();
        Show(false);

        Assert.False(Part(window, "SafeArea/Card/Win").ActiveSelf);
        Assert.All(Effects(window), fx => Assert.False(fx.IsEmitting));
    }

    [Theory]
    [InlineData("SafeArea/Card/ContinueButton")]
    [InlineData("SafeArea/TapToContinue")]
    public void Each_continue_button_goes_back_to_the_menu_on_its_first_click(string button)
    {
        var window = Show(true);
        var clicked = 0;
        using var feedback = _f.UI.UiButtonClicked.Subscribe(_ => clicked++);

        Part<Button>(window, button).Click();
        // The first click has already led to the menu; this one must neither open it again nor
        // count as a click.
        Part<Button>(window, button).Click();

        Assert.IsType<UIWMain>(_f.UI.CurrentWindow.CurrentValue);
        Assert.Single(_f.UI.WindowsStack, w => w is UIWMain);
        Assert.Equal(1, clicked);
        _f.T.AssertNoErrors();
    }
}
