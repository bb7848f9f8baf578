using Nomlings.Engine;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

public sealed class FirstLaunchTests
{
    [Fact]
    public void Fresh_player_reaches_the_faded_in_main_menu()
    {
        using var s = new GameSession();
        Assert.True(s.WaitForWindow<UIWMain>(maxSeconds: 15), "the main menu opens");
        var errors = s.T.Errors.ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Null(EngineObject.FindFirstObjectByType<Tandelo.AppCore.AppLoader>());
    }
}
