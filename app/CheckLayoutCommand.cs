/*
 * Boots the real game headless once per window size, tours its screens and prints the layout
 * problems found. Create has the sizes validated while the command line is parsed, and Execute
 * takes them in order with one shared text measurer. Check gives each size a host and a data
 * folder of its own, runs LayoutTour and hands each screen to LayoutAudit; its counts add up to
 * the exit code. Bad content or a stuck game ends the run at once, leaving later sizes unchecked.
 */
using System.CommandLine;
using System.Globalization;
using Nomlings.Desktop.Fonts;
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.Layout;

namespace Nomlings.Commands;

/// <summary>
/// <c>nomlings check-layout [--sizes 540x960,1280x720,...]</c>: plays through every screen of the
/// real game headless at each window size and lists the texts and buttons that overlap, spill out
/// of their box or are cut by the edge, and where the level's path leaves the screen or lies
/// under the UI. Exit code 1 when there is any.
/// </summary>
public static class CheckLayoutCommand
{
    public const string NAME = "check-layout";
    public const int EXIT_PROBLEMS = ExitCodes.FAILED;
    public const int EXIT_STUCK = ExitCodes.FAILED;
    public const string DEFAULT_SIZES = "540x960,720x1600,1280x720,1280x1024,1920x1080,2560x1080";
    public const int MIN_SIDE = 100;
    public const int MAX_SIDE = 16384;

    public static Command Create(TextWriter output)
    {
        var sizes = new Option<string>("--sizes") { Description = "Window sizes to check, WIDTHxHEIGHT, comma-separated.", DefaultValueFactory = static _ => DEFAULT_SIZES };
        // Reports a bad list as a parse error before the action runs. The action parses the same
        // text again and relies on this check when it treats the result as not null.
        sizes.Validators.Add(static r =>
        {
            if (ParseSizes(r.GetValueOrDefault<string>() ?? "", out var error) is null)
                r.AddError(error!);
        });
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (holding configs/ and levels/); by default the one beside the executable.",
            DefaultValueFactory = static _ => new DirectoryInfo(ContentPaths.DefaultRoot),
        };
        var command = new Command(NAME, "Lay out every screen headless at each window size and list overlapping or cut-off text and buttons.") { sizes, content };
        command.SetAction(parse => Execute(ParseSizes(parse.GetValue(sizes)!, out _)!, parse.GetValue(content)!.FullName, output));
        return command;
    }

    /// <summary>"540x960,1280x720" as sizes; null with the reason when a size is not WIDTHxHEIGHT or out of bounds.</summary>
    public static List<(int Width, int Height)>? ParseSizes(string text, out string? error)
    {
        var sizes = new List<(int, int)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var sides = part.Split('x', 'X');
            // NumberStyles.None takes digits only, so a sign or a space within the size, as in
            // "540 x 960", is refused, and so is a number too large for an int. "1280x720x2" fails
            // on having three sides.
            if (sides.Length != 2
                || !int.TryParse(sides[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(sides[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                error = $"--sizes: \"{part}\" is not WIDTHxHEIGHT (e.g. 1280x720).";
                return null;
            }

            // Both limits are themselves allowed.
            if (w < MIN_SIDE || h < MIN_SIDE || w > MAX_SIDE || h > MAX_SIDE)
            {
                error = $"--sizes: {part} is outside {MIN_SIDE}..{MAX_SIDE} pixels a side.";
                return null;
            }

            sizes.Add((w, h));
        }

        // Reached with no sizes when the text holds only commas and blanks. Either the list or the
        // error is null, never both. Repeats are kept, so a size given twice is checked twice.
        error = sizes.Count == 0 ? "--sizes: no size given." : null;
        return sizes.Count == 0 ? null : sizes;
    }

    private static int Execute(List<(int Width, int Height)> sizes, string contentRoot, TextWriter output)
    {
        // Made once and shared, as the fonts depend on the content folder and not on the window
        // size.
        var measure = new FontMetrics(contentRoot);
        if (!measure.IsExact)
            output.WriteLine("check-layout: no font file found; text widths are estimated.");
        var total = 0;
        foreach (var (width, height) in sizes)
        {
            int found;
            try
            {
                found = Check(width, height, contentRoot, measure, output);
            }
            catch (Exception e) when (e is ContentException or UIConfigException)
            {
                output.WriteLine($"check-layout: bad content: {e.Message}");
                return NomlingsCli.EXIT_BAD_CONTENT;
            }
            catch (AutoplayStuckException e)
            {
                // What earlier sizes printed stands, but the closing total is left out, as the
                // check is incomplete.
                output.WriteLine($"check-layout {width}x{height}: stuck: {e.Message}");
                return EXIT_STUCK;
            }

            total += found;
        }

        output.WriteLine(total == 0 ? $"check-layout: {sizes.Count} size(s), no problems." : $"check-layout: {total} problem(s).");
        return total == 0 ? 0 : EXIT_PROBLEMS;
    }

    private static int Check(int width, int height, string contentRoot, ITextMeasure measure, TextWriter output)
    {
        // A new folder for each size, so that progress saved while touring one size cannot change
        // the screens of the next.
        var data = Directory.CreateTempSubdirectory("nomlings-layout-").FullName;
        try
        {
            using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
            var engine = host.Engine;
            engine.MakeCurrent();
            engine.Ports.UseDesktopDefaults(engine.Log, data);
            // Set after the desktop defaults so that these two are the ones in force: the tour
            // then neither depends on a connection nor opens a browser.
            engine.Ports.Set<INetworkProbe>(new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Succeed });
            engine.Ports.Set<IBrowserOpener>(new RecordingBrowserOpener());
            // The same seed for every size, so differences between sizes come from the layout and
            // not from chance.
            AutoplayRunner.FixRandomness(engine, 1);
            // The boot is handed over as a callback, so the tour itself decides when the game
            // starts.
            var screens = new LayoutTour(host, measure).Run(e => NomlingsGame.Boot(e, contentRoot, new()));

            var found = 0;
            foreach (var screen in screens)
            {
                var problems = LayoutAudit.Problems(screen);
                // A screen without a path has no bounds to work out, so its line ends after the
                // problem count.
                var path = screen.Path.Count > 0 ? $"; path {Bounds(LayoutAudit.PathBounds(screen.Path))}" : "";
                output.WriteLine($"{width}x{height} {screen.Name}: {screen.Items.Count} items, {(problems.Count == 0 ? "ok" : $"{problems.Count} problem(s)")}{path}");
                foreach (var p in problems)
                    output.WriteLine("  " + p);
                found += problems.Count;
            }

            return found;
        }
        finally
        {
            try
            {
                // The host is declared inside the try block, so it is disposed before this runs
                // and the game has shut down when its folder is deleted.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind harms nothing.
            }
        }
    }

    /// <summary>
    /// Rounds to whole pixels for reading only; the audit works on the unrounded values.
    /// </summary>
    private static string Bounds(PixelRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"x {r.X:0}..{r.XMax:0}, y {r.Y:0}..{r.YMax:0}");
}
