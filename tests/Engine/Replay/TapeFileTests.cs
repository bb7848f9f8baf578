/*
 * Checks the replay file format from both sides: what is written must read back equal, and damaged
 * bytes must be refused with a TapeFormatException that points at a byte. Build turns plain arrays
 * into a valid tape and serves both the random generator and the fixed tape of the damage test.
 * The round trip goes through AssertSame, while the damage tests alter the written bytes and
 * inspect the exception's offset and message.
 */
using System.Numerics;
using CsCheck;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine.Replay;

public sealed class TapeFileTests
{
    /// <summary>
    /// All tapes share this header, so the random cases vary only frames, events and reports.
    /// </summary>
    private static readonly SessionHeader Header = new(
        "1.2.3+test",
        "abc",
        new Dictionary<string, string> { ["configs/core.json"] = "0123456789abcdef" },
        7,
        11,
        540,
        960,
        SessionPreferences.Snapshot(null),
        new Dictionary<string, string> { ["LevelInMenu"] = "on" });

    /// <summary>
    /// Mixes an exact 1/60, the same length rounded to microseconds, whole microseconds up to 0.2 s
    /// and arbitrary doubles up to 0.5 s, so both regular and awkward lengths must survive the
    /// round trip exactly.
    /// </summary>
    private static readonly Gen<double> FrameSeconds = Gen.OneOf(Gen.Const(1.0 / 60), Gen.Const(0.016667), Gen.Int[1, 200_000].Select(static us => us / 1e6), Gen.Double[0, 0.5]);

    /// <summary>
    /// Up to 40 lengths repeated up to 30 times give at most 1200 frames. The array of positions
    /// always holds 60 values, the largest number of events, so every event finds its own.
    /// </summary>
    private static readonly Gen<SessionTape> Tapes =
        from frames in FrameSeconds.Array[1, 40]
        from repeats in Gen.Int[1, 30].Array[frames.Length]
        from events in Gen.Select(Gen.Int[0, 8], Gen.Float[-5000, 5000], Gen.Float[-5000, 5000], Gen.OneOf(Gen.Int[0, 9], Gen.Const(-1), Gen.Const(int.MinValue))).Array[0, 60]
        from at in Gen.Double[0, 1].Array[60]
        from reports in Gen.Select(Gen.Double[0, 1], Gen.String[0, 40]).Array[0, 8]
        select Build(frames, repeats, events, at, reports);

    private static SessionTape Build(double[] frames, int[] repeats, (int Kind, float X, float Y, int N)[] events, double[] at, (double At, string Text)[] reports)
    {
        var tape = new SessionTape(Header);
        for (var i = 0; i < frames.Length; i++)
        {
            // Repeating a length puts runs of equal frames on the tape, as a steady frame rate
            // would.
            for (var r = 0; r < repeats[i]; r++)
                tape.AddFrame(frames[i]);
        }

        var total = tape.FrameCount;
        var taped = events.Select((e, i) =>
        {
            // Maps a position from 0 to 1 onto frames 1 to total. With 100 frames, 0.5 gives 1 +
            // 49 = 50, and 1.0 gives 100.
            var frame = 1 + (long)(at[i] * (total - 1));
            // The masks bring any N into a usable range, including -1 and int.MinValue. For the
            // screen size, N = -1 gives 1 + 255 = 256 by 2 + 4095 = 4097, and int.MinValue gives 1
            // by 2. Pointer samples take N unmasked, so negative values are written as well.
            return e.Kind switch
            {
                <= 4 => TapeEvent.Sample(frame, new PointerSample((PointerAction)e.Kind, new Vector2(e.X, e.Y), e.N)),
                5 => TapeEvent.ScreenSize(frame, 1 + (e.N & 0xFF), 2 + (e.N & 0xFFF)),
                6 => TapeEvent.KeyPressed(frame, new KeyPress((Key)((e.N & 0x7FFF) % 7), (KeyModifiers)(e.N & 7))),
                7 => TapeEvent.FocusChange(frame, e.X > 0, e.Y > 0),
                _ => new TapeEvent(frame, TapeEventKind.Network, A: e.N & 0xFFFF, B: (e.N & 1) | (e.N & 4)),
            };
        });
        // Events are put in frame order. OrderBy is stable, so events of the same frame keep the
        // order in which they were generated.
        tape.Events.AddRange(taped.OrderBy(static e => e.Frame));
        // Unlike events, reports may fall on frame 0. The text is inserted without escaping, so
        // the string need not be valid JSON and must still come back unchanged.
        tape.Analytics.AddRange(reports.Select(r => new TapedAnalytics((long)(r.At * total), "{\"event\":\"" + r.Text + "\"}")).OrderBy(static a => a.Frame));
        return tape;
    }

    private static void AssertSame(SessionTape expected, SessionTape actual)
    {
        Assert.Equal(expected.Header.GameVersion, actual.Header.GameVersion);
        Assert.Equal(expected.Header.ContentFiles, actual.Header.ContentFiles);
        Assert.Equal((expected.Header.EngineSeed, expected.Header.ClockSeed, expected.Header.ScreenWidth), (actual.Header.EngineSeed, actual.Header.ClockSeed, actual.Header.ScreenWidth));
        Assert.Equal(expected.Frames, actual.Frames);
        Assert.Equal(expected.Events, actual.Events);
        Assert.Equal(expected.Analytics, actual.Analytics);
    }

    [Fact]
    public void Every_tape_reads_back_as_it_was_written() =>
        Tapes.Sample(tape => AssertSame(tape, TapeFile.Read(TapeFile.Write(tape))), iter: 300);

    [Fact]
    public void Damaged_files_are_refused_with_a_format_error_and_never_anything_else()
    {
        // The kinds run from 0 to 7 three times, so pointer, size, key and focus events are all in
        // the file that gets damaged. Number 10, for example, is kind 2 at (135, -22.5) with N =
        // 1.
        var events = Enumerable.Range(0, 24).Select(static i => (i % 8, i * 13.5f, -i * 2.25f, i % 3)).ToArray();
        var bytes = TapeFile.Write(Build(
            [1.0 / 60, 0.021337, 1.0 / 60, 0.5],
            [30, 4, 90, 1],
            events,
            [.. Enumerable.Range(0, 60).Select(static i => i / 60.0)],
            [(0.0, "boot"), (0.4, "level_start"), (0.9, "level_finish")]));

        // Cut anywhere: never read as whole, and the offset lies inside the file.
        Gen.Int[0, bytes.Length - 1].Sample(length =>
        {
            // At least one byte is always missing. The offset may equal the length, which is where
            // a read runs out of data.
            var e = Assert.Throws<TapeFormatException>(() => TapeFile.Read(bytes.AsSpan(0, length)));
            Assert.InRange(e.Offset, 0, length);
        });

        // Flipped, inserted or dropped bytes: refused (the checksum covers every byte), never a crash.
        Gen.Select(Gen.Int[0, bytes.Length - 1], Gen.Byte, Gen.Int[0, 2]).Sample(change =>
        {
            // The first number picks the place and the last the damage: 0 flips bits, 1 inserts a
            // byte, anything else drops one. With value | 1 the XOR mask is never zero, so even a
            // value of 0 changes the byte.
            var (at, value, how) = change;
            var damaged = how switch
            {
                0 => [.. bytes[..at], (byte)(bytes[at] ^ (value | 1)), .. bytes[(at + 1)..]],
                1 => [.. bytes[..at], value, .. bytes[at..]],
                _ => bytes[..at].Concat(bytes[(at + 1)..]).ToArray(),
            };
            // Assert.Throws accepts only this exact type, so an index or overflow error escaping
            // from the reader fails the test.
            var e = Assert.Throws<TapeFormatException>(() => TapeFile.Read(damaged));
            Assert.InRange(e.Offset, 0, damaged.Length);
        }, iter: 2000);
    }

    [Theory]
    [InlineData("magic", "byte 0: not a Nomlings replay")]
    [InlineData("format", "byte 8: replay format 9, this build reads format 1")]
    [InlineData("cut", "the file ends inside")]
    [InlineData("record", "unknown record 0x6B")]
    [InlineData("checksum", "the checksum does not match")]
    [InlineData("tail", "3 bytes after the end record")]
    public void Each_kind_of_damage_is_named_with_its_byte(string damage, string expected)
    {
        var tape = new SessionTape(Header);
        tape.AddFrame(1.0 / 60);
        tape.Events.Add(TapeEvent.Sample(2, new PointerSample(PointerAction.Press, new Vector2(10, 20), 0)));
        tape.AddFrame(1.0 / 60);
        var bytes = TapeFile.Write(tape);
        // The search for the byte 0x10 starts at 10 + bytes[9], so an equal byte in the part
        // before that is not mistaken for the record.
        var recordAt = Array.IndexOf(bytes, (byte)0x10, 10 + bytes[9]);
        // The checksum is not recomputed, so a wrong magic, format or record byte also breaks it.
        // The expected texts therefore require the specific fault to be reported ahead of the
        // checksum.
        byte[] damaged = damage switch
        {
            "magic" => [(byte)'X', .. bytes[1..]],
            "format" => [.. bytes[..8], 9, .. bytes[9..]],
            "cut" => bytes[..^6],
            "record" => [.. bytes[..recordAt], 0x6B, .. bytes[(recordAt + 1)..]],
            "checksum" => [.. bytes[..^1], (byte)(bytes[^1] ^ 0xFF)],
            _ => [.. bytes, 1, 2, 3],
        };

        var e = Assert.Throws<TapeFormatException>(() => TapeFile.Read(damaged));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The byte named in the message must be the exception's own offset, so the two cannot
        // drift apart.
        Assert.StartsWith($"byte {e.Offset}: ", e.Message, StringComparison.Ordinal);
        if (damage == "record")
            Assert.Equal(recordAt, e.Offset);
    }
}
