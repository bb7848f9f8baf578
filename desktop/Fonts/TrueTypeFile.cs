using System.Buffers.Binary;

namespace Nomlings.Desktop.Fonts;

/// <summary>
/// Checks that a font file's table directory is whole before Raylib's TrueType reader sees it:
/// that reader trusts every offset in the file, so a truncated or garbled file reads past its
/// end and takes the process down instead of failing.
/// </summary>
public static class TrueTypeFile
{
    private const int HEADER_SIZE = 12;
    private const int RECORD_SIZE = 16;

    // The tables the reader looks up before it reads a glyph, with the bytes it reads from each.
    private static readonly (string Tag, int MinLength)[] RequiredTables =
    [
        ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("loca", 2), ("glyf", 1), ("maxp", 6),
    ];

    /// <summary>Why the file can't be drawn with, or null when its table directory is sound.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }

        return Problem(data);
    }

    /// <summary>Why the bytes aren't a TrueType font to draw with, or null when they are.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HEADER_SIZE)
            return $"is not a TrueType font: {data.Length} bytes, too short for its header";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x74727565u)) // 1.0, or 'true' (Apple)
            return "is not a TrueType font (its first bytes are not a TrueType signature)";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || HEADER_SIZE + (tables * RECORD_SIZE) > data.Length)
            return $"is cut short: its directory of {tables} tables does not fit in {data.Length} bytes";

        Span<int> found = stackalloc int[RequiredTables.Length];
        found.Fill(-1);
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HEADER_SIZE + (i * RECORD_SIZE), RECORD_SIZE);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
                return $"is cut short: its '{tag}' table ends at byte {offset + length}, past the file's {data.Length}";
            for (var r = 0; r < RequiredTables.Length; r++)
            {
                if (RequiredTables[r].Tag == tag)
                    found[r] = (int)length;
            }
        }

        for (var r = 0; r < RequiredTables.Length; r++)
        {
            if (found[r] < 0)
                return $"is not a TrueType font with outlines: it has no '{RequiredTables[r].Tag}' table";
            if (found[r] < RequiredTables[r].MinLength)
                return $"has a '{RequiredTables[r].Tag}' table of {found[r]} bytes, too short to read";
        }

        return null;
    }
}
