/*
 * Runs OpenMainMenuOperation from the round-end window and checks the way it reaches the menu.
 * With nothing to load it opens the menu within the call; otherwise it covers the screen, loads
 * the level, opens the menu and uncovers. The remaining tests take away the levels or the world
 * and expect to end on the menu all the same. The fixture must exist before Run, since it adds the
 * Operations component and the operation.
 */
using Nomlings.Engine;
using Tandelo.AppManagers;
using Pallakit.Core.OperationsCore;
using Tandelo.AppOperations;
using Tandelo.UI;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class OpenMainMenuOperationTests
{
    private static Task Run() => Operations.Run<OpenMainMenuOperation>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_level_to_load_it_only_opens_the_menu(bool levelInMenu)
    {
        using var f = new ScreensFixture(levelInMenu, withWorld: true);
        f.Open<UIWRoundEnd>();
        // One case has the setting off, the other has it on with a level already standing; neither
        // leaves anything to load.
        if (levelInMenu)
            Assert.True(f.World!.LoadLevel().IsCompletedSuccessfully); // the round ended without clearing it

        // Completed without a step, so there was neither a cover nor a wait.
        Assert.True(Run().IsCompletedSuccessfully);

        Assert.IsType<UIWMain>(f.UI.CurrentWindow.CurrentValue);
        Assert.False(f.FadeBlocksTouches);
        f.T.AssertNoErrors();
    }

    [Fact]
    public void With_no_level_behind_the_menu_it_covers_loads_and_opens_the_menu_while_uncovering()
    {
        using var f = new ScreensFixture(loadLevelInMenu: true, withWorld: true);
        f.Open<UIWRoundEnd>();

        var run = Run();
        Assert.True(f.FadeBlocksTouches);
        f.T.StepSeconds(0.4);
        // At 0.4 s the screen is not yet fully covered, and loading must not begin in view.
        Assert.False(f.World!.LevelLoaded.Value);

        // Covered: the level loads and the menu opens in the same frame, as the cover starts to clear.
        Assert.True(f.T.Host.StepUntil(() => f.World.LevelLoaded.Value, 0.2));
        Assert.IsType<UIWMain>(f.UI.CurrentWindow.CurrentValue);
        Assert.InRange(f.FadeAlpha, 0.95f, 1f);
        Assert.False(run.IsCompleted);

        f.T.StepSeconds(0.3);
        // About 0.4 is left after 0.3 s, which fits a clearing of half a second; 0.25 s more takes
        // it past the end.
        Assert.InRange(f.FadeAlpha, 0.3f, 0.5f);
        Assert.False(run.IsCompleted);
        f.T.StepSeconds(0.25);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(0f, f.FadeAlpha);
        Assert.False(f.FadeBlocksTouches);
        f.T.AssertNoErrors();
    }

    [Fact]
    public void A_level_that_fails_to_load_still_ends_on_the_uncovered_menu()
    {
        // With no levels in its list the world has nothing to load.
        using var f = new ScreensFixture(loadLevelInMenu: true, withWorld: true, levels: 0);
        f.Open<UIWRoundEnd>();

        var run = Run();
        f.T.StepSeconds(1.2);

        // The failure stays visible in the task although the menu was opened and the cover
        // removed.
        Assert.True(run.IsFaulted);
        Assert.IsType<UIWMain>(f.UI.CurrentWindow.CurrentValue);
        Assert.False(f.FadeBlocksTouches);
    }

    [Fact]
    public void Without_a_world_it_reports_it_and_opens_the_menu_after_the_wait()
    {
        // Long frames get through the 31 s below in 124 steps instead of 1550.
        using var f = new ScreensFixture(loadLevelInMenu: true, frameSeconds: 0.25);
        f.Open<UIWRoundEnd>();
        // The round manager needed a world to start; take it away for the operation.
        EngineObject.FindFirstObjectByType<MWorld>()!.GameObject.SetActive(false);

        var run = Run();
        f.T.StepSeconds(31);

        // Unlike a failed load, a missing world is only logged and the task still succeeds.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.IsType<UIWMain>(f.UI.CurrentWindow.CurrentValue);
        Assert.Contains("[OpenMainMenuOperation]: MWorld is not available: the main menu opens without a level behind it.", f.T.Errors);
    }
}
