using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>A clip and the volume scale it plays at; the clip may be missing.</summary>
public readonly record struct AudioClipParameters(AudioClip? Clip, float Volume = 1f);

/// <summary>The clips and volumes of every sound effect and music track.</summary>
public sealed class SoundsConfig
{
    public readonly MusicDictionary Music = new();

    public readonly SoundsDictionary Sounds = new();

    /// <summary>The sounds of play: a pick-up, a merge, a drop that merges nothing and the start of the danger.</summary>
    public readonly PlaySoundsDictionary Play = new();
}

public sealed class PlaySoundsDictionary : DesignerDictionary<PlaySounds, AudioClipParameters>
{
}

public sealed class MusicDictionary : DesignerDictionary<MusicTypes, AudioClipParameters>
{
}

public sealed class SoundsDictionary : DesignerDictionary<SoundTypes, AudioClipParameters>
{
}
