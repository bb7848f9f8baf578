/*
 * Drives the sound manager through real button clicks and direct calls, and reads what reached its
 * audio sources from recorded calls. Start fixes the sound setting, boots a UI with a window of
 * buttons, and adds the manager on two recording sources, one for music and one for effects. The
 * tests then click or call PlayMusic, flip the setting in the shared data, and check the recorded
 * calls, the mute flags and the logged errors. Two tests build the manager themselves, to leave
 * settings out or to use a silent device.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.UI;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppManagers;
using Tandelo.Audio;
using Tandelo.Configs;
using static Nomlings.Tests.Framework.UI.Screens;

namespace Nomlings.Tests.Game.Feedback;

public sealed class SoundTests : IDisposable
{
    private static readonly AudioClip Click = AudioClip.Tone("click", 880, 0.05);
    private static readonly AudioClip Tune = AudioClip.Tone("tune", 440, 1);

    private readonly FeedbackFixture _f = new();
    private RecordingAudioSource _music = null!;
    private RecordingAudioSource _effects = null!;
    private WinButtons _window = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The two parameters make two different faults: clickEntry false leaves the sound out of the
    /// table, while a null clickClip keeps the entry but gives it nothing to play. Each has its own
    /// error message.
    /// </summary>
    private static SoundsConfig Config(bool clickEntry = true, AudioClip? clickClip = null)
    {
        var config = new SoundsConfig();
        if (clickEntry)
            config.Sounds.Add(SoundTypes.UIButtonClick, new AudioClipParameters(clickClip, 0.8f));
        config.Music.Add(MusicTypes.DefaultMusic, new AudioClipParameters(Tune, 0.4f));
        return config;
    }

    /// <summary>The UI with a window of buttons, then the sound manager on two recording sources.</summary>
    private MSound Start(SoundsConfig config, bool soundOn)
    {
        _f.Start();
        // Set before the manager is added, so the tests that start with sound off see how it takes
        // up an existing value, not a change.
        _f.Data.SoundEnabled.Value = soundOn;
        var ui = Boot(Entry(Of<WinA>(), true), Entry(Of<WinButtons>(false, WithButtons), true));
        _f.T.Step(2);
        _window = ui.ResolveUIEntity<WinButtons>()!;
        ui.OpenWindow(_window).Forget();
        var device = _f.W.Ports.Audio;
        var sound = _f.Add<MSound>(m => m.WithConfig(config).WithSourcesOf(device));
        (_music, _effects) = (device.Sources[0], device.Sources[1]);
        Assert.Same(sound, Managers.Resolve<MSound>());
        return sound;
    }

    /// <summary>
    /// Filters the recorded calls afresh at each read, so it also shows clicks made after an
    /// earlier check.
    /// </summary>
    private AudioCall[] OneShots => _effects.CallsOf(AudioAction.PlayOneShot).ToArray();

    [Fact]
    public void The_setting_gates_clicks_and_mutes_both_sources()
    {
        Start(Config(clickClip: Click), soundOn: false);
        _window.Play.Click();
        Assert.Empty(OneShots);
        // Both sources are muted from the start, without the setting having changed since the
        // manager was added.
        Assert.True(_music.Mute && _effects.Mute);

        _f.Data.SoundEnabled.Value = true;
        _window.Play.Click();
        _window.Play.Click();

        Assert.False(_music.Mute || _effects.Mute);
        // Exactly two calls: the click made while sound was off is dropped, not queued. The volume
        // of 0.8 comes from the config entry.
        Assert.Equal([new AudioCall(AudioAction.PlayOneShot, Click, 0.8f), new AudioCall(AudioAction.PlayOneShot, Click, 0.8f)], OneShots);
        _f.T.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, true, "[SoundManager]: UIButtonClick sound is missing")]
    [InlineData(false, false, "[SoundManager]: UIButtonClick sound is missing")]
    [InlineData(true, false, "[SoundManager]: sound audio clip is missing")]
    public void A_missing_entry_or_clip_is_reported_at_every_click_whatever_the_setting(bool entry, bool soundOn, string message)
    {
        Start(Config(clickEntry: entry), soundOn);

        _window.Play.Click();
        _window.Play.Click();

        // Two clicks give two errors, so the report isn't limited to the first time. It also comes
        // with sound off, which means the lookup happens before the setting is consulted.
        Assert.Equal([message, message], _f.T.Errors);
        Assert.Empty(OneShots);
    }

    [Fact]
    public void Music_is_set_up_once_plays_when_allowed_and_falls_silent_with_the_setting()
    {
        var sound = Start(Config(), soundOn: true);

        sound.PlayMusic(MusicTypes.DefaultMusic);
        sound.PlayMusic(MusicTypes.DefaultMusic);
        // The second request repeats only Play; clip, volume and loop are set on the first. Mute
        // calls are filtered out because they follow the setting rather than PlayMusic.
        Assert.Equal(
            [
                new AudioCall(AudioAction.SetClip, Tune), new AudioCall(AudioAction.SetVolume, Value: 0.4f), new AudioCall(AudioAction.SetLoop, Value: 1f),
                new AudioCall(AudioAction.Play, Tune), new AudioCall(AudioAction.Play, Tune),
            ],
            _music.Calls.Where(c => c.Action != AudioAction.SetMute));

        _f.Data.SoundEnabled.Value = false;
        Assert.True(_music.Mute);
        // Turning the setting off mutes the track but leaves it running, so turning it on again
        // needs no new Play. Pausing, further down, does stop it.
        Assert.True(_music.IsPlaying);
        _f.Data.SoundEnabled.Value = true;
        Assert.False(_music.Mute);

        sound.PauseMusic();
        Assert.False(_music.IsPlaying);
        sound.ResumeMusic();
        Assert.True(_music.IsPlaying);
    }

    [Fact]
    public void Music_asked_for_while_the_setting_is_off_does_not_start_later()
    {
        var sound = Start(Config(), soundOn: false);

        sound.PlayMusic(MusicTypes.DefaultMusic);
        _f.Data.SoundEnabled.Value = true;

        // The request still assigned the clip, but it isn't remembered as a wish to play: turning
        // sound on later starts nothing.
        Assert.Same(Tune, _music.Clip);
        Assert.Empty(_music.CallsOf(AudioAction.Play));
    }

    [Fact]
    public void Missing_settings_are_each_reported_and_the_manager_withdraws()
    {
        _f.Start();
        // No config and no music source, but a valid effects source, so two specific errors are
        // expected before the closing one.
        _f.Add<MSound>(m => m.WithSources(null, _f.W.Ports.Audio.CreateSource()));

        Assert.Equal(
            [
                "[SoundManager]: SoundConfig is not stated",
                "[SoundManager]: MusicSource is not stated",
                "[SoundManager]: Couldn't initialize due to errors",
            ],
            _f.T.Errors);
        Assert.Null(Managers.Resolve<MSound>());
    }

    [Fact]
    public void Without_an_audio_output_the_shipped_sounds_play_silently()
    {
        _f.Start();
        _f.Data.SoundEnabled.Value = true;
        var config = SoundsFile.Read(ContentReader.Load(Path.Combine(AppContext.BaseDirectory, "content", "configs", SoundsFile.FILE_NAME)));
        // Here the sound manager is added before the UI manager, the reverse of Start, and must
        // accept that order without an error.
        var sound = _f.Add<MSound>(m => m.WithConfig(config).WithSourcesOf(new NullAudioDevice()));
        _f.Add<UIManager>(ui => ui.Config = new UIConfig());

        sound.PlayMusic(MusicTypes.DefaultMusic);
        sound.PlaySound(SoundTypes.UIButtonClick);
        sound.PlaySound(GameClips.Click, 0.5f);
        // Changing the setting after playback also runs the muting path against the silent device.
        _f.Data.SoundEnabled.Value = false;

        Assert.Same(sound, Managers.Resolve<MSound>());
        _f.T.AssertNoErrors();
    }
}
