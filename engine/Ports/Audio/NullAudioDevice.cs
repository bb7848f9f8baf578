/*
 * Stands in for sound output by handing out sources whose settings can be set and read back while
 * every playback call does nothing.
 */
namespace Nomlings.Engine;

/// <summary>No sound output: sources keep their settings and play nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public IAudioSource CreateSource() => new NullAudioSource();

    public void PlayOneShot(AudioClip clip, float volume)
    {
    }

    private sealed class NullAudioSource : IAudioSource
    {
        private float _volume = 1f;

        public AudioClip? Clip { get; set; }

        public float Volume
        {
            get => _volume;
            // Clamped as IAudioSource asks, so setting 1.5 reads back as 1.
            set => _volume = Math.Clamp(value, 0f, 1f);
        }

        public bool Loop { get; set; }

        public bool Mute { get; set; }

        /// <summary>
        /// Stays false even after Play with a clip set, so callers can't wait for it to turn true.
        /// </summary>
        public bool IsPlaying => false;

        public void Play()
        {
        }

        public void Pause()
        {
        }

        public void UnPause()
        {
        }

        public void Stop()
        {
        }

        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
        }

        public void Dispose()
        {
        }
    }
}
