/*
 * Turns a SessionTape into bytes and back, refusing malformed input while reading. Write walks the
 * tape's frame runs with one cursor into the events and one into the analytics, and cuts a run
 * wherever an item must sit between two frames. Read takes the records in order and counts frames
 * as it goes: an input record stores no frame number, so its place among the frame records is what
 * dates it. Writer and Reader hold the number encodings and must mirror each other field by field.
 * The checksum is written last and checked only at the end record, so damage may surface earlier
 * as a bad record.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.IO.Hashing;

namespace Nomlings.Engine;

/// <summary>A replay file that cannot be read: where it goes wrong, and why.</summary>
public sealed class TapeFormatException(long offset, string reason)
    : Exception($"byte {offset}: {reason}")
{
    public long Offset { get; } = offset;

    /// <summary>
    /// The cause alone; Message holds the same text behind the byte offset.
    /// </summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// The replay file: a magic word and format number, the header as JSON, then records in frame
/// order (the inputs a frame takes in come just before its frame record, frames of equal length
/// share one record), an end record with the frame count, and a CRC-32 of everything before it.
/// Numbers are little-endian; counts and sizes are unsigned LEB128.
/// </summary>
public static class TapeFile
{
    public const string EXTENSION = ".nomreplay";
    private static readonly byte[] Magic = "NOMREPLY"u8.ToArray();
    /// <summary>
    /// Read accepts this number alone and refuses any other before it parses the header.
    /// </summary>
    private const byte FORMAT = 1;
    /// <summary>
    /// Caps on the header's and a report line's byte length, checked before the bytes are taken and
    /// small enough for the casts to int.
    /// </summary>
    private const int MAX_HEADER = 1 << 20;
    private const int MAX_LINE = 1 << 16;

    /// <summary>The largest replay file read: hours of play take a few megabytes.</summary>
    public const long MAX_FILE = 64L << 20;

    /// <summary>
    /// These values are stored in the file, so renumbering one makes existing replays unreadable.
    /// They are separate from TapeEventKind, whose order can change without touching the format.
    /// </summary>
    private enum Tag : byte
    {
        Frames = 0x01,
        FramesMicroseconds = 0x02,
        Pointer = 0x10,
        Screen = 0x12,
        Key = 0x13,
        Focus = 0x14,
        Mark = 0x15,
        Network = 0x16,
        Analytics = 0x20,
        End = 0x7F,
    }

    /// <summary>
    /// Events and Analytics must each be in ascending frame order: both are read by a cursor that
    /// only moves forward, so an item out of place would hold back those behind it.
    /// </summary>
    public static byte[] Write(SessionTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var w = new Writer();
        w.Bytes(Magic);
        w.Byte(FORMAT);
        var header = JsonSerializer.SerializeToUtf8Bytes(tape.Header, SessionHeaderJsonContext.Default.SessionHeader);
        w.Count(header.Length);
        w.Bytes(header);

        var e = 0;
        var a = 0;
        long frame = 0;
        foreach (var run in tape.Frames)
        {
            // A run is cut where an input or a report falls inside it.
            var left = run.Count;
            while (left > 0)
            {
                // The frame about to be written. Inputs dated up to it go ahead of its record,
                // while a report waits until its own frame is out, because Read refuses a report
                // from a frame not yet played.
                var next = frame + 1;
                for (; e < tape.Events.Count && tape.Events[e].Frame <= next; e++)
                    WriteEvent(w, tape.Events[e]);
                for (; a < tape.Analytics.Count && tape.Analytics[a].Frame < next; a++)
                    WriteAnalytics(w, tape.Analytics[a]);
                // The last frame that can go out before the next item: the one before an input's
                // frame, or a report's own frame. For a run of 10 with an input at frame 4, until
                // is 3, so 3 frames are written, then the input, then the other 7. The loops above
                // leave only later items, so each pass takes at least one frame.
                var until = long.MaxValue;
                if (e < tape.Events.Count)
                    until = Math.Min(until, tape.Events[e].Frame - 1);
                if (a < tape.Analytics.Count)
                    until = Math.Min(until, tape.Analytics[a].Frame);
                var take = (int)Math.Clamp(until - frame, 1, left);
                WriteFrames(w, take, run.Seconds);
                frame += take;
                left -= take;
            }
        }

        // Items left once the frames run out. Read dates such an input to the frame after the last
        // one.
        for (; e < tape.Events.Count; e++)
            WriteEvent(w, tape.Events[e]);
        for (; a < tape.Analytics.Count; a++)
            WriteAnalytics(w, tape.Analytics[a]);
        w.Byte((byte)Tag.End);
        w.Count(frame);
        // Hashed once the end tag and frame count are in and before the checksum itself, the same
        // range Read hashes.
        var crc = Crc32.HashToUInt32(w.Span);
        w.UInt32(crc);
        return w.ToArray();
    }

    private static void WriteFrames(Writer w, int count, double seconds)
    {
        // The short form is used only if dividing the whole microseconds by 1e6, as Read does,
        // gives back exactly the same double; a replay must not drift by rounding. 0.016667 s
        // passes as 16667, three bytes instead of eight, while 1.0 / 60 rounds to that same 16667,
        // fails the comparison and is stored as a double.
        var micros = seconds * 1e6;
        if (micros >= 0 && micros < 1e9 && Math.Round(micros) / 1e6 == seconds)
        {
            w.Byte((byte)Tag.FramesMicroseconds);
            w.Count(count);
            w.Count((long)Math.Round(micros));
        }
        else
        {
            w.Byte((byte)Tag.Frames);
            w.Count(count);
            w.Double(seconds);
        }
    }

    private static void WriteEvent(Writer w, TapeEvent e)
    {
        switch (e.Kind)
        {
            case TapeEventKind.Pointer:
                w.Byte((byte)Tag.Pointer);
                // Stored by numeric value, as keys and modifiers are, so the numbers of those
                // enums are part of the format too.
                w.Byte((byte)e.Pointer.Action);
                w.Float(e.Pointer.Position.X);
                w.Float(e.Pointer.Position.Y);
                w.Count(ZigZag(e.Pointer.PointerId));
                break;
            case TapeEventKind.Screen:
                w.Byte((byte)Tag.Screen);
                w.Count(e.A);
                w.Count(e.B);
                break;
            case TapeEventKind.Key:
                w.Byte((byte)Tag.Key);
                w.Count(e.A);
                w.Count(e.B);
                break;
            case TapeEventKind.Focus:
                w.Byte((byte)Tag.Focus);
                // Bit 0 is focused and bit 1 minimised, so a window that is both gives 3, the
                // highest state Read accepts.
                w.Byte((byte)((e.A != 0 ? 1 : 0) | (e.B != 0 ? 2 : 0)));
                break;
            case TapeEventKind.Mark:
                w.Byte((byte)Tag.Mark);
                break;
            case TapeEventKind.Network:
                w.Byte((byte)Tag.Network);
                w.Count(e.A);
                w.Byte((byte)e.B);
                break;
        }
    }

    /// <summary>
    /// A report carries its own frame number, unlike an input, and its length counts UTF-8 bytes
    /// rather than characters.
    /// </summary>
    private static void WriteAnalytics(Writer w, TapedAnalytics a)
    {
        var line = Encoding.UTF8.GetBytes(a.Line);
        w.Byte((byte)Tag.Analytics);
        w.Count(a.Frame);
        w.Count(line.Length);
        w.Bytes(line);
    }

    /// <summary>Reads a whole replay; throws <see cref="TapeFormatException"/> at the first thing that is wrong.</summary>
    public static SessionTape Read(ReadOnlySpan<byte> bytes)
    {
        var r = new Reader(bytes);
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new TapeFormatException(0, "not a Nomlings replay (the file does not start with its magic word)");
        r.Skip(Magic.Length);
        var format = r.Byte("the format number");
        if (format != FORMAT)
            throw new TapeFormatException(r.Offset - 1, $"replay format {format}, this build reads format {FORMAT}");
        var headerAt = r.Offset;
        var length = r.Count("the header's length", MAX_HEADER);
        var json = r.Take((int)length, "the header");
        SessionHeader header;
        try
        {
            // A JSON null deserializes to null without an exception, so it is caught here; the
            // exception thrown passes the catch below, which takes only JsonException.
            header = JsonSerializer.Deserialize(json, SessionHeaderJsonContext.Default.SessionHeader)
                ?? throw new TapeFormatException(headerAt, "the header is empty");
        }
        catch (JsonException e)
        {
            // The split drops the path and position that the serializer appends to its message, as
            // the offset already says where.
            throw new TapeFormatException(headerAt + (e.BytePositionInLine ?? 0), $"the header is not valid: {e.Message.Split(" Path:")[0]}");
        }

        var tape = new SessionTape(header);
        long frame = 0;
        while (true)
        {
            var at = r.Offset;
            var tag = r.Byte("a record (the file ends before its end record)");
            // Inputs belong to the frame that follows them, one past those counted so far.
            var next = frame + 1;
            switch ((Tag)tag)
            {
                case Tag.Frames:
                case Tag.FramesMicroseconds:
                {
                    var count = r.Count("a frame count", int.MaxValue);
                    if (count == 0)
                        throw new TapeFormatException(at, "a frame record of no frames");
                    var seconds = (Tag)tag == Tag.Frames ? r.Double("a frame's seconds") : r.Count("a frame's microseconds", 1_000_000_000) / 1e6;
                    if (!double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
                        throw new TapeFormatException(at, $"a frame of {seconds} s");
                    // Adding frames one at a time lets AddFrame join neighbouring records of equal
                    // length, which undoes the cuts Write made around inputs and reports.
                    for (var i = 0; i < (int)count; i++)
                        tape.AddFrame(seconds);
                    frame += (long)count;
                    break;
                }

                case Tag.Pointer:
                {
                    var action = r.Byte("a pointer action");
                    if (action > (byte)PointerAction.Hover)
                        throw new TapeFormatException(at + 1, $"unknown pointer action {action}");
                    var x = r.Float("a pointer's x");
                    var y = r.Float("a pointer's y");
                    if (!float.IsFinite(x) || !float.IsFinite(y))
                        throw new TapeFormatException(at + 2, "a pointer position that is not a number");
                    var id = UnZigZag(r.Count("a pointer id", uint.MaxValue));
                    tape.Events.Add(TapeEvent.Sample(next, new PointerSample((PointerAction)action, new Vector2(x, y), id)));
                    break;
                }

                case Tag.Screen:
                {
                    var width = r.Count("a screen width", 1 << 16);
                    var height = r.Count("a screen height", 1 << 16);
                    if (width == 0 || height == 0)
                        throw new TapeFormatException(at, $"a screen of {width} x {height}");
                    tape.Events.Add(TapeEvent.ScreenSize(next, (int)width, (int)height));
                    break;
                }

                case Tag.Key:
                {
                    var key = r.Count("a key", int.MaxValue);
                    // The cap of int.MaxValue keeps the cast exact, so an oversized number cannot
                    // wrap round to a defined key.
                    if (!Enum.IsDefined((Key)(int)key))
                        throw new TapeFormatException(at + 1, $"unknown key {key}");
                    var modifiers = r.Count("a key's modifiers", 7);
                    tape.Events.Add(TapeEvent.KeyPressed(next, new KeyPress((Key)(int)key, (KeyModifiers)(int)modifiers)));
                    break;
                }

                case Tag.Focus:
                {
                    var state = r.Byte("a focus state");
                    if (state > 3)
                        throw new TapeFormatException(at + 1, $"a focus state of {state}");
                    tape.Events.Add(TapeEvent.FocusChange(next, (state & 1) != 0, (state & 2) != 0));
                    break;
                }
                case Tag.Mark:
                    tape.Events.Add(TapeEvent.MarkAt(next));
                    break;
                case Tag.Network:
                {
                    var call = r.Count("a probe call's number", int.MaxValue);
                    var code = r.Byte("a probe's answer");
                    // Accepts 0, 1, 2, 4, 5 and 6: the mask refuses 3 and 7, the comparison
                    // everything above. The call number before it varies in length, so the error
                    // offset is counted back from the current position.
                    if ((code & 3) == 3 || code > 7)
                        throw new TapeFormatException(r.Offset - 1, $"unknown probe answer {code}");
                    tape.Events.Add(new TapeEvent(next, TapeEventKind.Network, A: (int)call, B: code));
                    break;
                }
                case Tag.Analytics:
                {
                    var reported = r.Count("an analytics frame", long.MaxValue);
                    if (reported > (ulong)frame)
                        throw new TapeFormatException(at, $"an analytics event of frame {reported} before that frame was played");
                    var size = r.Count("an analytics line's length", MAX_LINE);
                    var text = r.Take((int)size, "an analytics line");
                    string line;
                    try
                    {
                        // A strict decoder, because the default one would replace bad bytes
                        // silently and change the reported line.
                        line = new UTF8Encoding(false, true).GetString(text);
                    }
                    catch (DecoderFallbackException)
                    {
                        throw new TapeFormatException(at, "an analytics line that is not UTF-8");
                    }

                    tape.Analytics.Add(new TapedAnalytics((long)reported, line));
                    break;
                }

                case Tag.End:
                {
                    var total = r.Count("the frame count", long.MaxValue);
                    // Compared before the checksum, so a wrong total is reported as such even if
                    // the checksum would fail as well.
                    if ((long)total != frame)
                        throw new TapeFormatException(at, $"the end record counts {total} frames, the file holds {frame}");
                    var crcAt = r.Offset;
                    var crc = r.UInt32("the checksum");
                    if (Crc32.HashToUInt32(bytes[..(int)crcAt]) != crc)
                        throw new TapeFormatException(crcAt, "the checksum does not match: the file was changed or damaged");
                    if (r.Offset != bytes.Length)
                        throw new TapeFormatException(r.Offset, $"{bytes.Length - r.Offset} bytes after the end record");
                    return tape;
                }

                default:
                    // Records carry no length of their own, so an unknown one cannot be skipped to
                    // reach the next.
                    throw new TapeFormatException(at, $"unknown record 0x{tag:X2}");
            }
        }
    }

    /// <summary>
    /// Folds the sign into the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3. Small negative ids
    /// then take one byte, where a plain negative number would take ten in Count.
    /// </summary>
    private static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    /// <summary>
    /// Undoes ZigZag: 3 halves to 1, its low bit gives a mask of -1, and 1 ^ -1 is -2. The caller
    /// caps the value at uint.MaxValue, so the cast loses nothing.
    /// </summary>
    private static int UnZigZag(ulong value) => (int)((uint)value >> 1) ^ -(int)((uint)value & 1);

    private sealed class Writer
    {
        private readonly MemoryStream _stream = new();
        private readonly byte[] _scratch = new byte[8];

        /// <summary>
        /// Only the written part, since the stream's buffer can be longer. It is a view, so use it
        /// before writing more: growth may move the stream to a new buffer.
        /// </summary>
        public ReadOnlySpan<byte> Span => _stream.GetBuffer().AsSpan(0, (int)_stream.Length);

        public void Byte(byte value) => _stream.WriteByte(value);

        public void Bytes(ReadOnlySpan<byte> value) => _stream.Write(value);

        /// <summary>
        /// Seven bits a byte, lowest first, with the high bit set on all but the last: 300 becomes
        /// 0xAC 0x02.
        /// </summary>
        public void Count(long value)
        {
            var v = (ulong)value;
            while (v >= 0x80)
            {
                _stream.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }

            _stream.WriteByte((byte)v);
        }

        public void Float(float value)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_scratch, value);
            _stream.Write(_scratch, 0, 4);
        }

        public void Double(double value)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(_scratch, value);
            _stream.Write(_scratch, 0, 8);
        }

        public void UInt32(uint value)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(_scratch, value);
            _stream.Write(_scratch, 0, 4);
        }

        public byte[] ToArray() => _stream.ToArray();
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;

        public int Offset { get; private set; }

        public void Skip(int count) => Offset += count;

        /// <summary>
        /// Every read goes through here, so a truncated file ends in a TapeFormatException naming
        /// the unfinished item. The slice shares the input's memory.
        /// </summary>
        public ReadOnlySpan<byte> Take(int count, string what)
        {
            if (_bytes.Length - Offset < count)
                throw new TapeFormatException(_bytes.Length, $"the file ends inside {what}");
            var span = _bytes.Slice(Offset, count);
            Offset += count;
            return span;
        }

        public byte Byte(string what) => Take(1, what)[0];

        public bool Flag(string what)
        {
            var at = Offset;
            var b = Byte(what);
            return b <= 1 ? b == 1 : throw new TapeFormatException(at, $"{what} of {b}, not 0 or 1");
        }

        /// <summary>
        /// Reverses Writer.Count: 0xAC 0x02 gives 44 + (2 &lt;&lt; 7) = 300. An eleventh byte is
        /// refused, and the cap is what lets callers cast the result to int or long.
        /// </summary>
        public ulong Count(string what, long max)
        {
            var at = Offset;
            ulong value = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 63)
                    throw new TapeFormatException(at, $"{what} runs past 64 bits");
                var b = Byte(what);
                value |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                    break;
            }

            return value <= (ulong)Math.Max(0, max) ? value : throw new TapeFormatException(at, $"{what} of {value} is out of range (at most {max})");
        }

        public float Float(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));

        public double Double(string what) => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, what));

        public uint UInt32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));
    }
}
