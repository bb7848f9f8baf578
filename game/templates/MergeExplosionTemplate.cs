using Nomlings.Engine;
using Pallakit.Core.ECS;
using Tandelo.Components;

namespace Tandelo.Templates;

/// <summary>
/// The merge burst: a puff of blobs and a spray of sparks in the merge colour, over a white flash.
/// Every system plays once on each spawn and is over within a second, well inside the two seconds
/// the effect stays out of the pool.
/// </summary>
public static class MergeExplosionTemplate
{
    public const string NAME = "MergeExplosion";

    public static Template Create() => new(NAME, Compose);

    private static void Compose(GameObject root)
    {
        root.AddComponent<Entity>();

        var blobs = Burst(root, "Blobs", count: 24, lifetime: new(0.5f, 0.9f), speed: new(2f, 4f), size: new(0.25f, 0.5f));
        blobs.Main.GravityModifier = 0.4f;
        blobs.Main.SpeedRetention = 0.15f;
        blobs.Main.EndSizeFactor = 0.2f;
        blobs.Shape.Kind = ParticleShapeKind.Sphere;
        blobs.Shape.Radius = 0.3f;

        var sparks = Burst(root, "Sparks", count: 12, lifetime: new(0.3f, 0.6f), speed: new(4f, 6f), size: new(0.08f, 0.15f));
        sparks.Main.SpeedRetention = 0.05f;
        sparks.Shape.Kind = ParticleShapeKind.Point;

        // The flash stays white: it is the light of the pop, not the colour.
        var flash = Burst(root, "Flash", count: 1, lifetime: 0.2f, speed: 0f, size: 1.6f);
        flash.Main.EndSizeFactor = 1.8f;
        flash.Shape.Kind = ParticleShapeKind.Point;

        root.AddComponent<CParticleSystemContainer>().ParticleSystems = [blobs, sparks];
    }

    private static ParticleSystem Burst(GameObject root, string name, int count, ParticleRange lifetime, ParticleRange speed, ParticleRange size)
    {
        var ps = new GameObject(name, root.Transform).AddComponent<ParticleSystem>();
        var main = ps.Main;
        main.Duration = 1f;
        main.Loop = false;
        main.PlayOnAwake = true;
        main.StartLifetime = lifetime;
        main.StartSpeed = speed;
        main.StartSize = size;
        main.EndAlphaFactor = 0f;
        // Local, so the puff travels with the popping Nomling it follows.
        main.SimulationSpace = ParticleSimulationSpace.Local;
        main.MaxParticles = count;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }
}
