using Nomlings.Engine;

namespace Tandelo.Audio;

/// <summary>
/// The game's sounds, made in code so that no audio files ship: a UI click and a short looping
/// music track. Clips are immutable, so one set serves every game in the process.
/// </summary>
public static class GameClips
{
    public const string CLICK = "Click";
    public const string MUSIC = "Music";

    private static readonly Lazy<AudioClip> _click = new(ClickSynth.Make);
    private static readonly Lazy<AudioClip> _music = new(MusicSynth.Make);

    public static AudioClip Click => _click.Value;

    public static AudioClip Music => _music.Value;

    public static IReadOnlyList<string> Names { get; } = [CLICK, MUSIC];

    /// <summary>The clip of that name, or none.</summary>
    public static AudioClip? Find(string name) => name switch
    {
        CLICK => Click,
        MUSIC => Music,
        _ => null,
    };
}
