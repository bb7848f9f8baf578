/*
 * Checks the rules that decide how a desktop window opens: default size, restoring a remembered
 * place, reading and writing the settings file, detecting a display that can't be opened, and
 * choosing the glyph raster size. The sizing, planning, display and glyph tests pass plain numbers
 * or a stub, so they need no real monitor. The settings tests write real files under a temporary
 * folder and read a memory log sink to see what was reported. xUnit builds a new instance for each
 * case, so cases share neither folder nor log.
 */
using Nomlings.Desktop;
using Nomlings.Engine;

namespace Nomlings.Tests.Window;

/// <summary>The first window's size and place, the file that remembers them, and whether a display can be opened at all.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// The two areas touch at x 1920, so a saved X of 2500 lies 580 pixels into the second one.
    /// </summary>
    private static readonly DesktopRect FullHd = new(0, 0, 1920, 1040);
    private static readonly DesktopRect Right = new(1920, 0, 2560, 1400);

    private readonly string _folder = Directory.CreateTempSubdirectory("nomlings-window-settings-").FullName;

    /// <summary>
    /// The expected sizes leave 40 pixels free each way and keep the 540:960 shape. For 1366x728
    /// the height decides: 728 - 40 = 688, and 688 * 540 / 960 = 387. For 200x300 the remaining
    /// 160x260 is raised to 180x320, which is larger than the area itself.
    /// </summary>
    [Theory]
    [InlineData(1920, 1040, 540, 960)] // fits: the portrait default
    [InlineData(1366, 728, 387, 688)] // a small laptop: the same shape, made smaller
    [InlineData(580, 1000, 540, 960)] // just fits with the frame
    [InlineData(400, 2000, 360, 640)] // narrow: the width decides
    [InlineData(200, 300, 180, 320)] // never under the smallest window
    public void Default_size_is_the_portrait_window_fitted_into_the_work_area(int areaWidth, int areaHeight, int width, int height) =>
        Assert.Equal((width, height), WindowPlacement.DefaultSize(new DesktopRect(0, 0, areaWidth, areaHeight)));

    /// <summary>
    /// The default place is centred in the first monitor: (1920 - 540) / 2 = 690 and (1040 - 960) /
    /// 2 = 40. An oversized window shrinks to the monitor less 40 each way, 1880x1000. At Y -300 a
    /// 600-high window would still cover rows 0 to 300, yet its place is dropped, so overlap alone
    /// is not enough.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool, string> Plans => new()
    {
        // case: saved size and place, the plan's width, height, x, y, fullscreen, why the saved place was dropped
        { "nothing saved", 540, 960, 690, 40, false, "" },
        { "on the primary monitor", 800, 600, 100, 50, false, "" },
        { "on the second monitor", 1000, 900, 2500, 200, true, "" },
        { "larger than its monitor", 1880, 1000, 0, 0, false, "" },
        { "only its title bar showing", 800, 600, 1800, 1020, false, "" },
        { "off every monitor", 540, 960, 690, 40, false, "the saved place 9000,-4000 is off every monitor" },
        { "above the top of the monitors", 540, 960, 690, 40, false, "the saved place 100,-300 is off every monitor" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Remembered_window_comes_back_where_a_monitor_shows_it(string saved, int width, int height, int x, int y, bool fullscreen, string why)
    {
        // The text must match a row name in Plans exactly, because an unknown name falls to the
        // last arm and gets the Y -300 settings. The off-monitor case saves Fullscreen as true but
        // expects false: a dropped place takes the saved size and fullscreen state with it.
        var settings = saved switch
        {
            "nothing saved" => null,
            "on the primary monitor" => new WindowSettings { Width = 800, Height = 600, X = 100, Y = 50 },
            "on the second monitor" => new WindowSettings { Width = 1000, Height = 900, X = 2500, Y = 200, Fullscreen = true },
            "larger than its monitor" => new WindowSettings { Width = 4000, Height = 3000, X = 0, Y = 0 },
            "only its title bar showing" => new WindowSettings { Width = 800, Height = 600, X = 1800, Y = 1020 },
            "off every monitor" => new WindowSettings { Width = 800, Height = 600, X = 9000, Y = -4000, Fullscreen = true },
            _ => new WindowSettings { Width = 800, Height = 600, X = 100, Y = -300 },
        };

        var plan = WindowPlacement.Plan(settings, [FullHd, Right], out var reason);

        Assert.Equal(new WindowPlan(width, height, x, y, fullscreen), plan);
        // A kept place gives a null reason, which the rows write as an empty string.
        Assert.Equal(why, reason ?? "");
    }

    /// <summary>
    /// An empty problem marks the one file that must load. Truncated text and a wrongly typed value
    /// share one message, while the bare JSON null parses and is reported as empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "Width": 800, "Height": 600, "X": 10, "Y": 20, "Fullscreen": true }""", "")]
    [InlineData("""{ "Width": 800, "Height": 6""", "is not valid JSON")]
    [InlineData("""{ "Width": "wide", "Height": 600 }""", "is not valid JSON")]
    [InlineData("""{ "Width": 0, "Height": 600 }""", "the size 0x600 is outside 180x320..16384x16384")]
    [InlineData("""{ "Width": 800, "Height": 99999 }""", "the size 800x99999 is outside")]
    [InlineData("null", "it is empty")]
    public void A_broken_settings_file_is_ignored_with_one_line(string json, string problem)
    {
        var path = Path.Combine(_folder, WindowSettings.FILE_NAME);
        File.WriteAllText(path, json);
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        var settings = WindowSettings.Load(path, log);

        if (problem.Length == 0)
        {
            Assert.Equal(new WindowSettings { Width = 800, Height = 600, X = 10, Y = 20, Fullscreen = true }, settings);
            Assert.Empty(lines.Entries);
            return;
        }

        Assert.Null(settings);
        // Single fails on zero or several entries, so this also holds the loader to one line per
        // bad file.
        var line = Assert.Single(lines.Entries).Message;
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.EndsWith("the window opens at its default size.", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_survive_a_save_and_a_missing_file_is_no_news()
    {
        // The subfolder doesn't exist yet, so the first Load meets a missing folder as well as a
        // missing file, and Save has to create it.
        var path = Path.Combine(_folder, "deeper", WindowSettings.FILE_NAME);
        var log = new Logger();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        Assert.Null(WindowSettings.Load(path, log));

        // A negative X is valid, as a monitor can lie left of the primary one.
        var kept = new WindowSettings { Width = 1280, Height = 720, X = -1900, Y = 30, Fullscreen = true };
        kept.Save(path, log);

        Assert.Equal(kept, WindowSettings.Load(path, log));
        // Covers all three calls above: the missing file, the save and the reload must each log
        // nothing.
        Assert.Empty(lines.Entries);
    }

    [Theory]
    [InlineData(null, null, null, "no display to open a window on (DISPLAY is not set)")]
    [InlineData("", "wayland-0", null, "the Wayland desktop wayland-0 offers no X display")]
    [InlineData(":7", null, false, "the display :7 can't be opened")]
    [InlineData(":0", null, true, "")]
    [InlineData(":0", null, null, "")] // no libX11 to ask: the window library tries
    public void A_display_that_cannot_be_opened_is_named_before_the_window_library_starts(string? display, string? wayland, bool? opens, string expected)
    {
        // The stub stands in for the attempt to open the display: true opened, false refused, null
        // couldn't ask. The first two rows pass null, which alone counts as no problem, so their
        // messages must come from the display name being absent.
        var problem = DisplayProbe.Problem(display, wayland, _ => opens);

        if (expected.Length == 0)
            Assert.Null(problem);
        else
            Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected sizes are multiples of 16 between 96 and 256. The 101 px title goes up to 112;
    /// doubling height or density makes it about 202, which goes up to 208.
    /// </summary>
    [Theory]
    [InlineData(1080, 1f, 112)] // the largest title, filling a 1080p monitor, is 101 px
    [InlineData(768, 1f, 96)] // never under the base size
    [InlineData(2160, 1f, 208)]
    [InlineData(1080, 2f, 208)] // twice the pixel density: twice the pixels
    [InlineData(2160, 2f, 256)] // capped: a larger atlas costs memory and hardly shows
    [InlineData(1080, 0f, 112)] // no density reported: taken as 1
    public void Glyphs_are_rasterised_at_least_as_large_as_the_largest_text_is_drawn(int monitorHeight, float pixelScale, int expected) =>
        Assert.Equal(expected, Nomlings.Desktop.Fonts.FontLibrary.RasterSizeFor(monitorHeight, pixelScale));

    /// <summary>
    /// The delete must be recursive because tests leave files and a subfolder behind, and a plain
    /// delete throws on a folder that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
