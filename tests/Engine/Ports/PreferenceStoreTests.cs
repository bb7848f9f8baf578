/*
 * Exercises the JSON preference store against a real temporary folder: round trips, damaged files,
 * a folder that can't be written, deferred writes and interrupted ones. Most tests change the file
 * or one store and then open another store on the same folder, so what they compare has been
 * through the disk and not just memory. Logged errors collect in the test host, which is how a
 * quiet start is told from a reported problem. Two tests pass in their own write delegate, to
 * count writes or to break one halfway.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _t.Dispose();
        _dir.Dispose();
    }

    private string FilePath => _dir.File(JsonFilePreferenceStore.FILE_NAME);

    /// <summary>
    /// Each call builds a new store that has to read the file itself, so a second call stands in
    /// for the next launch. The stores share one log, so their errors add up in one list.
    /// </summary>
    private JsonFilePreferenceStore Open(string? folder = null) => new(folder ?? _dir.Path, _t.Engine.Log);

    [Fact]
    public void Every_change_reaches_the_file_at_once_and_each_kind_comes_back_as_itself()
    {
        var store = Open();
        // These values are easy to lose in a text format: a negative int, 0.1f with no exact
        // binary form, the largest float, NaN, for which JSON has no number, and a string with
        // quotes, braces, a line break and a non-ASCII letter.
        store.SetInt("Level", -7);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Huge", float.MaxValue);
        store.SetFloat("Odd", float.NaN);
        store.SetString("Name", "Zoë \"the\" {nom}\n");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        // No Save: a crash right now must not lose anything.
        var back = Open();
        Assert.Equal(-7, back.GetInt("Level"));
        Assert.Equal(0.1f, back.GetFloat("Volume"));
        Assert.Equal(float.MaxValue, back.GetFloat("Huge"));
        Assert.True(float.IsNaN(back.GetFloat("Odd")));
        Assert.Equal("Zoë \"the\" {nom}\n", back.GetString("Name"));
        Assert.False(back.HasKey("Gone"));

        // Kinds are kept: an int is not a float, a float is not an int.
        Assert.Equal(-1f, back.GetFloat("Level", -1f));
        Assert.Equal(-1, back.GetInt("Volume", -1));

        back.DeleteAll();
        Assert.Empty(Open().Entries);
        // Writes go to this temporary name first, so none may be left once they have finished.
        Assert.False(File.Exists(FilePath + ".tmp"));
        _t.AssertNoErrors();
    }

    /// <summary>
    /// The first three contents fail as a whole: cut off, an array at the root, empty. The last is
    /// valid JSON whose entries are judged one by one. Level, Volume and Title survive; the other
    /// six have a value of the wrong type, a number above int.MaxValue (3000000000 against
    /// 2147483647), no kind, two kinds at once or an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("{ \"Level\": { \"int\": 4 ", 0)]
    [InlineData("[1, 2, 3]", 0)]
    [InlineData("", 0)]
    [InlineData("""
        {
          "Level": { "int": 4 },
          "Money": { "int": "lots" },
          "Big": { "int": 3000000000 },
          "Volume": { "float": 0.5 },
          "Name": { "string": 7 },
          "Bare": 5,
          "Both": { "int": 1, "float": 1 },
          "Hat": { "colour": "red" },
          "Title": { "string": "Meadow" }
        }
        """, 3)]
    public void A_bad_file_is_kept_beside_and_the_game_starts_with_what_it_could_read(string content, int readable)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.Equal(readable, store.Entries.Count);
        if (readable > 0)
        {
            Assert.Equal(4, store.GetInt("Level"));
            Assert.Equal(0.5f, store.GetFloat("Volume"));
            Assert.Equal("Meadow", store.GetString("Title"));
        }

        // One error covers the whole file, however many entries were bad, and it names both the
        // file and the copy. The copy keeps the full text, so dropped entries can still be
        // recovered by hand.
        var error = Assert.Single(_t.Errors);
        Assert.StartsWith("[PreferenceStore]: " + FilePath, error);
        var aside = _dir.File("preferences.bad-1.json");
        Assert.Contains(aside, error);
        Assert.Equal(content, File.ReadAllText(aside));

        // The file was rewritten clean: the next launch reads the same entries and says nothing.
        _t.Log.Clear();
        Assert.Equal(store.Entries, Open().Entries);
        _t.AssertNoErrors();
    }

    [Fact]
    public void A_later_bad_file_does_not_overwrite_an_earlier_kept_copy()
    {
        File.WriteAllText(FilePath, "first");
        Open();
        // The first Open has already put its copy aside as bad-1, so this second bad file must
        // take the next free number.
        File.WriteAllText(FilePath, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(_dir.File("preferences.bad-1.json")));
        Assert.Equal("second", File.ReadAllText(_dir.File("preferences.bad-2.json")));
    }

    [Fact]
    public void An_unwritable_folder_logs_once_play_goes_on_in_memory_and_nothing_is_lost_when_it_clears()
    {
        // A file where the folder should be: no one, root included, can write into it.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var store = Open(blocked);

        store.SetInt("Level", 1);
        store.SetInt("Level", 2);
        store.SetString("Name", "Ann");
        store.Save();

        Assert.Equal(2, store.GetInt("Level"));
        Assert.False(store.IsPersisting);
        // Three changes and a Save could not be written, yet they share a single error; one per
        // change would flood the log during play.
        var error = Assert.Single(_t.Errors);
        Assert.StartsWith("[PreferenceStore]: couldn't write " + Path.Combine(blocked, JsonFilePreferenceStore.FILE_NAME), error);

        // With the blocking file gone there is no folder at that path either, so this Save has to
        // create it as well as write out what was held in memory.
        File.Delete(blocked);
        store.Save();

        var back = Open(blocked);
        Assert.Equal(2, back.GetInt("Level"));
        Assert.Equal("Ann", back.GetString("Name"));
        Assert.Single(_t.Errors);
    }

    [Fact]
    public void Deferred_changes_reach_the_file_in_one_write_when_the_outer_scope_ends()
    {
        var writes = 0;
        // The delegate gets the temporary path and the finished bytes, so counting its calls
        // counts the writes.
        var store = new JsonFilePreferenceStore(_dir.Path, _t.Engine.Log, (temp, bytes) =>
        {
            writes++;
            File.WriteAllBytes(temp, bytes);
        });

        var outer = store.DeferWrites();
        store.SetInt("Level", 3);
        using (store.DeferWrites())
        {
            store.SetInt("Money", 10);
            store.SetString("Name", "Pip");
        }

        store.DeleteKey("Name");
        // The inner scope has ended, but the outer one still holds the write back. Reads see the
        // new values in the meantime.
        Assert.Equal((0, false), (writes, File.Exists(FilePath)));
        Assert.Equal(3, store.GetInt("Level"));

        outer.Dispose();
        // A second Dispose of the same scope must not write again: the count stays at 1. Name was
        // set and deleted inside the scope, so it never shows in the file.
        outer.Dispose();
        Assert.Equal(1, writes);
        Assert.Equal(new Dictionary<string, object> { ["Level"] = 3, ["Money"] = 10 }, Open().Entries);

        // Nothing changed inside: nothing written; after the scope, every change writes again.
        using (store.DeferWrites())
            store.SetInt("Level", 3);
        Assert.Equal(1, writes);
        store.SetInt("Level", 4);
        Assert.Equal(2, writes);
        _t.AssertNoErrors();
    }

    [Fact]
    public void A_write_cut_off_part_way_leaves_the_previous_file_whole()
    {
        Open().SetInt("Level", 5);
        var before = File.ReadAllBytes(FilePath);

        var crashing = new JsonFilePreferenceStore(_dir.Path, _t.Engine.Log, static (temp, bytes) =>
        {
            // Half the bytes land in the temporary file before the exception. The real file keeps
            // its old content because only a write that completed may replace it.
            File.WriteAllBytes(temp, bytes[..(bytes.Length / 2)]);
            throw new IOException("the disk went away");
        });
        crashing.SetInt("Level", 6);

        // The failure is logged and not thrown at the caller. Memory now holds 6 while the file
        // still holds 5.
        Assert.Equal(6, crashing.GetInt("Level"));
        Assert.Single(_t.Errors);
        Assert.Equal(before, File.ReadAllBytes(FilePath));

        // A process killed mid-write leaves its half-written temporary file behind.
        File.WriteAllText(FilePath + ".tmp", "{ \"Level\": { \"in");
        _t.Log.Clear();

        var next = Open();
        // The value comes from the real file, and the leftover is removed without an error.
        Assert.Equal(5, next.GetInt("Level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        _t.AssertNoErrors();
    }

    /// <summary>
    /// An absolute XDG_CONFIG_HOME is used as it is; a relative one is treated like an unset one
    /// and gives way to .config under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/conf", "/xdg/conf/nomlings")]
    [InlineData("relative/conf", "/home/ann/.config/nomlings")]
    [InlineData(null, "/home/ann/.config/nomlings")]
    public void The_default_folder_follows_XDG_config_home(string? xdg, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(expected, DataFolders.Config(name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ann", windows: false));
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_reads_whole()
    {
        // EF BB BF is the UTF-8 byte order mark, written as raw bytes so that it is sure to be in
        // the file. Having no .bad- copy at the end shows that the mark was not taken for damage.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. """{ "Level": { "int": 4 }, "Name": { "string": "Ann" } }"""u8]);

        var store = Open();

        Assert.Equal((4, "Ann"), (store.GetInt("Level"), store.GetString("Name")));
        _t.AssertNoErrors();
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.bad-*"));
    }
}
