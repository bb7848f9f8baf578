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
}
