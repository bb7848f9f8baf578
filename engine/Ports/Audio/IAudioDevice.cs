namespace Nomlings.Engine;

/// <summary>The sound output of the platform.</summary>
public interface IAudioDevice
{
    /// <summary>False when there is no output (headless, no sound card); everything still works silently.</summary>
    bool IsAvailable { get; }

    IAudioSource CreateSource();

    /// <summary>Fire and forget, on no source: no source's mute or volume applies.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>
/// One voice of the mixer: holds a clip it plays, loops, pauses and stops (the music), and also
/// plays overlapping one-shots (the effects). Mute and volume apply to both.
/// </summary>
public interface IAudioSource : IDisposable
{
    /// <summary>The clip <see cref="Play"/> starts; setting it stops what the source was playing.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>0..1, clamped.</summary>
    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>Silences the source, one-shots included, without stopping anything.</summary>
    bool Mute { get; set; }

    /// <summary>True while the clip plays (also while muted), false when paused or stopped.</summary>
    bool IsPlaying { get; }

    /// <summary>Starts <see cref="Clip"/> from the beginning (nothing without a clip).</summary>
    void Play();

    void Pause();

    /// <summary>Goes on from where <see cref="Pause"/> stopped; nothing if not paused.</summary>
    void UnPause();

    void Stop();

    /// <summary>Plays a clip once on top of whatever plays, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale = 1f);
}
