using Nomlings.Engine;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

public sealed class FirstLaunchTests
{
    [Fact]
    public void Fresh_player_reaches_the_faded_in_main_menu()
    {
        using var s = new GameSession();
        s.WaitForWindow<UIWMain>(maxSeconds: 15);
        s.AssertNoErrors();
        Assert.Null(EngineObject.FindFirstObjectByType<Tandelo.AppCore.AppLoader>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(60)]
    public void Quitting_during_the_loading_screen_logs_no_error(int frames)
    {
        // The window closed after two frames ended the run on "UIManager did not register in time" and its stack trace.
        using var s = new GameSession();
        s.T.Step(frames);

        s.T.Engine.Quit();
        s.T.Step(3);

        s.AssertNoErrors();
    }
}
