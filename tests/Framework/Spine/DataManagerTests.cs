/*
 * Checks how DataManager carries values between reactive properties, typed reads and writes, and
 * the preference store. Spawning MProbeData binds its three properties, after which the tests look
 * at the manager on one side and the MemoryPreferenceStore on the other. The constructor registers
 * that store, which has to happen before the manager is spawned. Stored text that cannot be read
 * gives the default and one logged error instead of an exception.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Modules.Data;
using R3;

namespace Nomlings.Tests.Framework.Spine;

public sealed class DataManagerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly MemoryPreferenceStore _store = new();

    public DataManagerTests() => _t.Engine.Ports.Set<IPreferenceStore>(_store);

    public void Dispose() => _t.Dispose();

    public sealed record Progress(string Name, int Stars)
    {
        /// <summary>
        /// A field, which System.Text.Json leaves out by default; it survives the round trip
        /// through IncludeFields on ProbeJson.
        /// </summary>
        public int Bonus;
    }

    /// <summary>Opens the protected reads and writes for the kinds the game itself does not bind.</summary>
    internal sealed class MProbeData : DataManager<MProbeData>
    {
        public static readonly DateTime Default = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

        public ReactiveProperty<DateTime> LastSeen { get; } = new();

        public ReactiveProperty<float> Volume { get; } = new();

        public ReactiveProperty<string> Nickname { get; } = new(string.Empty);

        protected override Task ManagerInitialization()
        {
            BindDateTimeRP(LastSeen, "LastSeen", Default, false);
            BindFloatRP(Volume, "Volume", 0.5f, false);
            BindStringRP(Nickname, "Nickname", "nobody", true);
            return Task.CompletedTask;
        }

        /// <summary>
        /// The name "none" marks the fallback, so a test can tell a default from a stored record.
        /// </summary>
        public Progress ReadProgress(string key) => GetSerializedFromPrefs(key, new Progress("none", 0), ProbeJson.Default.Progress);

        public void WriteProgress(string key, Progress value) => SetSerializableToPrefs(key, value, ProbeJson.Default.Progress);

        public DateTime ReadDate(string key) => GetDateTimeFromPrefs(key, Default);
    }

    [Fact]
    public void Bound_date_time_on_a_missing_key_reads_the_default_and_writes_its_packed_form()
    {
        var data = Spawn.Manager<MProbeData>("data");

        Assert.Equal(MProbeData.Default, data.LastSeen.Value);
        // Binding a missing key also stores the default. ToBinary packs the kind together with the
        // ticks, and the invariant culture keeps the digits the same on any machine.
        Assert.Equal(MProbeData.Default.ToBinary().ToString(CultureInfo.InvariantCulture), _store.GetString("LastSeen"));
        Assert.Equal(DateTimeKind.Utc, data.ReadDate("LastSeen").Kind);
        Assert.Equal(0.5f, _store.GetFloat("Volume"));
        Assert.Equal("nobody", _store.GetString("Nickname"));
    }

    [Fact]
    public void Record_round_trips_through_its_json_text_with_its_fields()
    {
        var data = Spawn.Manager<MProbeData>("data");
        data.WriteProgress("progress", new Progress("meadow", 3) { Bonus = 9 });

        var read = data.ReadProgress("progress");

        Assert.Equal(("meadow", 3, 9), (read.Name, read.Stars, read.Bonus));
        Assert.Equal("none", data.ReadProgress("absent").Name);
        // An absent key gives the default silently; only text that is present but unreadable is
        // logged.
        _t.AssertNoErrors();
    }

    /// <summary>
    /// The text null is valid JSON but yields no object, so it has to be caught apart from a parse
    /// failure.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("null")]
    public void Unreadable_record_text_gives_the_default_with_one_error(string text)
    {
        var data = Spawn.Manager<MProbeData>("data");
        _store.SetString("progress", text);

        Assert.Equal("none", data.ReadProgress("progress").Name);
        Assert.Equal(["[DataManager]: couldn't get correct data for serializable from key \"progress\""], _t.Errors);
    }

    /// <summary>
    /// The first text is not a number. The second parses as a long, 2 to the power 62 less 1, and
    /// fails only when it is turned into a date.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("4611686018427387903")] // more ticks than a date-time holds
    public void Unreadable_date_time_text_gives_the_default_with_one_error(string text)
    {
        var data = Spawn.Manager<MProbeData>("data");
        _store.SetString("when", text);

        Assert.Equal(MProbeData.Default, data.ReadDate("when"));
        Assert.Equal(["[DataManager]: couldn't get correct data for date-time from key \"when\""], _t.Errors);
    }

    [Fact]
    public void Missing_store_falls_back_to_memory_with_a_warning()
    {
        // Created after _t, so it is the current game and the manager spawns there, where no store
        // is registered.
        var bare = new TestHost();
        try
        {
            var data = Spawn.Manager<MProbeData>("data");
            data.Volume.Value = 0.25f;

            Assert.Equal(["[DataManager]: no preference store is set up, data is kept in memory only"], bare.Warnings);
            // The fallback store is registered in the ports, and the assignment above has already
            // been written through to it.
            Assert.Equal(0.25f, bare.Engine.Ports.Get<IPreferenceStore>().GetFloat("Volume"));
        }
        finally
        {
            bare.Dispose();
            // Makes the first game current again, so that _t is disposed as the current game.
            _t.Engine.MakeCurrent();
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DataManagerTests.Progress))]
internal sealed partial class ProbeJson : JsonSerializerContext;
