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
        Ground = new Material(GROUND, Hex("#8FCC78"));
        Track = new Material(TRACK, Hex("#FADEA1"));
        TrackEdge = new Material(TRACK_EDGE, Hex("#D9B87A"));

        // Flat: the sky behind the scene takes no light.
        Background = new Material(BACKGROUND, Hex("#A3D4F2"), MaterialKind.Unlit);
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

    // In 8-bit steps like every colour in the content files, so a default written back reads the same.
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex, nameof(hex));
}
