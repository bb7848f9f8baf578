/*
 * Checks that TrueTypeFile.Problem names what is wrong with a damaged font, and that the font
 * lookup, text measure and validate-content command cope with one. The damaged samples are derived
 * in memory from the shipped bold font, so each differs from a sound file in one chosen way, apart
 * from the empty and plain-text ones. The last test puts a garbled font into a temporary content
 * folder and runs the real callers on it.
 */
using System.Buffers.Binary;
using Nomlings.Commands;
using Nomlings.Desktop.Fonts;
using Nomlings.Tests.Game.World;

namespace Nomlings.Tests.Desktop;

/// <summary>
/// A damaged font file in the content is caught before Raylib's TrueType reader, which reads past
/// the end of a garbled file and crashes the process; the game falls back and validate-content says which file.
/// </summary>
public sealed class TrueTypeFileTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(ContentFolder.Shipped, "fonts", FontLocator.BUNDLED_BOLD));

    /// <summary>
    /// Renames the table's tag in the font's directory and leaves its data, offset and length
    /// alone, so only a lookup by name can miss it. An absent tag gives back an unchanged copy.
    /// </summary>
    private static byte[] WithoutTable(string tag)
    {
        // The shipped bytes are shared by the other cases, so the edit needs its own copy.
        var copy = (byte[])Shipped.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each and follow a 12-byte header; the tag is a
            // record's first 4 bytes.
            var record = copy.AsSpan(12 + (i * 16), 4);
            if (System.Text.Encoding.ASCII.GetString(record) == tag)
                "xxxx"u8.CopyTo(record);
        }

        return copy;
    }

    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", [], "0 bytes, too short for its header" },
        { "text", "garbage garbage garbage"u8.ToArray(), "its first bytes are not a TrueType signature" },
        { "OpenType CFF", [.. "OTTO"u8, .. Shipped[4..]], "its first bytes are not a TrueType signature" },
        { "cut in half", Shipped[..(Shipped.Length / 2)], $"past the file's {Shipped.Length / 2}" },
        { "cut inside its directory", Shipped[..40], "does not fit in 40 bytes" },
        { "no outlines", WithoutTable("glyf"), "it has no 'glyf' table" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_file_is_named_for_what_is_wrong(string damage, byte[] data, string problem)
    {
        // A null problem makes the condition null, which fails the assertion with "taken as
        // sound".
        Assert.True(TrueTypeFile.Problem(data)?.Contains(problem, StringComparison.Ordinal), $"{damage}: {TrueTypeFile.Problem(data) ?? "taken as sound"}");
    }

    [Fact]
    public void The_shipped_fonts_are_sound()
    {
        Assert.All(FontLocator.CheckBundled(ContentFolder.Shipped), static font => Assert.Null(font.Problem));
        // Assert.All passes on an empty list, so the count proves that fonts were checked at all.
        Assert.Equal(2, FontLocator.CheckBundled(ContentFolder.Shipped).Count());
    }

    [Fact]
    public void A_garbled_bundled_font_is_passed_over_by_the_text_measure_and_fails_validate_content()
    {
        using var content = ContentFolder.CopyOfShipped();
        var fonts = Directory.CreateDirectory(Path.Combine(content.Root, "fonts")).FullName;
        File.WriteAllBytes(Path.Combine(fonts, FontLocator.BUNDLED_REGULAR), [.. Enumerable.Repeat("garbage"u8.ToArray(), 100).SelectMany(static b => b)]);
        // The bold font stays intact, so the report must tell the two apart. File.Copy throws if
        // the target already exists.
        File.Copy(Path.Combine(ContentFolder.Shipped, "fonts", FontLocator.BUNDLED_BOLD), Path.Combine(fonts, FontLocator.BUNDLED_BOLD));

        // Handed to the window's font loader, this file took the whole process down.
        Assert.NotEqual(Path.Combine(fonts, FontLocator.BUNDLED_REGULAR), FontLocator.FindSans(content.Root));
        Assert.True(new FontMetrics(content.Root).Width("Nomlings", 40, null) > 0);

        var output = new StringWriter();
        Assert.Equal(1, ValidateContentCommand.Run([ValidateContentCommand.NAME, "--content", content.Root], output, output));
        // Trimming drops a carriage return, so the whole-line matches below hold on Windows too.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("fonts/Nunito-SemiBold.ttf: error: (file): is not a TrueType font (its first bytes are not a TrueType signature)", lines);
        Assert.Contains("fonts/Nunito-ExtraBold.ttf: ok", lines);
    }
}
