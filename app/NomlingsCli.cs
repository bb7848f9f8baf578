using System.CommandLine;
using System.CommandLine.Invocation;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Nomlings.Commands;
using Nomlings.Desktop;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppCore;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.Scenes;
using Tandelo.UI;

namespace Nomlings;

/// <summary>
/// The <c>nomlings</c> command line: plays the game in a window (or on the headless host), and
/// gathers the subcommands. Bad content ends the run with its file, field and reason and exit code 1;
/// a bad command line with a message and exit code 2 (see <see cref="ExitCodes"/>). Results go to
/// the output, errors and warnings to the error stream.
/// </summary>
public static class NomlingsCli
{
    public const int EXIT_BAD_CONTENT = ExitCodes.FAILED;

    /// <summary>The largest window side the command line takes, in pixels.</summary>
    public const int MAX_WINDOW_SIDE = 16384;

    /// <summary>The keys of the game, as --help and the README list them.</summary>
    public const string KEYS = """
        Keys in the window:
          Tab, Up, Down    move the focus to the next or the previous button (Shift+Tab: back)
          Enter, Space     press the focused button, else the screen's main one (PLAY, CONTINUE, Resume)
          Esc, P           pause the round, and resume it
          M                switch the sound on or off
          F11, Alt+Enter   switch fullscreen
          F12              save a screenshot under the pictures folder ($XDG_PICTURES_DIR or ~/Pictures)/nomlings
          F10              start a recording of the session; F10 again saves it under replays/ in the data folder
        """;

    /// <summary>
    /// The executable's entry: the run's log file in the user's log folder, and an exception that
    /// nothing caught written there in full, with one line on stderr naming the file.
    /// </summary>
    public static int RunProcess(string[] args)
    {
        using var logs = RunLogs.ForUser();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception crash)
                ReportCrash(crash, logs, Console.Error);
        };
        try
        {
            return Run(args, Console.Out, Console.Error, logs);
        }
        catch (Exception e)
        {
            return ReportCrash(e, logs, Console.Error);
        }
    }

    /// <summary>Writes <paramref name="crash"/> to the run's log file and one line naming the file to <paramref name="error"/>.</summary>
    public static int ReportCrash(Exception crash, RunLogs logs, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(crash);
        ArgumentNullException.ThrowIfNull(logs);
        ArgumentNullException.ThrowIfNull(error);
        var file = logs.File ?? logs.Open();
        file.WriteUnhandled(crash);
        var what = $"{crash.GetType().Name}: {crash.Message}".ReplaceLineEndings(" ");
        error.WriteLine(file.IsWriting
            ? $"nomlings: unexpected error ({what}); the details are in {file.Path}"
            : $"nomlings: unexpected error ({what}); no log file could be written at {file.Path}");
        return ExitCodes.FAILED;
    }

    /// <param name="logs">The run's log file; none written when null (tests, tools).</param>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null, RunLogs? logs = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        output ??= Console.Out;
        error ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window on the headless host." };
        var frames = new Option<long?>("--frames") { Description = "Quit after this many frames (headless: 60 unless given; window: run until closed)." }.Within(0, long.MaxValue);
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep the player's progress, settings and analytics in this folder (default: the user's config and data folders)." }.Folder();
        var levelInMenu = new Option<string>("--level-in-menu") { Description = "Load the next level behind the main menu.", DefaultValueFactory = _ => "on" };
        levelInMenu.AcceptOnlyFromAmong("on", "off");
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (holding configs/ and levels/); by default the one beside the executable.",
            DefaultValueFactory = static _ => new DirectoryInfo(ContentPaths.DefaultRoot),
        };
        var demo = new Option<bool>("--demo") { Description = "Show the renderer's demo scene instead of the game." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG of the window after --after-frames frames, then quit." };
        var afterFrames = new Option<int>("--after-frames") { Description = "Frames to draw before the screenshot.", DefaultValueFactory = _ => 30 }.Within(0, 1_000_000);
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => DesktopOptions.DEFAULT_WIDTH }.Within(1, MAX_WINDOW_SIDE, " pixels");
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => DesktopOptions.DEFAULT_HEIGHT }.Within(1, MAX_WINDOW_SIDE, " pixels");
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles it)." };
        var record = new Option<FileInfo?>("--record") { Description = "Write the whole session to this replay file when the window closes (F10 records into the data folder)." };
        var untilMenu = new Option<bool>("--until-menu") { Description = "Quit at the main menu's first frame, printing the seconds since the process started (start-up measurements)." };

        var root = new RootCommand("Nomlings: merge the walking Nomlings before they reach the end of the path.\n\n" + KEYS + "\n\n" + ExitCodes.HELP)
        {
            headless, frames, dataDir, levelInMenu, content, demo, screenshot, afterFrames, width, height, fullscreen, untilMenu, record,
        };
        // The game's own version, not the host process's (tests run inside another executable).
        foreach (var option in root.Options.OfType<VersionOption>())
            option.Action = new PrintVersion(output);
        root.Subcommands.Add(ValidateContentCommand.Create(output));
        root.Subcommands.Add(AutoplayCommand.Create(output, error));
        root.Subcommands.Add(CheckLayoutCommand.Create(output));
        root.Subcommands.Add(BalanceCommand.Create(output, error));
        root.Subcommands.Add(ReplayCommand.Create(output, error));

        root.SetAction(parse =>
        {
            var launch = new GameLaunch
            {
                ContentRoot = parse.GetValue(content)!.FullName,
                DataDirectory = parse.GetValue(dataDir)?.FullName,
                Scene = new MainSceneOptions { LoadLevelInMenu = parse.GetValue(levelInMenu) != "off" },
                Demo = parse.GetValue(demo),
            };
            var frameLimit = parse.GetValue(frames) ?? -1;
            var logFile = logs?.Open(launch.DataDirectory);
            if (!launch.Demo && MissingContent(launch.ContentRoot) is { } missing)
                return BadContent(error, missing, logFile);
            try
            {
                if (parse.GetValue(headless))
                    return RunHeadless(launch, frameLimit < 0 ? 60 : frameLimit, output, error, logFile);

                // A size asked for on the command line, or a screenshot, is a one-off; otherwise the window opens as it was left.
                var sizeGiven = parse.GetResult(width) is { Implicit: false } || parse.GetResult(height) is { Implicit: false };
                var remember = !sizeGiven && parse.GetValue(screenshot) is null;
                return RunWindow(launch, output, error, logFile, parse.GetValue(untilMenu), parse.GetValue(record)?.FullName, new DesktopOptions
                {
                    WindowSettingsPath = remember ? Path.Combine(launch.DataDirectory ?? DataFolders.Config(), WindowSettings.FILE_NAME) : null,
                    Width = parse.GetValue(width),
                    Height = parse.GetValue(height),
                    Fullscreen = parse.GetValue(fullscreen),
                    ContentRoot = launch.ContentRoot,
                    ScreenshotPath = parse.GetValue(screenshot)?.FullName,
                    ScreenshotAfterFrames = parse.GetValue(afterFrames),
                    MaxFrames = Math.Max(0, frameLimit),
                    MicrosecondFrames = true,
                });
            }
            catch (ContentException e)
            {
                return BadContent(error, e, logFile);
            }
        });

        return ExitCodes.Invoke(root, args, output, error);
    }

    /// <summary>Why the content folder can't be played from, before a window opens; null when it can.</summary>
    private static string? MissingContent(string root)
    {
        if (!Directory.Exists(root))
            return $"{root}: the content folder is missing (it ships beside the executable; --content DIR names another)";
        foreach (var folder in (ReadOnlySpan<string>)["configs", "levels"])
        {
            if (!Directory.Exists(Path.Combine(root, folder)))
                return $"{Path.Combine(root, folder)}: the content folder has no {folder}/ folder";
        }

        return null;
    }

    private sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(GameVersion.Text);
            return 0;
        }
    }

    private static int BadContent(TextWriter error, string problem, LogFile? logFile)
    {
        error.WriteLine($"nomlings: bad content: {problem}");
        logFile?.Write(new LogEntry(LogLevel.Error, $"bad content: {problem}", null));
        return EXIT_BAD_CONTENT;
    }

    private static int BadContent(TextWriter error, ContentException e, LogFile? logFile)
    {
        foreach (var problem in e.Problems)
            BadContent(error, problem.ToString(), logFile);
        return EXIT_BAD_CONTENT;
    }

    private static int RunWindow(GameLaunch launch, TextWriter output, TextWriter error, LogFile? logFile, bool untilMenu, string? recordPath, DesktopOptions options)
    {
        // Opening a window is a wait of a tenth of a second or more on the main thread; the boot's own CPU work goes on meanwhile.
        _ = Task.Run(launch.Prepare);
        if (!launch.Demo)
            _ = Task.Run(SessionFiles.Prepare);
        if (DisplayProbe.Problem() is { } problem)
        {
            error.WriteLine($"nomlings: cannot open the game's window: {problem}.");
            return DesktopHost.EXIT_NO_DISPLAY;
        }

        using var engine = new GameEngine();
        engine.Log.AddSink(new ConsoleLogSink(output, error));
        if (logFile is not null)
            engine.Log.AddTroubleSink(logFile);
        launch.SetPorts(engine);
        if (launch.Demo)
            return new DesktopHost(engine, options).Run(launch.Boot);

        // While the player is in the menu, a round of its own on another thread gets the code of a round compiled.
        // Native code has nothing to compile: there the first round from play is as quick without it.
        using var warmUp = RuntimeFeature.IsDynamicCodeCompiled ? MenuWarmUp.Install(engine, launch.ContentRoot) : null;

        // Every window session is taped from its boot (a few kilobytes a minute), so F10 can save it.
        var recording = new WindowRecording(recordPath, launch.DataDirectory ?? DataFolders.Data(), output, error: error);
        var host = recording.Host(engine, options);
        if (untilMenu)
        {
            var started = Process.GetCurrentProcess().StartTime;
            host.FrameDrawn += _ =>
            {
                if (Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue is not UIWMain)
                    return;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"nomlings: main menu after {(DateTime.Now - started).TotalSeconds:F3} s"));
                host.Stop();
            };
        }

        var code = ExitCodes.OK;
        try
        {
            code = host.Run(recording.Booting(launch));

            // A run for its screenshot failed when the picture was not saved (the log line says why).
            if (code == ExitCodes.OK && options.ScreenshotPath is not null && host.ScreenshotsFailed > 0)
                code = ExitCodes.FAILED;
        }
        finally
        {
            // The session asked for with --record is the run's one result: not written, the run failed.
            if (!recording.Finish(engine) && code == ExitCodes.OK)
                code = ExitCodes.FAILED;
        }

        return code;
    }

    private static int RunHeadless(GameLaunch launch, long frameCount, TextWriter output, TextWriter error, LogFile? logFile)
    {
        using var host = new HeadlessHost();
        host.Engine.Log.AddSink(new ConsoleLogSink(output, error));
        if (logFile is not null)
            host.Engine.Log.AddTroubleSink(logFile);
        launch.SetPorts(host.Engine);
        launch.Boot(host.Engine);
        for (long i = 0; i < frameCount && !host.Engine.HasQuit; i++)
            host.Step();
        output.WriteLine($"nomlings: ran {host.Frame} frames headless.");
        return 0;
    }
}
