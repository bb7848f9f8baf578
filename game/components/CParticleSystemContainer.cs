using Nomlings.Engine;
using Pallakit.Core.ECS;

namespace Tandelo.Components;

/// <summary>The particle systems of an effect that take the merge colour.</summary>
public sealed class CParticleSystemContainer : EntityComponent<CParticleSystemContainer>
{
    public ParticleSystem[] ParticleSystems = [];
}
