/*
 * Checks where screenshots are saved: the folder is resolved from an environment lookup passed in
 * as a function, so no real variable is read, and the file name comes from a given time.
 */
using Nomlings.Desktop;

namespace Nomlings.Tests.Engine.Rendering;

public sealed class ScreenshotFolderTests
{
    /// <summary>
    /// Only an absolute path in the variable is used; null, empty and relative values fall back to
    /// Pictures under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/pics", "/data/pics/nomlings")]
    [InlineData(null, "/home/ann/Pictures/nomlings")]
    [InlineData("", "/home/ann/Pictures/nomlings")]
    [InlineData("relative/pics", "/home/ann/Pictures/nomlings")]
    public void Screenshots_go_under_the_pictures_folder(string? xdgPictures, string expected) =>
        Assert.Equal(expected, ScreenshotFolder.Resolve(name => name == "XDG_PICTURES_DIR" ? xdgPictures : null, "/home/ann"));

    [Fact]
    public void A_taken_name_gets_a_counter()
    {
        var folder = Directory.CreateTempSubdirectory("shots").FullName;
        try
        {
            var now = new DateTime(2026, 12, 23, 21, 5, 9);
            var first = ScreenshotFolder.NextFile(folder, now);
            Assert.Equal(Path.Combine(folder, "nomlings-20261223-210509.png"), first);
            // The name counts as taken only once the file exists, so the same second then yields
            // the "-2" name.
            File.WriteAllText(first, "");
            Assert.Equal(Path.Combine(folder, "nomlings-20261223-210509-2.png"), ScreenshotFolder.NextFile(folder, now));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
