using Pallakit.Core.ManagersCore;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>Hands out the colour configuration: materials and merge tint per colour ID.</summary>
public sealed class MNomlingColorConfigs : Manager<MNomlingColorConfigs>
{
    private NomlingColorsConfig? _config;

    public NomlingColorsConfig Config => _config!;

    /// <summary>How many colours exist; colour IDs run from 0 to one below this.</summary>
    public int MaxColor => _config?.NomlingMaterials.Length ?? 0;

    /// <summary>Scene set-up: the configuration this manager hands out.</summary>
    public MNomlingColorConfigs WithConfig(NomlingColorsConfig? config)
    {
        _config = config;
        return this;
    }

    protected override Task ManagerInitialization()
    {
        // Everyone who resolves this manager indexes the config by colour ID; without one they can't work.
        if (_config is null)
        {
            LogError("NomlingColorsConfig is not stated");
            AbortRegistration();
        }
        else if (_config.NomlingColors.Length < _config.NomlingMaterials.Length)
        {
            LogError($"NomlingColors holds {_config.NomlingColors.Length} colours for {_config.NomlingMaterials.Length} colour IDs");
            AbortRegistration();
        }

        return Task.CompletedTask;
    }
}
