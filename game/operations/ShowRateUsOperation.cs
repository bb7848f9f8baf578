using Nomlings.Engine;
using Pallakit.Core.OperationsCore;

namespace Tandelo.AppOperations;

/// <summary>Opens the game's store page so the player can rate it; does not wait for the player to come back.</summary>
public sealed class ShowRateUsOperation : OperationBase
{
    public const string DEFAULT_STORE_ADDRESS = "https://play.google.com/store/apps/details?id=com.tandelo.nomlings";

    /// <summary>The store page, set on the scene object.</summary>
    public string StoreAddress { get; set; } = DEFAULT_STORE_ADDRESS;

    public override Task Run()
    {
        var browser = Engine.Ports.TryGet<IBrowserOpener>();
        if (browser is null)
            LogError("No browser opener is set up, the store page can't be opened");
        else if (!browser.Open(StoreAddress))
            LogError($"Store page address \"{StoreAddress}\" couldn't be opened");
        return Task.CompletedTask;
    }
}
