namespace Tandelo.Configs;

/// <summary>Sound effects by type. Only <see cref="UIButtonClick"/> is played by the game.</summary>
public enum SoundTypes
{
    UIButtonClick = 0,
    PlaceHolder1 = 1,
    PlaceHolder2 = 2,
    PlaceHolder3 = 3,
}

/// <summary>Music tracks by type.</summary>
public enum MusicTypes
{
    DefaultMusic = 0,
}

/// <summary>The sounds of play, each played as a clip at its volume, not as a sound type.</summary>
public enum PlaySounds
{
    PickUp = 0,
    Merge = 1,
    WrongDrop = 2,
    Danger = 3,
}
