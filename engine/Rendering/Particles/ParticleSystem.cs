using System.Numerics;
using System.Runtime.InteropServices;

namespace Nomlings.Engine;

/// <summary>
/// A particle emitter simulated on game time, so tests can step it to its end. It emits a steady
/// rate and timed bursts during <see cref="ParticleMainModule.Duration"/> (again and again when looping)
/// and is alive while it emits or any particle lives.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float GRAVITY = 9.81f;

    private static readonly object _seedKey = new();

    private readonly List<Particle> _particles = [];
    private Random _random = new(0);
    private float _rateDebt;
    private bool _emitting;
    private bool _paused;

    public ParticleMainModule Main { get; } = new();

    public ParticleEmissionModule Emission { get; } = new();

    public ParticleShapeModule Shape { get; } = new();

    /// <summary>Material of the particles; the renderer draws soft round sprites in the particle colour when none.</summary>
    public Material? Material { get; set; }

    /// <summary>Seed of the particles' random values; 0 takes a fresh one from the game on each play.</summary>
    public int RandomSeed { get; set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time { get; private set; }

    public bool IsEmitting => _emitting;

    public bool IsPaused => _paused;

    /// <summary>Playing: emitting, or particles still live after a stop.</summary>
    public bool IsPlaying => !_paused && IsAlive();

    public bool IsStopped => !_emitting && _particles.Count == 0;

    /// <summary>True while the system emits or any of its particles lives.</summary>
    public bool IsAlive() => _emitting || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts emitting from the beginning of the cycle; a system already emitting carries on.</summary>
    public void Play()
    {
        _paused = false;
        if (_emitting)
            return;
        _emitting = true;
        Time = 0f;
        _rateDebt = 0f;
        var seed = RandomSeed;
        if (seed == 0)
        {
            var counter = Engine.GetLocal(_seedKey, static () => new int[1]);
            seed = ++counter[0];
        }

        _random = new Random(seed);
    }

    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
            Clear();
    }

    public void Pause() => _paused = true;

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _particles.Count < Main.MaxParticles; i++)
            _particles.Add(NewParticle());
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (the loop calls this every frame).</summary>
    public void Simulate(float deltaTime)
    {
        if (_paused || deltaTime <= 0f)
            return;
        Age(deltaTime);
        if (_emitting)
            EmitOver(deltaTime);
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Engine).Add(this);
        if (Main.PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Engine).Remove(this);
        Stop(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected internal override void Update() =>
        Simulate(Main.UseUnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime);

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -GRAVITY * Main.GravityModifier * dt, 0f);
        var retain = Main.SpeedRetention >= 1f ? 1f : MathF.Pow(Math.Clamp(Main.SpeedRetention, 0f, 1f), dt);
        // One pass in place: the living keep their order, the spent are dropped at the end.
        var particles = CollectionsMarshal.AsSpan(_particles);
        var kept = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity = (p.Velocity * retain) + gravity;
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }

        _particles.RemoveRange(kept, particles.Length - kept);
    }

    private void EmitOver(float dt)
    {
        var main = Main;
        var duration = MathF.Max(main.Duration, 1e-3f);
        var from = Time;
        var to = from + dt;
        while (true)
        {
            var end = MathF.Min(to, duration);
            EmitInterval(from, end, first: from == 0f);
            if (to < duration)
            {
                Time = to;
                return;
            }

            if (!main.Loop)
            {
                Time = duration;
                _emitting = false;
                return;
            }

            // A new cycle: bursts fire again.
            to -= duration;
            from = 0f;
            if (to <= 0f)
            {
                Time = 0f;
                return;
            }
        }
    }

    private void EmitInterval(float from, float to, bool first)
    {
        if (!Emission.Enabled)
            return;
        foreach (var burst in Emission.Bursts)
        {
            var hit = first ? burst.Time >= from && burst.Time <= to : burst.Time > from && burst.Time <= to;
            if (hit)
                Emit(burst.Count);
        }

        if (Emission.RateOverTime <= 0f)
            return;
        _rateDebt += Emission.RateOverTime * (to - from);
        var whole = (int)_rateDebt;
        _rateDebt -= whole;
        Emit(whole);
    }

    private Particle NewParticle()
    {
        var main = Main;
        var dir = RandomDirection();
        var offset = Shape.Kind == ParticleShapeKind.Point ? Vector3.Zero : dir * Shape.Radius * MathF.Cbrt((float)_random.NextDouble());
        var position = offset;
        var velocity = dir * main.StartSpeed.Pick(_random);
        if (main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }

        return new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(main.StartLifetime.Pick(_random), 1e-3f),
            StartSize = main.StartSize.Pick(_random),
            StartColor = main.StartColor,
            Rotation = (float)_random.NextDouble() * MathF.Tau,
        };
    }

    private Vector3 RandomDirection()
    {
        // Uniform on the sphere: z uniform in [-1, 1], angle uniform.
        var z = ((float)_random.NextDouble() * 2f) - 1f;
        var a = (float)_random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(1f - (z * z));
        var d = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        if (Shape.Kind == ParticleShapeKind.Hemisphere)
            d.Y = MathF.Abs(d.Y);
        return d;
    }

    /// <summary>Current size of a particle, after its size over lifetime.</summary>
    public float SizeOf(in Particle p) => p.StartSize * MathX.LerpUnclamped(1f, Main.EndSizeFactor, p.NormalizedAge);

    /// <summary>Current colour of a particle, after its fade over lifetime.</summary>
    public Color ColorOf(in Particle p) =>
        p.StartColor.WithAlpha(p.StartColor.A * MathX.LerpUnclamped(1f, Main.EndAlphaFactor, p.NormalizedAge));

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        Main.SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
}
