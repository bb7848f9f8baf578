namespace Tandelo.Configs;

/// <summary>When the colour scheme changes.</summary>
public enum ColorSchemeChangeLogic
{
    /// <summary>A different random scheme at every level load.</summary>
    RandomEveryLevel = 0,

    /// <summary>A different random scheme at the level load after every Interval-th won round.</summary>
    RandomEveryXCompletedLevels = 1,

    /// <summary>The schemes in order, each for Interval levels, wrapping around.</summary>
    ChangeWithLevelProgression = 2,
}
