/*
 * Runs JsonLinesAnalyticsSink against a real temporary folder. Report only buffers an event, and
 * Send appends the buffer to the file as one JSON line per event; when a write fails the events
 * stay pending for a later Send. The failures are staged with a file standing where the folder
 * should be, and with FillingStream, handed to the sink in place of the normal file stream.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _t.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The order of the entries matters: the tests compare whole JSON lines, parameters included.
    /// </summary>
    private static Dictionary<string, object> Start(int number, string name) => new()
    {
        ["level_number"] = number,
        ["level_name"] = name,
        ["level_random"] = false,
    };

    [Fact]
    public void Events_reach_the_file_only_on_send_one_line_each_in_order_with_their_parameters_in_given_order()
    {
        var sink = new JsonLinesAnalyticsSink(_dir.Path, _t.Engine.Log);
        var path = _dir.File(JsonLinesAnalyticsSink.FILE_NAME);

        sink.Report("level_start", Start(1, "Meadow \"1\""));
        // Keys out of alphabetical order and values of several types, so sorting the keys or
        // quoting the numbers would break the match below.
        sink.Report("level_finish", new Dictionary<string, object> { ["time"] = 12, ["result"] = "lose", ["level_number"] = 1 });
        Assert.False(File.Exists(path));

        sink.Send();
        sink.Send(); // nothing new: nothing written
        sink.Report("level_start", Start(2, "Pond"));
        sink.Send();

        Assert.Equal(
            [
                """{"event":"level_start","params":{"level_number":1,"level_name":"Meadow \"1\"","level_random":false}}""",
                """{"event":"level_finish","params":{"time":12,"result":"lose","level_number":1}}""",
                """{"event":"level_start","params":{"level_number":2,"level_name":"Pond","level_random":false}}""",
            ],
            File.ReadAllLines(path));
        _t.AssertNoErrors();
    }

    [Fact]
    public void Events_that_cannot_be_written_stay_buffered_and_go_out_with_the_next_send_that_works()
    {
        // A plain file where the sink expects its folder, so no file can be created beneath it.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var sink = new JsonLinesAnalyticsSink(blocked, _t.Engine.Log);

        sink.Report("level_start", Start(1, "Meadow"));
        sink.Send();
        sink.Report("level_finish", Start(1, "Meadow"));
        sink.Send();

        Assert.Equal(2, sink.PendingCount);
        // Two sends failed but one error is expected: a repeated failure is not logged again.
        Assert.StartsWith("[AnalyticsSink]: couldn't write ", Assert.Single(_t.Errors));

        File.Delete(blocked);
        // Nothing in the test creates the folder after the delete, so the sink has to do it.
        sink.Send();
        Assert.Equal(2, File.ReadAllLines(Path.Combine(blocked, JsonLinesAnalyticsSink.FILE_NAME)).Length);
        Assert.Equal(0, sink.PendingCount);
    }

    [Fact]
    public void An_append_after_an_unterminated_last_line_starts_on_a_new_line()
    {
        var path = _dir.File(JsonLinesAnalyticsSink.FILE_NAME);
        // Cut off in the middle, with no line break at the end. The broken text is left as the
        // first line, and the new event must not be glued to it.
        File.WriteAllText(path, """{"event":"level_start","params":{"level_nu""");
        var sink = new JsonLinesAnalyticsSink(_dir.Path, _t.Engine.Log);

        sink.Report("level_start", Start(2, "Pond"));
        sink.Send();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"event":"level_start","params":{"level_number":2,"level_name":"Pond","level_random":false}}""", lines[1]);
        Assert.EndsWith("\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// Room for 0 bytes fails at once; 1 and 40 bytes both run out inside the first event's line,
    /// after part of it has been written.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void A_disk_that_fills_up_part_way_leaves_no_half_line_and_the_events_wait_for_the_next_send(int roomForBytes)
    {
        var path = _dir.File(JsonLinesAnalyticsSink.FILE_NAME);
        File.WriteAllText(path, "{\"event\":\"earlier\",\"params\":{}}\n");
        var before = File.ReadAllBytes(path);
        // Captured by the lambda below, so clearing it later gives the next Send an ordinary file.
        var full = true;
        var sink = new JsonLinesAnalyticsSink(_dir.Path, _t.Engine.Log, p => full ? new FillingStream(p, roomForBytes) : File.Open(p, FileMode.OpenOrCreate, FileAccess.ReadWrite));

        sink.Report("level_start", Start(1, "Meadow"));
        sink.Report("level_finish", Start(1, "Meadow"));
        sink.Send();

        // Byte for byte as before, so the part that did fit must have been cut off again.
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(2, sink.PendingCount);
        Assert.Contains("No space left on device", Assert.Single(_t.Errors), StringComparison.Ordinal);

        full = false;
        sink.Send();
        Assert.Equal(3, File.ReadAllLines(path).Length);
        Assert.All(File.ReadAllLines(path), static l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    /// <summary>A file on a disk with room for only so many more bytes.</summary>
    private sealed class FillingStream(string path, int room) : Stream
    {
        /// <summary>
        /// With no buffer a partial write reaches the file before the exception, which is what the
        /// sink has to undo.
        /// </summary>
        private readonly FileStream _file = new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        private int _room = room;

        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => _file.Length;

        public override long Position { get => _file.Position; set => _file.Position = value; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Writes what fits and then throws: with room for 40 and a count of 100, 40 bytes land
            // and the room drops to 0. A write that fits exactly succeeds.
            var fits = Math.Min(_room, count);
            _file.Write(buffer, offset, fits);
            _room -= fits;
            if (fits < count)
                throw new IOException("No space left on device");
        }

        public override int Read(byte[] buffer, int offset, int count) => _file.Read(buffer, offset, count);

        public override long Seek(long offset, SeekOrigin origin) => _file.Seek(offset, origin);

        /// <summary>
        /// Doesn't touch _room, so the file can still be shortened when the disk is full.
        /// </summary>
        public override void SetLength(long value) => _file.SetLength(value);

        public override void Flush() => _file.Flush();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                _file.Dispose();
            base.Dispose(disposing);
        }
    }
}
