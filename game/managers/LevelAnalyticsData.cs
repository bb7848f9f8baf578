namespace Tandelo.AppManagers;

/// <summary>What analytics reports about the loaded level; a fresh record at every load.</summary>
public sealed class LevelAnalyticsData
{
    /// <summary>Position of the chosen level in the list, from 1.</summary>
    public int LevelNumber;

    /// <summary>The chosen level template's name.</summary>
    public string LevelName = "";

    /// <summary>The difficulty the level was loaded with.</summary>
    public int LevelDifficulty;

    /// <summary>Whether the level was drawn at random (a random mode past the end of the list).</summary>
    public bool IsRandom;

    /// <summary>The level counter the choice was made from, before any wrapping.</summary>
    public int LevelLoop;
}
