using Nomlings.Engine;

namespace Tandelo.Components;

/// <summary>
/// The settings of one level, on the root of its template. Level loading changes these numbers
/// on the instance (dynamic difficulty), never on the template.
/// </summary>
public sealed class LevelData : Component
{
    /// <summary>The path every Nomling of the level follows.</summary>
    public SplinePath? LevelSpline;

    /// <summary>Pairs of Nomlings in a round; the round spawns twice this many.</summary>
    public int NomlingPairsCount;

    /// <summary>Path speed of every Nomling; with the spawn distance it also sets the spawn period.</summary>
    public float NomlingsVelocity;

    /// <summary>How many different colour IDs a round uses (the spawner clamps it).</summary>
    public int ColorsAmount;
}
