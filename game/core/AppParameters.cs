using Nomlings.Engine;

namespace Tandelo.AppCore;

/// <summary>The start-up switches, copied from the scene object when it is created.</summary>
public sealed class AppParameters : Behaviour
{
    private static readonly EngineLocal<bool> _loadLevelInMenuValue = new(static () => false);

#if DEBUG
    private static readonly EngineLocal<bool> _developmentBuild = new(static () => true);
#else
    private static readonly EngineLocal<bool> _developmentBuild = new(static () => false);
#endif

    private bool _loadLevelInMenu;

    /// <summary>Whether a level is loaded behind the main menu (the menu is drawn over the live level).</summary>
    public static bool LoadLevelInMenu
    {
        get => _loadLevelInMenuValue.Value;
        private set => _loadLevelInMenuValue.Value = value;
    }

    /// <summary>
    /// Development runs keep the log and multi-touch; release runs switch both off at start-up.
    /// Debug builds default to development, Release builds to release; the host may set it per game.
    /// </summary>
    public static bool IsDevelopmentBuild
    {
        get => _developmentBuild.Value;
        set => _developmentBuild.Value = value;
    }

    /// <summary>The designers' value on the scene object; set while composing the scene.</summary>
    public bool LoadLevelInMenuSetting
    {
        get => _loadLevelInMenu;
        set => _loadLevelInMenu = value;
    }

    protected override void Awake() => LoadLevelInMenu = _loadLevelInMenu;
}
