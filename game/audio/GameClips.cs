using Nomlings.Engine;

namespace Tandelo.Audio;

/// <summary>
/// The game's sounds, made in code so that no audio files ship: a UI click, the sounds of play
/// and a short looping music track. Clips are immutable, so one set serves every game in the process.
/// </summary>
public static class GameClips
{
    public const string CLICK = "Click";
    public const string MUSIC = "Music";
    public const string PICK_UP = "PickUp";
    public const string MERGE_POP = "MergePop";
    public const string BUMP = "Bump";
    public const string WARNING = "Warning";

    private static readonly Lazy<AudioClip> _click = new(ClickSynth.Make);
    private static readonly Lazy<AudioClip> _music = new(MusicSynth.Make);
    private static readonly Lazy<AudioClip> _pickUp = new(PlaySynth.PickUp);
    private static readonly Lazy<AudioClip> _mergePop = new(PlaySynth.MergePop);
    private static readonly Lazy<AudioClip> _bump = new(PlaySynth.Bump);
    private static readonly Lazy<AudioClip> _warning = new(PlaySynth.Warning);

    public static AudioClip Click => _click.Value;

    public static AudioClip Music => _music.Value;

    public static AudioClip PickUp => _pickUp.Value;

    public static AudioClip MergePop => _mergePop.Value;

    public static AudioClip Bump => _bump.Value;

    public static AudioClip Warning => _warning.Value;

    public static IReadOnlyList<string> Names { get; } = [CLICK, MUSIC, PICK_UP, MERGE_POP, BUMP, WARNING];

    /// <summary>The clip of that name, or none.</summary>
    public static AudioClip? Find(string name) => name switch
    {
        CLICK => Click,
        MUSIC => Music,
        PICK_UP => PickUp,
        MERGE_POP => MergePop,
        BUMP => Bump,
        WARNING => Warning,
        _ => null,
    };
}
