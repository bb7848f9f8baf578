namespace Tandelo.Configs;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum VibrationsTypes
{
    UIButtonClick = 0,
    Merge = 1,
    LevelFinish = 2,
    NomlingPickUp = 3,
}
