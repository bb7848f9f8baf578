using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>The character template and the spacing of the line.</summary>
public sealed class CoreConfig
{
    /// <summary>The Nomling template the spawner takes from the pool.</summary>
    public Template? NomlingPrefab;

    /// <summary>The merge burst the effects system takes from the pool.</summary>
    public Template? MergeExplosionPrefab;

    /// <summary>World units between consecutive Nomlings along the path.</summary>
    public float NomlingsSpawnDistance = 3.0f;

    /// <summary>Path speed of every remaining Nomling once one has reached the end.</summary>
    public float OnRoundEndNomlingsVelocity = 10.0f;
}
