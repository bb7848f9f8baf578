/*
 * Tests how the vibration manager turns requests into haptic pulses. The constructor builds a host
 * with fake ports, a small UI and the settings data, then runs the clock on. Most tests then spawn
 * a manager from a small table, set the enabled flag, request a vibration directly, through the
 * static facade or by a button click, and compare the pulses and log texts the fakes recorded. The
 * last two tests need no manager: they read the vibration config, shipped or malformed, and check
 * what the reader accepts or reports.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Framework.UI;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppManagers;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.Play;

public sealed class VibrationsTests : IDisposable
{
    /// <summary>
    /// The pulse expected for an entry with UseCustom false: the table gives such entries 0 and 0,
    /// and their haptic pattern makes no difference to it.
    /// </summary>
    private static readonly HapticPulse Standard = new(10, 10);

    // One frame is 5 milliseconds of game time.
    private readonly TestHost _t = new(frameSeconds: 0.005);
    private readonly FakePorts _ports;
    private readonly UIManager _ui;
    private readonly MData _data;

    public VibrationsTests()
    {
        _ports = _t.Engine.Ports.UseTestFakes();
        _ui = Screens.Boot(Screens.Entry(Screens.Of<WinButtons>(startsActive: false, compose: Screens.WithButtons), startUp: true));
        _data = Spawn.Manager<MData>("MData");
        // Twenty frames move the clock well past zero. A LastVibrationStartTime of 0 then means
        // that no request was recorded, and a first request is not within 11 milliseconds of that
        // 0.
        _t.StepSeconds(0.1);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the host, its clock and the recorded
    /// pulses are not shared between cases.
    /// </summary>
    public void Dispose() => _t.Dispose();

    private IReadOnlyList<HapticPulse> Pulses => _ports.Haptics.Pulses;

    /// <summary>
    /// Merge has no entry here, and the tests for a missing type rely on that. LevelFinish is the
    /// custom entry, whose 40 and 200 come out unchanged as the pulse.
    /// </summary>
    private MVibrations Manager(bool log = false) => Spawn.Manager<MVibrations>("MVibrations", v => v.WithLog(log).WithConfig(new VibrationsConfig
    {
        Vibrations = new VibrationsDictionary
        {
            [VibrationsTypes.UIButtonClick] = new(HapticPattern.Selection, false, 0, 0),
            [VibrationsTypes.NomlingPickUp] = new(HapticPattern.LightImpact, false, 0, 0),
            [VibrationsTypes.LevelFinish] = new(HapticPattern.Success, true, 40, 200),
        },
    }));

    /// <summary>
    /// The flag is off until a test sets it. It is checked before the table is, since even Merge,
    /// which has no entry, logs no error here.
    /// </summary>
    [Fact]
    public void With_the_setting_off_nothing_plays_nothing_is_logged_and_the_last_time_stays_until_the_setting_is_on()
    {
        var m = Manager(log: true);
        m.PlayVibration(VibrationsTypes.NomlingPickUp);
        m.PlayVibration(VibrationsTypes.Merge);
        Assert.Empty(Pulses);
        Assert.Empty(_t.Log.Entries);
        Assert.Equal(0f, m.LastVibrationStartTime);

        _data.VibrationEnabled.Value = true;
        Tandelo.AppManagers.Vibrations.PlayVibration(VibrationsTypes.NomlingPickUp);
        Assert.Equal([Standard], Pulses);
        Assert.Equal(["[VibrationsManager]: Played NomlingPickUp vibration"], _t.Infos);
    }

    [Fact]
    public void Standard_pulses_faster_than_every_11_milliseconds_play_only_the_first_while_custom_ones_always_play()
    {
        _data.VibrationEnabled.Value = true;
        var m = Manager(log: true);

        // Requests come at 0, 5, 10, 15, 20 and 25 milliseconds. The one at 15 is more than 11
        // after the pulse that played but still stays silent, because every request renews the
        // start time and the gap is measured from there.
        for (var i = 0; i < 6; i++)
        {
            m.PlayVibration(VibrationsTypes.NomlingPickUp);
            Assert.Equal((float)_t.Engine.Clock.Time, m.LastVibrationStartTime);
            _t.Step();
        }

        Assert.Equal([Standard], Pulses);
        // A held-back request is still logged as played, so there are six log lines for one pulse.
        Assert.Equal(6, _t.Infos.Count());

        // Two requests in the same frame, with no time between them, both give a pulse because the
        // entry is custom.
        m.PlayVibration(VibrationsTypes.LevelFinish);
        m.PlayVibration(VibrationsTypes.LevelFinish);
        Assert.Equal([Standard, new HapticPulse(40, 200), new HapticPulse(40, 200)], Pulses);

        // Three frames are 15 milliseconds, enough for a standard pulse to play again.
        _t.Step(3);
        m.PlayVibration(VibrationsTypes.UIButtonClick);
        Assert.Equal(Standard, Pulses[^1]);
        Assert.Equal(4, Pulses.Count);
    }

    [Fact]
    public void Every_button_click_of_the_ui_plays_the_click_vibration_while_vibrations_are_on()
    {
        var m = Manager();
        _t.Step();
        Assert.Same(m, Managers.Resolve<MVibrations>());
        var window = _ui.ResolveUIEntity<WinButtons>()!;
        _ui.OpenWindow(window).Forget();

        window.Play.Click();
        Assert.Empty(Pulses);

        // The same open window is clicked again, so the flag must be read at the click and not
        // when the manager hooks up to the UI.
        _data.VibrationEnabled.Value = true;
        window.Play.Click();
        Assert.Equal([Standard], Pulses);
    }

    [Fact]
    public void A_type_without_an_entry_is_reported_at_every_request_while_vibrations_are_on()
    {
        _data.VibrationEnabled.Value = true;
        var m = Manager();

        // The manager was spawned with its log off, yet the error appears, and it is not limited
        // to the first request.
        m.PlayVibration(VibrationsTypes.Merge);
        m.PlayVibration(VibrationsTypes.Merge);

        Assert.Equal(["[VibrationsManager]: Merge vibration is missing", "[VibrationsManager]: Merge vibration is missing"], _t.Errors);
        Assert.Empty(Pulses);
    }

    [Fact]
    public void Without_a_config_the_manager_withdraws_and_the_facade_reports_it_is_not_there()
    {
        _data.VibrationEnabled.Value = true;
        Spawn.Manager<MVibrations>("MVibrations");
        _t.Step();

        Assert.Null(Managers.Resolve<MVibrations>());
        Tandelo.AppManagers.Vibrations.PlayVibration(VibrationsTypes.NomlingPickUp);

        // The order matters: the first two errors come from the manager's failed start, the third
        // from the facade, which logs instead of throwing.
        Assert.Equal(
            [
                "[VibrationsManager]: VibrationsConfig is not stated",
                "[VibrationsManager]: Couldn't initialize due to errors",
                "[MVibration]: Action failed. Vibration Manager is not initialized yet.",
            ],
            _t.Errors);
        Assert.Empty(Pulses);
    }

    [Fact]
    public void The_shipped_file_reads_a_custom_or_standard_entry_for_every_type()
    {
        var config = VibrationsFile.Load(ContentPaths.Configs(ContentPaths.DefaultRoot));

        // Both sides are sorted, so the order in the file is free, but a new enum value without a
        // shipped entry fails here.
        Assert.Equal(Enum.GetValues<VibrationsTypes>().Order(), config.Vibrations.Keys.Order());
        Assert.All(config.Vibrations.Values, v => Assert.True(!v.UseCustom || (v.Duration > 0 && v.Strength is >= 1 and <= 255)));
    }

    [Theory]
    [InlineData("""{ }""", "Vibrations", "is missing")]
    [InlineData("""{ "Vibrations": { "Pop": { "UseCustom": false } } }""", "Vibrations.Pop", "'Pop' is not one of UIButtonClick, Merge, LevelFinish, NomlingPickUp")]
    [InlineData("""{ "Vibrations": { "Merge": { "HapticType": "Buzz", "UseCustom": false } } }""", "Vibrations.Merge.HapticType", "'Buzz' is not one of")]
    [InlineData("""{ "Vibrations": { "Merge": { } } }""", "Vibrations.Merge.UseCustom", "is missing")]
    [InlineData("""{ "Vibrations": { "Merge": { "UseCustom": true, "Strength": 100 } } }""", "Vibrations.Merge.Duration", "is missing")]
    [InlineData("""{ "Vibrations": { "Merge": { "UseCustom": true, "Duration": 0, "Strength": 100 } } }""", "Vibrations.Merge.Duration", "must be greater than 0")]
    [InlineData("""{ "Vibrations": { "Merge": { "UseCustom": true, "Duration": 30, "Strength": 300 } } }""", "Vibrations.Merge.Strength", "must be 1..255")]
    [InlineData("""{ "Vibrations": { "Merge": 5 } }""", "Vibrations.Merge", "must be an object")]
    [InlineData("""{ "Vibrations": { "Merge": { "UseCustom": false, "Lenght": 5 } } }""", "Vibrations.Merge.Lenght", "is not a known field")]
    public void Bad_content_names_the_file_the_field_and_the_reason(string json, string field, string reason)
    {
        // The exception carries a single field, given as a dotted path from the root of the JSON.
        // The reason is compared by its start only, so the list of allowed haptic types need not
        // be repeated in the data.
        var e = Assert.Throws<ContentException>(() => VibrationsFile.Read(ContentReader.Parse(json, "vibrations.json")));

        Assert.Equal("vibrations.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith(reason, e.Reason, StringComparison.Ordinal);
    }
}
