/*
 * Looks the vibration manager up afresh on each call, so a request made while none can be resolved
 * is logged and dropped, neither queued nor thrown.
 */
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>Plays a vibration from gameplay code without holding the manager.</summary>
public static class Vibrations
{
    public static void PlayVibration(VibrationsTypes vibrationType)
    {
        var manager = Managers.Resolve<MVibrations>();
        if (manager is null)
        {
            Debug.LogError("[MVibration]: Action failed. Vibration Manager is not initialized yet.");
            return;
        }

        manager.PlayVibration(vibrationType);
    }
}
