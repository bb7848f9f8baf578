using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>
/// The shared materials the scene is drawn with. Level and scene objects hold these very objects,
/// so recolouring one (a colour scheme does) recolours everything drawn with it. One set per game.
/// </summary>
public sealed class SceneMaterials
{
    public const string GROUND = "Ground";
    public const string TRACK = "Track";
    public const string TRACK_EDGE = "TrackEdge";
    public const string BACKGROUND = "Background";

    private static readonly EngineLocal<SceneMaterials> _current = new(static () => new SceneMaterials());

    public SceneMaterials()
    {
        Ground = new Material(GROUND, new Color(0.56f, 0.80f, 0.47f));
        Track = new Material(TRACK, new Color(0.98f, 0.87f, 0.63f));
        TrackEdge = new Material(TRACK_EDGE, new Color(0.85f, 0.72f, 0.48f));

        // Flat: the sky behind the scene takes no light.
        Background = new Material(BACKGROUND, new Color(0.64f, 0.83f, 0.95f), MaterialKind.Unlit);
        All = [Ground, Track, TrackEdge, Background];
    }

    /// <summary>The running game's set, made on first use.</summary>
    public static SceneMaterials Current => _current.Value;

    /// <summary>The level's ground plane.</summary>
    public Material Ground { get; }

    /// <summary>The path the Nomlings walk.</summary>
    public Material Track { get; }

    /// <summary>The border along both sides of the path.</summary>
    public Material TrackEdge { get; }

    /// <summary>The sky behind everything (the camera's clear colour should follow it).</summary>
    public Material Background { get; }

    public IReadOnlyList<Material> All { get; }

    /// <summary>The material of that name, or none.</summary>
    public Material? Find(string name) => All.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.Ordinal));
}
