using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop.Audio;

/// <summary>
/// The audio port on Raylib's mixer. Each clip is loaded once; every voice that plays it is an
/// alias of that sound, so sources and one-shots overlap freely. Raylib sounds do not loop by
/// themselves: <see cref="Update"/>, run once a frame, restarts looping voices and frees
/// finished one-shots.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibAudioSource> _sources = [];
    private readonly List<Sound> _oneShots = [];
    private bool _closed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAvailable => !_closed;

    /// <summary>The sound device, or silence (with one info line) when there is none.</summary>
    public static IAudioDevice Open(Logger log) => Opened(TryOpen(), log);

    /// <summary>What <see cref="TryOpen"/> gave, or silence (with one info line) when it found no device.</summary>
    public static IAudioDevice Opened(RaylibAudioDevice? device, Logger log)
    {
        if (device is not null)
            return device;
        log.Info("[Audio]: no sound device, the game plays silently.");
        return new NullAudioDevice();
    }

    /// <summary>
    /// The sound device, or null when there is none. Any thread may open it, and it may take a
    /// while on a desktop's sound server, so the window host opens it while its window opens.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // Our one line says it; the mixer's own warning would only repeat it.
        QuietAlsa.Install();
        SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            InitAudioDevice();
            if (IsAudioDeviceReady())
                return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Fall through to silence.
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }

        return null;
    }

    public IAudioSource CreateSource()
    {
        var source = new RaylibAudioSource(this);
        _sources.Add(source);
        return source;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_closed)
            return;
        var voice = NewVoice(clip);
        SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice);
        _oneShots.Add(voice);
    }

    /// <summary>Restarts looping voices and releases the ones that have finished.</summary>
    public void Update()
    {
        if (_closed)
            return;
        ReleaseFinished(_oneShots);
        foreach (var source in _sources.ToArray())
            source.Update();
    }

    internal Sound NewVoice(AudioClip clip) => LoadSoundAlias(SoundOf(clip));

    private static void ReleaseFinished(List<Sound> voices)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (IsSoundPlaying(voices[i]))
                continue;
            UnloadSoundAlias(voices[i]);
            voices.RemoveAt(i);
        }
    }

    internal void Forget(RaylibAudioSource source) => _sources.Remove(source);

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // Raylib copies the samples into its own buffer here.
            sound = LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (_closed)
            return;
        foreach (var source in _sources.ToArray())
            source.Dispose();
        _sources.Clear();
        foreach (var voice in _oneShots)
        {
            StopSound(voice);
            UnloadSoundAlias(voice);
        }

        _oneShots.Clear();
        foreach (var sound in _sounds.Values)
            UnloadSound(sound);
        _sounds.Clear();
        CloseAudioDevice();
        _closed = true;
    }
}

/// <summary>One voice: a clip that plays, loops, pauses and stops, plus one-shots on top.</summary>
internal sealed class RaylibAudioSource(RaylibAudioDevice device) : IAudioSource
{
    private readonly List<(Sound Voice, float Scale)> _oneShots = [];
    private AudioClip? _clip;
    private Sound _voice;
    private bool _hasVoice;
    private float _volume = 1f;
    private bool _mute;
    private bool _playing;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            ReleaseVoice();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => _playing && !_paused;

    public void Play()
    {
        if (_clip is null || !device.IsAvailable)
            return;
        if (!_hasVoice)
        {
            _voice = device.NewVoice(_clip);
            _hasVoice = true;
        }

        SetSoundVolume(_voice, Effective(1f));
        PlaySound(_voice);
        _playing = true;
        _paused = false;
    }

    public void Pause()
    {
        if (!_playing || _paused || !device.IsAvailable)
            return;
        PauseSound(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused || !device.IsAvailable)
            return;
        ResumeSound(_voice);
        _paused = false;
    }

    public void Stop()
    {
        if (_hasVoice && device.IsAvailable)
            StopSound(_voice);
        _playing = false;
        _paused = false;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!device.IsAvailable)
            return;
        var voice = device.NewVoice(clip);
        SetSoundVolume(voice, Effective(volumeScale));
        PlaySound(voice);
        _oneShots.Add((voice, volumeScale));
    }

    internal void Update()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (IsSoundPlaying(_oneShots[i].Voice))
                continue;
            UnloadSoundAlias(_oneShots[i].Voice);
            _oneShots.RemoveAt(i);
        }

        if (!_playing || _paused || !_hasVoice || IsSoundPlaying(_voice))
            return;
        if (Loop)
            PlaySound(_voice);
        else
            _playing = false;
    }

    public void Dispose()
    {
        if (!device.IsAvailable)
            return;
        Stop();
        ReleaseVoice();
        foreach (var (voice, _) in _oneShots)
        {
            StopSound(voice);
            UnloadSoundAlias(voice);
        }

        _oneShots.Clear();
        device.Forget(this);
    }

    private float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    private void ApplyVolume()
    {
        if (!device.IsAvailable)
            return;
        if (_hasVoice)
            SetSoundVolume(_voice, Effective(1f));
        foreach (var (voice, scale) in _oneShots)
            SetSoundVolume(voice, Effective(scale));
    }

    private void ReleaseVoice()
    {
        if (!_hasVoice || !device.IsAvailable)
            return;
        UnloadSoundAlias(_voice);
        _hasVoice = false;
    }
}
