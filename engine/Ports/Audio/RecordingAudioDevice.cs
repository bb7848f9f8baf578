namespace Nomlings.Engine;

/// <summary>What code asked of an audio source.</summary>
public enum AudioAction
{
    SetClip,
    SetVolume,
    SetLoop,
    SetMute,
    Play,
    Pause,
    UnPause,
    Stop,
    PlayOneShot,
}

/// <summary>
/// One call: the clip for <see cref="AudioAction.SetClip"/> and <see cref="AudioAction.PlayOneShot"/>;
/// the value set, or the one-shot's volume scale (booleans as 1 and 0).
/// </summary>
public readonly record struct AudioCall(AudioAction Action, AudioClip? Clip = null, float Value = 0f);

/// <summary>
/// An audio device for tests: plays nothing, keeps every source it made and every call made on
/// them, and tracks the play state a real source would have (a clip plays until stopped, since no
/// audio time passes).
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<RecordingAudioSource> _sources = [];
    private readonly List<(AudioClip Clip, float Volume)> _oneShots = [];

    public bool IsAvailable { get; set; } = true;

    public IReadOnlyList<RecordingAudioSource> Sources => _sources;

    /// <summary>One-shots played on the device itself, not on a source.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => _oneShots;

    public IAudioSource CreateSource()
    {
        var source = new RecordingAudioSource();
        _sources.Add(source);
        return source;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _oneShots.Add((clip, volume));
    }
}

/// <summary>A source of <see cref="RecordingAudioDevice"/>.</summary>
public sealed class RecordingAudioSource : IAudioSource
{
    private readonly List<AudioCall> _calls = [];
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _paused;

    public IReadOnlyList<AudioCall> Calls => _calls;

    public IEnumerable<AudioCall> CallsOf(AudioAction action) => _calls.Where(c => c.Action == action);

    public bool IsDisposed { get; private set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _calls.Add(new AudioCall(AudioAction.SetClip, value));
            _clip = value;
            IsPlaying = false;
            _paused = false;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _calls.Add(new AudioCall(AudioAction.SetVolume, Value: value));
            _volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _calls.Add(new AudioCall(AudioAction.SetLoop, Value: value ? 1f : 0f));
            _loop = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _calls.Add(new AudioCall(AudioAction.SetMute, Value: value ? 1f : 0f));
            _mute = value;
        }
    }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        _calls.Add(new AudioCall(AudioAction.Play, _clip));
        IsPlaying = _clip is not null;
        _paused = false;
    }

    public void Pause()
    {
        _calls.Add(new AudioCall(AudioAction.Pause));
        if (!IsPlaying)
            return;
        IsPlaying = false;
        _paused = true;
    }

    public void UnPause()
    {
        _calls.Add(new AudioCall(AudioAction.UnPause));
        if (!_paused)
            return;
        IsPlaying = true;
        _paused = false;
    }

    public void Stop()
    {
        _calls.Add(new AudioCall(AudioAction.Stop));
        IsPlaying = false;
        _paused = false;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _calls.Add(new AudioCall(AudioAction.PlayOneShot, clip, volumeScale));
    }

    public void Dispose() => IsDisposed = true;
}
