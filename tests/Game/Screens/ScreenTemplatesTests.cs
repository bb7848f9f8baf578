using Nomlings.Tests.Support;
using Pallakit.Core.UI;
using Tandelo.UI;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class ScreenTemplatesTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_shipped_config_names_every_screen_and_only_start_up_screens_start_inactive()
    {
        ScreenTemplates.Register(_t.Engine.Templates);

        var config = UIConfigLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "configs", UIConfigLoader.FILE_NAME), _t.Engine.Templates);
        config.Validate();

        // Inactive start-up screens wire their buttons at their first showing; later screens must be
        // active to find the UI manager at once (the round-end window opens itself).
        Assert.Equal(ScreenTemplates.Create().Select(t => t.Name).Order(), config.UIEntities.Select(e => e.Prefab!.Name).Order());
        Assert.All(config.UIEntities, e => Assert.Equal(!e.LoadAtStartUp, e.Prefab!.StartsActive));
        _t.AssertNoErrors();
    }
}
