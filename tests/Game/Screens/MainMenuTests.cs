/*
 * Checks the main menu's blur and how its play button launches a round. Game builds a fixture
 * whose menu template carries a blur material the tests hold on to, so they can tell the menu's
 * own copy from the shared asset. With a level behind the menu, a press first clears the blur and
 * then launches; without one it launches at once. Time moves only when a test steps the host.
 */
using Nomlings.Engine;
using R3;
using Tandelo.UI;
using static Nomlings.Tests.Game.ScreenTests.ScreensFixture;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class MainMenuTests
{
    private readonly Material _blurAsset = MainMenuTemplate.CreateBlurMaterial();

    private ScreensFixture Game(bool levelInMenu) =>
        new(levelInMenu, withWorld: true, templates: r => r.Register(MainMenuTemplate.Create(_blurAsset)));

    /// <summary>
    /// A launch shows either as the gameplay window or, when a level must be loaded first, as the
    /// fade covering the screen.
    /// </summary>
    private static bool Launched(ScreensFixture f) => f.UI.CurrentWindow.CurrentValue is UIWGameplay || f.FadeBlocksTouches;

    /// <summary>
    /// Reads the material the image really draws with, not the menu's BlurMaterial property.
    /// </summary>
    private static float Blur(UIWMain menu) => Part<Image>(menu, "Blur").Material!.GetFloat(MaterialProperties.SIZE);

    private static void Play(UIWMain menu) => Part<Button>(menu, "SafeArea/PlayButton").Click();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_blur_shows_only_with_a_level_behind_the_menu_and_blurs_through_the_menus_own_copy(bool levelInMenu)
    {
        using var f = Game(levelInMenu);

        var menu = f.Open<UIWMain>();

        Assert.Equal(levelInMenu, Part(menu, "Blur").ActiveSelf);
        Assert.Same(menu.BlurMaterial, Part<Image>(menu, "Blur").Material);
        Assert.NotSame(_blurAsset, menu.BlurMaterial);
        Assert.Equal(MainMenuTemplate.DEFAULT_BLUR_SIZE, Blur(menu));
        f.T.AssertNoErrors();
    }

    [Fact]
    public void Without_a_level_behind_the_menu_play_launches_the_round_within_the_press()
    {
        using var f = Game(levelInMenu: false);
        var menu = f.Open<UIWMain>();

        Play(menu);

        // No frame was stepped since the press, so the launch happened inside the click.
        Assert.True(f.FadeBlocksTouches); // the round flow covers the screen to load the level
        Assert.Equal(MainMenuTemplate.DEFAULT_BLUR_SIZE, Blur(menu));
    }

    [Fact]
    public void Play_clears_the_blur_in_a_tenth_of_a_second_launches_the_round_then_and_the_next_showing_restores_it()
    {
        using var f = Game(levelInMenu: true);
        Assert.True(f.World!.LoadLevel().IsCompletedSuccessfully);
        var menu = f.Open<UIWMain>();

        Play(menu);
        Assert.Equal(MainMenuTemplate.DEFAULT_BLUR_SIZE, Blur(menu));
        // Frames last 0.02 s: after two the blur is part-way, after four (0.08 s) nothing has
        // launched, and the fifth reaches 0.1 s.
        f.T.Step(2);
        Assert.InRange(Blur(menu), 0.1f, MainMenuTemplate.DEFAULT_BLUR_SIZE - 0.1f);
        f.T.Step(2);
        Assert.False(Launched(f));
        f.T.Step();
        Assert.True(Launched(f));
        Assert.Equal(0f, Blur(menu));
        Assert.Equal(MainMenuTemplate.DEFAULT_BLUR_SIZE, _blurAsset.GetFloat(MaterialProperties.SIZE));

        // Leaving for another window makes the next opening a new showing, which is what restores
        // the blur.
        f.Open<UIWRoundEnd>();
        f.Open<UIWMain>();
        Assert.Equal(MainMenuTemplate.DEFAULT_BLUR_SIZE, Blur(menu));
    }

    [Fact]
    public void Two_quick_presses_launch_one_round()
    {
        using var f = Game(levelInMenu: true);
        Assert.True(f.World!.LoadLevel().IsCompletedSuccessfully);
        var menu = f.Open<UIWMain>();
        var rounds = 0;
        using var started = f.Game.OnRoundStarted.Subscribe(_ => rounds++);

        Play(menu);
        // One frame later the blur is still clearing, so the second press lands before the launch.
        f.T.Step();
        Play(menu);
        // Longer than two clearings of 0.1 s, so a second launch would have been counted by now.
        f.T.StepSeconds(0.3);

        Assert.Equal(1, rounds);
        Assert.Single(f.UI.WindowsStack, w => w is UIWGameplay);
    }
}
