namespace Tandelo.Configs;

/// <summary>
/// The ranges content numbers must stay in. They are far beyond anything the shipped content
/// uses, and well inside what the game can play and draw: a path stays on a sensible patch of
/// ground, a round ends in minutes, and no loop over a path or a line runs away.
/// </summary>
public static class ContentLimits
{
    /// <summary>World units from the origin, per axis, for path points and spawn positions.</summary>
    public const float MAX_COORDINATE = 1000f;

    /// <summary>Control points of one level path.</summary>
    public const int MAX_PATH_POINTS = 256;

    /// <summary>World units of a path's control polygon.</summary>
    public const float MAX_PATH_LENGTH = 2000f;

    /// <summary>World units per second a Nomling walks along its path.</summary>
    public const float MAX_SPEED = 100f;

    /// <summary>World units between consecutive Nomlings of the line.</summary>
    public const float MIN_SPAWN_DISTANCE = 0.5f;

    public const float MAX_SPAWN_DISTANCE = 20f;

    /// <summary>Pairs of Nomlings in one round.</summary>
    public const int MAX_PAIRS = 500;

    /// <summary>Colour IDs, in the colour list and in a level.</summary>
    public const int MAX_COLORS = 64;

    /// <summary>Entries of the level list.</summary>
    public const int MAX_LEVELS = 1000;

    /// <summary>Counts of rounds and wins, intervals and difficulty steps.</summary>
    public const int MAX_COUNT = 1000;

    /// <summary>Seconds of an animation.</summary>
    public const float MAX_SECONDS = 10f;

    /// <summary>Keys of one animation curve, and the time and value range of each.</summary>
    public const int MAX_CURVE_KEYS = 64;

    public const float MAX_CURVE_VALUE = 100f;

    /// <summary>Milliseconds of a custom vibration.</summary>
    public const int MAX_VIBRATION_MS = 5000;

    /// <summary>Characters of a name shown or logged.</summary>
    public const int MAX_NAME_LENGTH = 100;
}
