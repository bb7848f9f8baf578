using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Nomlings.Desktop;
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Configs;

namespace Nomlings.Commands;

/// <summary>
/// <c>nomlings replay FILE [--verify] [--force] [--window]</c>: plays a recorded session back,
/// headless (or in the window), and prints its rounds. A file from another build or other
/// content is refused naming what differs, unless forced; a damaged one is refused with the byte
/// where it goes wrong. With --verify the analytics played back must match the recorded ones.
/// </summary>
public static class ReplayCommand
{
    public const string NAME = "replay";
    public const int EXIT_DIFFERENT = ExitCodes.FAILED;

    /// <summary>The file given can't be played: damaged, or of another build or other content.</summary>
    public const int EXIT_REFUSED = ExitCodes.USAGE;

    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A replay written by --record or F10." };
        var verify = new Option<bool>("--verify") { Description = "Compare the analytics played back with the recorded ones; exit 1 at the first difference." };
        var force = new Option<bool>("--force") { Description = "Play a session of another build or other content anyway." };
        var window = new Option<bool>("--window") { Description = "Play it back in the window." };
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (holding configs/ and levels/); by default the one beside the executable.",
            DefaultValueFactory = static _ => new DirectoryInfo(ContentPaths.DefaultRoot),
        };
        var command = new Command(NAME, "Play a recorded session back and print its rounds.") { file, verify, force, window, content };
        command.SetAction(parse => Execute(
            parse.GetValue(file)!.FullName,
            parse.GetValue(verify),
            parse.GetValue(force),
            parse.GetValue(window),
            parse.GetValue(content)!.FullName,
            output,
            error));
        return command;
    }

    /// <summary>
    /// The file's bytes. Only a file of a replay's size is opened: a device such as /dev/zero
    /// would be read until memory runs out, and a named pipe waits for a writer that may never come.
    /// </summary>
    private static byte[] ReadTape(string path)
    {
        if (Directory.Exists(path))
            throw new IOException("it is a folder, not a replay file");
        var length = new FileInfo(path).Length;
        if (length > TapeFile.MAX_FILE)
            throw new TapeFormatException(0, $"{length} bytes, more than the {TapeFile.MAX_FILE >> 20} MB a replay may hold");

        // A device or a pipe shows no size: read as the empty file it claims to be.
        return length == 0 ? [] : File.ReadAllBytes(path);
    }

    private static int Execute(string path, bool verify, bool force, bool window, string contentRoot, TextWriter output, TextWriter error)
    {
        var name = Path.GetFileName(path);
        SessionTape tape;
        try
        {
            tape = TapeFile.Read(ReadTape(path));
        }
        catch (TapeFormatException e)
        {
            error.WriteLine($"nomlings replay: {name} is refused: {e.Message}");
            return EXIT_REFUSED;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"nomlings replay: {name} can't be read: {e.Message}");
            return EXIT_REFUSED;
        }

        var differences = SessionFiles.Differences(tape.Header, contentRoot);
        if (differences.Count > 0)
        {
            var what = string.Join("; ", differences);
            if (!force)
            {
                error.WriteLine($"nomlings replay: {name} is refused, it was recorded elsewhere: {what} (--force plays it anyway)");
                return EXIT_REFUSED;
            }

            error.WriteLine($"nomlings replay: warning: {name} was recorded elsewhere, so it may play differently: {what}");
        }

        output.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "replay: {0}: {1} frames, {2:0.0} s, {3} inputs, {4} analytics events, screen {5} x {6}",
            name,
            tape.FrameCount,
            tape.Seconds,
            tape.Events.Count,
            tape.Analytics.Count,
            tape.Header.ScreenWidth,
            tape.Header.ScreenHeight));
        // As the game itself says it: without this, the window's own error went to no log and the run ended with 2.
        if (window && DisplayProbe.Problem() is { } problem)
        {
            error.WriteLine($"nomlings replay: cannot open the game's window: {problem}.");
            return DesktopHost.EXIT_NO_DISPLAY;
        }

        try
        {
            var (player, code) = window ? PlayInWindow(tape, contentRoot) : (PlayHeadless(tape, contentRoot), 0);
            if (player is null)
            {
                error.WriteLine($"nomlings replay: {name} could not be played in the window (exit {code}).");
                return code != 0 ? code : EXIT_REFUSED;
            }

            var rounds = PrintRounds(player, output);
            output.WriteLine($"replay: {rounds} round(s) finished");
            if (!verify)
                return 0;
            if (player.CompareAnalytics() is { } difference)
            {
                error.WriteLine($"nomlings replay: {name} does not verify: {difference}");
                return EXIT_DIFFERENT;
            }

            output.WriteLine($"replay: verified, the {player.Analytics.Count} analytics events match the recording");
            return 0;
        }
        catch (TapeFormatException e)
        {
            error.WriteLine($"nomlings replay: {name} is refused: {e.Message}");
            return EXIT_REFUSED;
        }
        catch (Exception e) when (e is ContentException or UIConfigException)
        {
            error.WriteLine($"nomlings replay: bad content: {e.Message}");
            return NomlingsCli.EXIT_BAD_CONTENT;
        }
    }

    private static SessionPlayer PlayHeadless(SessionTape tape, string contentRoot)
    {
        using var host = new HeadlessHost(tape.Header.EngineSeed, screenWidth: tape.Header.ScreenWidth, screenHeight: tape.Header.ScreenHeight);
        var engine = host.Engine;
        var player = Prepare(engine, tape);
        NomlingsGame.Boot(engine, contentRoot, SessionFiles.SceneOptions(tape.Header));
        while (player.Step(host))
        {
        }

        return player;
    }

    private static (SessionPlayer? Player, int Code) PlayInWindow(SessionTape tape, string contentRoot)
    {
        using var engine = new GameEngine(tape.Header.EngineSeed);
        engine.Screen.SetSize(tape.Header.ScreenWidth, tape.Header.ScreenHeight);
        SessionPlayer? player = null;
        var host = new DesktopHost(engine, new DesktopOptions
        {
            Width = tape.Header.ScreenWidth,
            Height = tape.Header.ScreenHeight,
            ContentRoot = contentRoot,
            PlaybackFrames = () => player!.TakeFrame(),
        });
        var code = host.Run(e =>
        {
            player = Prepare(e, tape);
            NomlingsGame.Boot(e, contentRoot, SessionFiles.SceneOptions(tape.Header));
        });
        return (code == 0 ? player : null, code);
    }

    /// <summary>Ports as the session had them, in memory: its stored values, no network, no browser; its seeds.</summary>
    private static SessionPlayer Prepare(GameEngine engine, SessionTape tape)
    {
        engine.MakeCurrent();
        var fakes = engine.Ports.UseTestFakes();
        SessionPreferences.Restore(tape.Header.Preferences, fakes.Preferences);
        AutoplayRunner.FixRandomness(engine, tape.Header.ClockSeed);
        return new SessionPlayer(engine, tape);
    }

    /// <summary>One line per finished round, from the "level_finish" events the playback reported.</summary>
    private static int PrintRounds(SessionPlayer player, TextWriter output)
    {
        var rounds = 0;
        foreach (var report in player.Analytics)
        {
            using var line = JsonDocument.Parse(report.Line);
            var root = line.RootElement;
            if (root.GetProperty("event").GetString() != "level_finish")
                continue;
            var p = root.GetProperty("params");
            string Text(string key) => p.TryGetProperty(key, out var v) ? v.ToString() : "?";
            output.WriteLine($"round {++rounds}: level {Text("level_number")} \"{Text("level_name")}\" at difficulty {Text("level_diff")}: {Text("result")} after {Text("time")} s (frame {report.Frame})");
        }

        return rounds;
    }
}
