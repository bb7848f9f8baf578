using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Scene-wide lighting and background, read by the renderer every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the light travels in (from the light towards the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);

    public Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.66f);

    /// <summary>Clear colour when no camera gives one.</summary>
    public Color BackgroundColor { get; set; } = new(0.62f, 0.8f, 0.93f);

    /// <summary>Height of the ground that soft contact shadows fall on.</summary>
    public float GroundHeight { get; set; }
}

/// <summary>
/// What there is to draw in one running game. Renderers and particle systems enter while they
/// are enabled on an active object and leave when disabled, so the game registers nothing
/// by hand: adding the component is enough. The engine never draws; a host reads this.
/// </summary>
public sealed class RenderWorld
{
    private static readonly object _key = new();
    private readonly List<Renderer> _renderers = [];
    private readonly List<ParticleSystem> _particleSystems = [];

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public RenderSettings Settings { get; } = new();

    public static RenderWorld Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetLocal(_key, static () => new RenderWorld());
    }

    internal void Add(Renderer renderer) => _renderers.Add(renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    internal void Add(ParticleSystem system) => _particleSystems.Add(system);

    internal void Remove(ParticleSystem system) => _particleSystems.Remove(system);
}
