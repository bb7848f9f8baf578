/*
 * Checks how MData loads player data from a preference store and writes it back. The constructor
 * puts an in-memory store into the engine's ports, which has to happen before a test spawns the
 * manager, because loading and the first writes take place during the spawn. Tests then compare
 * the live values with the raw entries and with the count of saves.
 */
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;

namespace Nomlings.Tests.Game.Spine;

public sealed class MDataTests : IDisposable
{
    /// <summary>
    /// The complete set of keys a fresh store must hold after registration; a key added to or
    /// dropped from MData has to be changed here too.
    /// </summary>
    private static readonly string[] Keys =
    [
        "SoundEnabled", "VibrationEnabled", "Level", "Money", "TutorCompleted",
        "GamesPlayed", "CurrentDifficulty", "RoundsPlayed", "WinsInARow", "LosesInARow",
    ];

    private readonly TestHost _t = new();
    private readonly MemoryPreferenceStore _store = new();

    public MDataTests() => _t.Engine.Ports.Set<IPreferenceStore>(_store);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Fresh_install_reads_defaults_and_writes_all_ten_keys_while_registering_at_once()
    {
        var data = Spawn.Manager<MData>("MData");

        Assert.Same(data, Managers.Resolve<MData>());
        Assert.False(data.SoundEnabled.Value);
        Assert.False(data.VibrationEnabled.Value);
        Assert.False(data.TutorCompleted.Value);
        Assert.All([data.Level, data.Money, data.GamesPlayed, data.CurrentDifficulty, data.RoundsPlayed, data.WinsInARow, data.LosesInARow], v => Assert.Equal(0, v.Value));
        // Both sides are sorted, so the order of writing does not matter, but a missing or extra
        // key fails.
        Assert.Equal(Keys.Order(StringComparer.Ordinal), _store.Entries.Keys.Order(StringComparer.Ordinal));
        Assert.All(Keys, key => Assert.Equal(0, _store.Entries[key]));
        // Writing an entry and saving the store are separate steps: ten entries exist here while
        // no save was made.
        Assert.Equal(0, _store.SaveCount);
    }

    [Fact]
    public void Stored_values_load_and_any_non_zero_int_reads_as_true()
    {
        _store.SetInt("SoundEnabled", 2);
        _store.SetInt("VibrationEnabled", -1);
        _store.SetInt("TutorCompleted", 0);
        _store.SetInt("Level", 7);
        _store.SetInt("LosesInARow", 3);

        var data = Spawn.Manager<MData>("MData");

        Assert.True(data.SoundEnabled.Value);
        Assert.True(data.VibrationEnabled.Value);
        Assert.False(data.TutorCompleted.Value);
        Assert.Equal(7, data.Level.Value);
        Assert.Equal(3, data.LosesInARow.Value);
        Assert.Equal(1, _store.GetInt("SoundEnabled")); // written back in the bool encoding
    }

    [Fact]
    public void Changes_are_written_at_once_without_a_save_until_the_manager_is_disabled()
    {
        var data = Spawn.Manager<MData>("MData");

        data.Level.Value += 1;
        data.SoundEnabled.Value = true;
        Assert.Equal(1, _store.GetInt("Level"));
        Assert.Equal(1, _store.GetInt("SoundEnabled"));
        Assert.Equal(0, _store.SaveCount);

        data.Enabled = false;
        // The value still changes on the disabled manager, but the store keeps the 1 written
        // earlier, as changes are no longer passed on.
        data.Level.Value = 5;
        Assert.Equal(1, _store.GetInt("Level"));
    }

    [Fact]
    public void Reset_keeps_the_live_values_and_a_key_returns_with_its_next_change()
    {
        var data = Spawn.Manager<MData>("MData");
        data.Money.Value = 40;

        data.ResetData();
        Assert.Empty(_store.Entries);
        Assert.Equal(40, data.Money.Value);

        data.Money.Value = 41;
        // Only the changed key comes back after the reset; the other nine stay absent until their
        // own values change.
        Assert.Equal([new KeyValuePair<string, object>("Money", 41)], _store.Entries);

        data.SaveData();
        Assert.Equal(1, _store.SaveCount);
    }
}
