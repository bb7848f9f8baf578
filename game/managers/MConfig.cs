using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>Hands the core record (and the difficulty record that level loading applies) to the game.</summary>
public sealed class MConfig : Manager<MConfig>
{
    private CoreConfig? _coreConfig;

    /// <summary>The difficulty record that level loading applies.</summary>
    public DynamicDifficultyConfig? DynamicDifficulty;

    public CoreConfig Core => _coreConfig!;

    /// <summary>Scene set-up: the core record this manager hands out.</summary>
    public MConfig WithCore(CoreConfig? core)
    {
        _coreConfig = core;
        return this;
    }

    protected override Task ManagerInitialization()
    {
        if (_coreConfig is null)
        {
            Engine.Log.Error("[ConfigManager]: CoreConfig is not stated", GameObject);
            Engine.Log.Error("[ConfigManager]: Couldn't initialize due to errors", GameObject);
            AbortRegistration();
        }

        return Task.CompletedTask;
    }
}
