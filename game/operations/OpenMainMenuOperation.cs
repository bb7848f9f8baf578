using Pallakit.Core.ManagersCore;
using Pallakit.Core.OperationsCore;
using Pallakit.Core.UI;
using Tandelo.AppCore;
using Tandelo.AppManagers;
using Tandelo.UI;

namespace Tandelo.AppOperations;

/// <summary>
/// Back to the main menu. When a level is shown behind the menu and none is waiting, the
/// next one is loaded under a cover first.
/// </summary>
public sealed class OpenMainMenuOperation : OperationBase
{
    public const float FADE_DURATION = 0.5f;

    public override async Task Run()
    {
        if (!AppParameters.LoadLevelInMenu)
        {
            await UIM.OpenWindow<UIWMain>();
            return;
        }

        var world = await Managers.ResolveAsync<MWorld>();
        if (world is null)
        {
            // Without the world there is no level to show; the menu still opens so the player isn't stuck.
            LogError("MWorld is not available: the main menu opens without a level behind it.");
            await UIM.OpenWindow<UIWMain>();
            return;
        }

        if (world.LevelLoaded.Value)
        {
            await UIM.OpenWindow<UIWMain>();
            return;
        }

        await UIM.Fade(FADE_DURATION);
        try
        {
            await world.LoadLevel();
        }
        finally
        {
            // A failed load still ends on the menu with the screen uncovered; the error goes on to the caller.
            await Task.WhenAll(UIM.OpenWindow<UIWMain>(), UIM.FadeOut(FADE_DURATION));
        }
    }
}
