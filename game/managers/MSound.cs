using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>
/// Plays sound effects and one looping music track by type, from <see cref="SoundsConfig"/>, on
/// two audio sources. The player's sound setting gates every play and mutes both sources; the
/// only sound the game plays itself is the click of every UI button.
/// </summary>
public sealed class MSound : Manager<MSound>
{
    private const string PREFIX = "[SoundManager]: ";

    private SoundsConfig? _soundsConfig;
    private IAudioSource? _musicSource;
    private IAudioSource? _soundSource;

    /// <summary>Effects may play; follows the stored sound setting once initialised.</summary>
    public ReactiveProperty<bool> SoundEnabled { get; } = new(false);

    /// <summary>Music may start; follows the same stored setting.</summary>
    public ReactiveProperty<bool> MusicEnabled { get; } = new(false);

    /// <summary>Scene set-up: the clips and volumes.</summary>
    public MSound WithConfig(SoundsConfig? config)
    {
        _soundsConfig = config;
        return this;
    }

    /// <summary>Scene set-up: the source that plays the music and the one that plays the effects. The scene owns both.</summary>
    public MSound WithSources(IAudioSource? musicSource, IAudioSource? soundSource)
    {
        _musicSource = musicSource;
        _soundSource = soundSource;
        return this;
    }

    /// <summary>Scene set-up: two new sources of <paramref name="device"/> (the platform's audio port), none without a device.</summary>
    public MSound WithSourcesOf(IAudioDevice? device) => WithSources(device?.CreateSource(), device?.CreateSource());

    public void PlaySound(SoundTypes soundType) => PlaySoundImplementation(soundType);

    public void PlaySound(AudioClip clip, float volume) => PlaySoundImplementation(clip, volume);

    public void PlayMusic(MusicTypes musicType) => PlayMusicImplementation(musicType);

    public void PauseMusic() => _musicSource?.Pause();

    public void ResumeMusic() => _musicSource?.UnPause();

    protected override async Task ManagerInitialization()
    {
        var missing = false;
        missing |= Missing(_soundsConfig is null, "SoundConfig is not stated");
        missing |= Missing(_musicSource is null, "MusicSource is not stated");
        missing |= Missing(_soundSource is null, "SoundSource is not stated");
        if (missing)
        {
            Engine.Log.Error(PREFIX + "Couldn't initialize due to errors", GameObject);
            AbortRegistration();
            return;
        }

        // Muting as well as gating, so whatever already plays falls silent at once.
        SoundEnabled.Subscribe(on =>
        {
            _musicSource!.Mute = !on;
            _soundSource!.Mute = !on;
        }).AddTo(LifetimeDisposables);

        var data = await Managers.ResolveAsync<MData>();
        data?.SoundEnabled.Subscribe(on =>
        {
            SoundEnabled.Value = on;
            MusicEnabled.Value = on;
        }).AddTo(LifetimeDisposables);

        var ui = await Managers.ResolveAsync<UIManager>();
        ui?.UiButtonClicked.Subscribe(_ => PlaySoundImplementation(SoundTypes.UIButtonClick)).AddTo(LifetimeDisposables);
    }

    private bool Missing(bool missing, string message)
    {
        if (missing)
            Engine.Log.Error(PREFIX + message, GameObject);
        return missing;
    }

    private void PlaySoundImplementation(SoundTypes soundType)
    {
        if (_soundsConfig is null)
            return;
        if (!_soundsConfig.Sounds.TryGetValue(soundType, out var parameters))
        {
            Engine.Log.Error(PREFIX + $"{soundType} sound is missing", GameObject);
            return;
        }

        PlaySound(parameters);
    }

    private void PlaySoundImplementation(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (SoundEnabled.Value)
            _soundSource?.PlayOneShot(clip, volume);
    }

    private void PlaySound(AudioClipParameters soundClip)
    {
        if (soundClip.Clip is null)
        {
            Engine.Log.Error(PREFIX + "sound audio clip is missing", GameObject);
            return;
        }

        // One-shots overlap whatever effect still plays.
        if (SoundEnabled.Value)
            _soundSource?.PlayOneShot(soundClip.Clip, soundClip.Volume);
    }

    private void PlayMusicImplementation(MusicTypes musicType)
    {
        if (_soundsConfig is null)
            return;
        if (!_soundsConfig.Music.TryGetValue(musicType, out var parameters))
        {
            Engine.Log.Error(PREFIX + $"{musicType} music is missing", GameObject);
            return;
        }

        PlayMusic(parameters);
    }

    private void PlayMusic(AudioClipParameters musicClip)
    {
        if (musicClip.Clip is null)
        {
            Engine.Log.Error(PREFIX + "music audio clip is missing", GameObject);
            return;
        }

        if (_musicSource is null)
            return;
        if (!ReferenceEquals(_musicSource.Clip, musicClip.Clip))
        {
            _musicSource.Clip = musicClip.Clip;
            _musicSource.Volume = musicClip.Volume;
            _musicSource.Loop = true;
        }

        // Music asked for while the setting was off is not started later by itself.
        if (MusicEnabled.Value)
            _musicSource.Play();
    }
}
