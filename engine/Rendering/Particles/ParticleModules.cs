using System.Numerics;

namespace Nomlings.Engine;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public float Pick(Random random) => Min == Max ? Min : Min + ((float)random.NextDouble() * (Max - Min));
}

/// <summary>Emit <see cref="Count"/> particles <see cref="Time"/> seconds after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShapeKind
{
    /// <summary>All particles start at the centre and fly out in every direction.</summary>
    Point,

    /// <summary>Start inside a sphere of <see cref="ParticleShapeModule.Radius"/>, flying outwards.</summary>
    Sphere,

    /// <summary>Like <see cref="Sphere"/>, upper half only.</summary>
    Hemisphere,
}

public enum ParticleStopBehavior
{
    /// <summary>Stop emitting; live particles play out.</summary>
    StopEmitting,

    /// <summary>Stop emitting and remove every particle.</summary>
    StopEmittingAndClear,
}

/// <summary>The main settings of a particle system: duration, looping and every particle's start values.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Start playing whenever the object becomes active (a pooled effect replays on each spawn).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = 5f;

    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of the standard gravity (9.81 down) pulling the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of its speed a particle keeps per second (1 = no drag).</summary>
    public float SpeedRetention { get; set; } = 1f;

    /// <summary>Size factor at the end of a particle's life (linear from 1).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Alpha factor at the end of a particle's life (linear from 1).</summary>
    public float EndAlphaFactor { get; set; } = 1f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Runs on real time instead of game time (so a paused game does not stop it).</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 1000;
}

/// <summary>How many particles are emitted: a steady rate and timed bursts.</summary>
public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second while the system emits.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];
}

/// <summary>Where particles start and which way they fly.</summary>
public sealed class ParticleShapeModule
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Sphere;

    public float Radius { get; set; } = 1f;
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Spin in radians, for the renderer.</summary>
    public float Rotation;

    /// <summary>Age over lifetime, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
