namespace Tandelo.Configs;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum VibrationsTypes
{
    UIButtonClick = 0,
    Merge = 1,
    LevelFinish = 2,
    NomlingPickUp = 3,

    /// <summary>The front Nomling has entered the last stretch of the path.</summary>
    DangerWarning = 4,
}
