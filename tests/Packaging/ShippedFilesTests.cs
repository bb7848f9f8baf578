/*
 * Checks icons, fonts, licence notices and the version against the source tree of the repository.
 * FindRepo locates the root once, and the paths to the checked files are built from it. The icon
 * and font tests read the binary formats at fixed offsets, without an image or font library, and
 * share PngSize because the ICO and ICNS containers tested here hold whole PNG files. The last
 * test also runs the command line in-process and compares its answer with the build's version
 * property.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Nomlings.Tests.Packaging;

/// <summary>
/// The files every package carries beside the game: icons a desktop can read, fonts Raylib can
/// read, a notice for every library that ships, and the version the build stamps.
/// </summary>
public sealed partial class ShippedFilesTests
{
    /// <summary>
    /// Set by a static initialiser, so if the root isn't found, the tests of this class fail with a
    /// type initialisation error that wraps FindRepo's message.
    /// </summary>
    private static readonly string Repo = FindRepo();

    private static string FindRepo()
    {
        // Climbs from the folder of the test binaries towards the drive root, where Parent is null
        // and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nomlings.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A PNG opens with an 8-byte signature, then the IHDR chunk: 4 bytes of length, 4 of type, and
    /// then its data. Width is therefore at 8 + 4 + 4 = 16 and height at 20, both big-endian. A
    /// span too short for these reads throws, which fails the test as well.
    /// </summary>
    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]), "a PNG signature");
        Assert.True(png.Slice(12, 4).SequenceEqual("IHDR"u8), "IHDR first");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void Each_icon_png_is_the_size_its_name_says_with_an_alpha_channel(int size)
    {
        var png = File.ReadAllBytes(Path.Combine(ContentFolderRoot, "icons", $"nomlings-{size}.png"));

        Assert.Equal((size, size), PngSize(png));
        // Width and height end at byte 24, which holds the bit depth; the colour type is the byte
        // after it.
        Assert.Equal(6, png[25]); // colour type RGBA
    }

    private static string ContentFolderRoot => Path.Combine(Repo, "content");

    [Fact]
    public void The_ico_directory_points_at_whole_pngs_of_the_sizes_it_lists()
    {
        var ico = File.ReadAllBytes(Path.Combine(Repo, "packaging", "icons", "nomlings.ico"));
        // The ICO header is three little-endian 16-bit numbers: a reserved one, the type, where 1
        // means icon, and the number of images.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));

        var sizes = new List<int>();
        // Where the next image has to start. The first follows the 6-byte header and the 16-byte
        // entries: with 7 images at 6 + 112 = 118. Comparing each offset with it rules out gaps
        // and overlaps.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // One byte can't hold 256, so the format writes that width as 0.
            var listed = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal((listed, listed), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(listed);
            end = offset + length;
        }

        // After the last image nothing may follow, so a cut file or trailing bytes fail here.
        Assert.Equal(ico.Length, end);
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_chunks_add_up_to_the_file_and_hold_the_sizes_their_types_name()
    {
        var icns = File.ReadAllBytes(Path.Combine(Repo, "packaging", "icons", "nomlings.icns"));
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Maps a chunk type to the pixel size of its image. The order matters too: the types seen
        // are compared with these keys in sequence, so a missing, repeated or moved chunk fails.
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };

        var seen = new List<string>();
        // Starts after the 8-byte file header and moves on by each chunk's own length, which
        // includes the chunk's 8-byte header; the image is thus length - 8 bytes. A length below 8
        // makes the slice throw, so the loop can't stall on a zero.
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(expected.TryGetValue(type, out var size), "known chunk " + type);
            Assert.Equal((size, size), PngSize(icns.AsSpan(at + 8, length - 8)));
            seen.Add(type);
            at += length;
        }

        Assert.Equal(expected.Keys, seen);
    }

    [Theory]
    [InlineData("Nunito-SemiBold.ttf")]
    [InlineData("Nunito-ExtraBold.ttf")]
    public void Bundled_fonts_are_truetype_outlines_raylib_can_rasterise(string file)
    {
        // Raylib's rasteriser reads glyf outlines only; an OpenType-CFF file would silently fall back.
        var font = File.ReadAllBytes(Path.Combine(ContentFolderRoot, "fonts", file));
        // This version number marks TrueType outlines; a font with CFF outlines starts with the
        // letters OTTO instead.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // Table records start after the 12-byte header, 16 bytes apiece, with the four-letter
        // table name first.
        var names = Enumerable.Range(0, tables).Select(i => System.Text.Encoding.ASCII.GetString(font, 12 + (16 * i), 4)).ToList();
        Assert.Contains("glyf", names);
        Assert.Contains("cmap", names);
        Assert.True(File.Exists(Path.Combine(ContentFolderRoot, "fonts", "OFL.txt")), "the font's licence ships beside it");
    }

    [Fact]
    public void Every_library_the_game_ships_is_in_the_third_party_notices()
    {
        var notices = File.ReadAllText(Path.Combine(Repo, "THIRD-PARTY-NOTICES.md"));
        // Collects the package references of the shipped projects. A reference marked
        // PrivateAssets="all" is taken as build-only and needs no notice; one without the
        // attribute gives null and stays in.
        var shipped = new[] { "app", "desktop", "game", "framework", "engine" }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(Repo, folder), "*.csproj"))
            .SelectMany(project => XDocument.Load(project).Descendants("PackageReference"))
            .Where(reference => (string?)reference.Attribute("PrivateAssets") != "all")
            .Select(reference => (string)reference.Attribute("Include")!)
            .Distinct()
            .ToList();

        // Assert.All passes on an empty list, so without this line a scan that found no packages
        // would look like success.
        Assert.NotEmpty(shipped);
        Assert.All(shipped, package => Assert.Contains("## " + package, notices, StringComparison.OrdinalIgnoreCase));
        Assert.Contains("## Nunito", notices, StringComparison.Ordinal);
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(Repo, "LICENSE")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_option_prints_the_one_version_the_build_sets()
    {
        var props = XDocument.Load(Path.Combine(Repo, "Directory.Build.props"));
        // Single throws when there is no Version element or more than one, which keeps the number
        // in one place.
        var version = props.Descendants("Version").Single().Value;
        var output = new StringWriter();

        var code = NomlingsCli.Run(["--version"], output, new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(version, output.ToString().Trim());
        Assert.Matches(SemanticVersion(), version);
        // The version compiled into the game has to agree too, not only the text the option
        // prints.
        Assert.Equal(version, Tandelo.AppCore.GameVersion.Text);
    }

    /// <summary>
    /// Exactly three numbers: 1.2.3 passes, while 1.2 and 1.2.3-beta don't.
    /// </summary>
    [GeneratedRegex(@"^\d+\.\d+\.\d+$")]
    private static partial Regex SemanticVersion();
}
