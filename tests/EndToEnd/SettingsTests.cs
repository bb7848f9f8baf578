/*
 * Presses the settings switches through the pointer and checks three things together: the stored
 * value, the icon's colour, and the sound or pulse of the next click. Launch starts a session on
 * the test's own folder, so disposing one session and launching another acts as a restart on the
 * same preferences. Feedback returns running totals for the current session, which the tests
 * compare before and after a click. Dispose removes the folder at the end.
 */
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo.AppManagers;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The settings drop-down on the menu, pressed through the pointer, across restarts on one preference file.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets a folder of its own, while the
    /// launches within one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nomlings-e2e-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Switches_persist_across_a_restart_and_the_sound_switch_mutes_the_click()
    {
        // First launch: both off, so a click is silent and still.
        using (var s = Launch(out var settings))
        {
            Assert.False(s.Data.SoundEnabled.Value);
            Assert.False(s.Data.VibrationEnabled.Value);
            s.Click(settings, "SettingsButton");
            Assert.True(GameSession.Child(settings.GameObject, "SafeArea/OpenedPart").ActiveSelf);
            Assert.Equal((0, 0), Feedback(s));

            s.Click(settings, "SoundButton");
            s.Click(settings, "VibrationButton");
            Assert.True(s.Data.SoundEnabled.Value);
            Assert.True(s.Data.VibrationEnabled.Value);
            Assert.Equal(UIPalette.IconOn, Icon(settings, "SoundButton"));
            Assert.Equal(UIPalette.IconOn, Icon(settings, "VibrationButton"));

            // The baseline is taken after the two switches were pressed, since those clicks may
            // have given feedback themselves; the difference then belongs to the one click below.
            var before = Feedback(s);
            s.Click(settings, "SettingsButton");
            Assert.False(GameSession.Child(settings.GameObject, "SafeArea/OpenedPart").ActiveSelf);
            Assert.Equal((before.Sounds + 1, before.Pulses + 1), Feedback(s));
            s.AssertNoErrors();
        }

        // Restart: both still on; switching sound off silences the next click at once, the pulse stays.
        using (var s = Launch(out var settings))
        {
            Assert.True(s.Data.SoundEnabled.Value);
            Assert.True(s.Data.VibrationEnabled.Value);
            Assert.Equal(UIPalette.IconOn, Icon(settings, "SoundButton"));
            Assert.False(GameSession.Child(settings.GameObject, "SafeArea/OpenedPart").ActiveSelf);
            s.Click(settings, "SettingsButton");
            // Absolute counts work here because the new session starts from zero and this was its
            // first click.
            Assert.Equal((1, 1), Feedback(s));

            s.Click(settings, "SoundButton");
            Assert.False(s.Data.SoundEnabled.Value);
            Assert.Equal(UIPalette.IconOff, Icon(settings, "SoundButton"));
            // Muting reaches the audio sources at once, without a restart.
            Assert.All(s.Ports.Audio.Sources, source => Assert.True(source.Mute));
            var before = Feedback(s);
            s.Click(settings, "SettingsButton");
            Assert.Equal((before.Sounds, before.Pulses + 1), Feedback(s));
            s.AssertNoErrors();
        }

        // A third launch shows that switching off is stored as well, and that the sound switch
        // left vibration alone.
        using (var s = Launch(out _))
        {
            Assert.False(s.Data.SoundEnabled.Value);
            Assert.True(s.Data.VibrationEnabled.Value);
        }
    }

    [Fact]
    public void Symbols_start_off_with_no_key_are_written_at_the_first_switch_and_survive_a_restart()
    {
        var file = Path.Combine(_folder, JsonFilePreferenceStore.FILE_NAME);
        using (var s = Launch(out var settings))
        {
            Assert.False(s.Data.ColorSymbolsEnabled.Value);
            // A missing key is told apart from a stored 0: the setting is off by default and
            // nothing has been written for it, in memory or in the file.
            Assert.False(s.Preferences.HasKey(MData.COLOR_SYMBOLS_KEY));
            Assert.DoesNotContain(MData.COLOR_SYMBOLS_KEY, File.ReadAllText(file), StringComparison.Ordinal);

            s.Click(settings, "SettingsButton");
            Assert.Equal(UIPalette.IconOff, Icon(settings, "SymbolsButton"));
            s.Click(settings, "SymbolsButton");
            Assert.True(s.Data.ColorSymbolsEnabled.Value);
            Assert.Equal(UIPalette.IconOn, Icon(settings, "SymbolsButton"));
            // The fallback of -1 can't be mistaken for a stored value, so a 1 here proves that the
            // key exists.
            Assert.Equal(1, s.Preferences.GetInt(MData.COLOR_SYMBOLS_KEY, -1));
            s.AssertNoErrors();
        }

        using (var s = Launch(out var settings))
        {
            Assert.True(s.Data.ColorSymbolsEnabled.Value);
            s.Click(settings, "SettingsButton");
            s.Click(settings, "SymbolsButton");
            // Switching off again writes 0 and keeps the key, so the choice no longer depends on
            // the default.
            Assert.Equal(0, s.Preferences.GetInt(MData.COLOR_SYMBOLS_KEY, -1));
        }
    }

    public void Dispose()
    {
        // Deleting a folder that doesn't exist would throw, so its presence is checked first.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private GameSession Launch(out UIPSettings settings)
    {
        var s = new GameSession(dataFolder: _folder);
        // The settings part is resolved only once the menu is up.
        s.WaitForWindow<UIWMain>();
        settings = UIM.ResolveUIEntity<UIPSettings>()!;
        return s;
    }

    /// <summary>Click sounds played and haptic pulses given so far; a pulse waits a moment before it is given.</summary>
    private static (int Sounds, int Pulses) Feedback(GameSession s)
    {
        // Steps the session by 0.1 seconds so that a waiting pulse is counted; calling this
        // therefore moves the clock.
        s.T.StepSeconds(0.1);
        return (s.Ports.Audio.Sources.Sum(static x => x.CallsOf(AudioAction.PlayOneShot).Count()), s.Ports.Haptics.Pulses.Count);
    }

    private static Color Icon(UIPSettings settings, string button) =>
        GameSession.Child(settings.GameObject, $"SafeArea/OpenedPart/{button}/Icon").GetComponent<Image>()!.Color;
}
