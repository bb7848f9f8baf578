using System.CommandLine;
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Nomlings.Commands;

/// <summary>
/// <c>nomlings autoplay --rounds N [--idle] [--seed S] [--level-in-menu on|off] [--data-dir DIR]</c>:
/// plays the real game on the headless host, the bot pressing the buttons and dragging the
/// Nomlings, and prints one line per round and a summary. Progress goes to a fresh temporary
/// folder unless one is given, so a player's own is never touched. Exits with 1 when the run got
/// stuck (a round that never ends, a screen that never comes) or the content is bad; warnings,
/// errors and the reason go to the error stream.
/// </summary>
public static class AutoplayCommand
{
    public const string NAME = "autoplay";
    public const int EXIT_BAD_CONTENT = ExitCodes.FAILED;
    public const int EXIT_STUCK = ExitCodes.FAILED;

    public static bool IsRequested(string[] args) => args is [NAME, ..];

    /// <summary>Parses and runs the command; <paramref name="args"/> start with its name.</summary>
    /// <param name="error">Where warnings and errors go; the output when none.</param>
    public static int Run(string[] args, TextWriter output, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        error ??= output;
        var root = new RootCommand("Nomlings") { Create(output, error) };
        return ExitCodes.Invoke(root, args, output, error);
    }

    /// <summary>The most rounds one run plays.</summary>
    public const int MAX_ROUNDS = 100_000;

    /// <summary>The command, for a root command that gathers all of them.</summary>
    public static Command Create(TextWriter output, TextWriter error)
    {
        var rounds = new Option<int>("--rounds") { Description = "Rounds to play.", DefaultValueFactory = static _ => 1 }.Within(1, MAX_ROUNDS);
        var idle = new Option<bool>("--idle") { Description = "Let every round run out and be lost; only the tutorial's pair is merged, as the pause waits for it." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random generators.", DefaultValueFactory = static _ => 1 };
        var levelInMenu = new Option<string>("--level-in-menu") { Description = "Load the next level behind the main menu.", DefaultValueFactory = static _ => "on" };
        levelInMenu.AcceptOnlyFromAmong("on", "off");
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep progress, settings and analytics in this folder (default: a fresh temporary one, removed afterwards)." }.Folder();
        var content = new Option<DirectoryInfo>("--content")
        {
            Description = "The content folder (holding configs/ and levels/); by default the one beside the executable.",
            DefaultValueFactory = static _ => new DirectoryInfo(ContentPaths.DefaultRoot),
        };
        var record = new Option<FileInfo?>("--record") { Description = "Write the session to this replay file (play it back with 'nomlings replay')." };

        var command = new Command(NAME, "Let the bot play rounds of the real game on the headless host.") { rounds, idle, seed, levelInMenu, dataDir, content, record };
        command.SetAction(parse => Execute(
            new AutoplayRequest(
                parse.GetValue(rounds),
                parse.GetValue(idle),
                parse.GetValue(seed),
                parse.GetValue(levelInMenu) != "off",
                parse.GetValue(dataDir)?.FullName,
                parse.GetValue(content)!.FullName,
                parse.GetValue(record)?.FullName),
            output,
            error));
        return command;
    }

    private sealed record AutoplayRequest(int Rounds, bool Idle, int Seed, bool LoadLevelInMenu, string? DataDirectory, string ContentRoot, string? RecordPath);

    private static int Execute(AutoplayRequest request, TextWriter output, TextWriter error)
    {
        var temporary = request.DataDirectory is null;
        var dataDirectory = request.DataDirectory ?? Path.Combine(Path.GetTempPath(), "nomlings-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Play(request, dataDirectory, output, error);
        }
        finally
        {
            if (temporary)
                TryDelete(dataDirectory);
        }
    }

    private static int Play(AutoplayRequest request, string dataDirectory, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(request.Seed);
        var engine = host.Engine;
        engine.MakeCurrent();

        // The game's own chatter (analytics lines, registrations) would drown the rounds; trouble is shown.
        var log = new TroubleLogSink(error);
        engine.Log.AddSink(log);
        engine.Ports.UseDesktopDefaults(engine.Log, dataDirectory);

        // Nothing of a bot's run goes out to the network or the browser.
        engine.Ports.Set<INetworkProbe>(new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Succeed });
        engine.Ports.Set<IBrowserOpener>(new RecordingBrowserOpener());
        AutoplayRunner.FixRandomness(engine, request.Seed);

        output.WriteLine($"autoplay: {request.Rounds} round(s), {(request.Idle ? "idle" : "merging")}, seed {request.Seed}, level in menu {(request.LoadLevelInMenu ? "on" : "off")}, data in {dataDirectory}");
        var options = new MainSceneOptions { LoadLevelInMenu = request.LoadLevelInMenu };
        using var recorder = request.RecordPath is null ? null : SessionFiles.StartRecording(engine, request.Seed, request.ContentRoot, options, request.Seed);
        try
        {
            NomlingsGame.Boot(engine, request.ContentRoot, options);
        }
        catch (ContentException e)
        {
            foreach (var problem in e.Problems)
                error.WriteLine($"autoplay: bad content: {problem}");
            return EXIT_BAD_CONTENT;
        }

        var bot = new NomlingBot(engine, BotMode.Idle);
        using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = request.Idle ? BotMode.Idle : BotMode.Merge })
        {
            RoundPlayed = round => output.WriteLine(round.ToString()),
        };
        var report = runner.Run(request.Rounds);

        // Tearing the game down afterwards warns about every registry it takes apart; that is no news.
        engine.Log.RemoveSink(log);
        output.WriteLine(report.Summary);
        if (recorder is not null)
        {
            var bytes = recorder.ToBytes();
            if (SessionFiles.Write(request.RecordPath!, bytes) is { } problem)
            {
                error.WriteLine($"autoplay: the session could not be written to {request.RecordPath}: {problem}");
                return ExitCodes.FAILED;
            }

            output.WriteLine($"autoplay: session recorded to {request.RecordPath} ({recorder.Tape.FrameCount} frames, {bytes.Length} bytes)");
        }

        if (report.Failure is not null)
            error.WriteLine($"autoplay: stuck: {report.Failure}");
        if (log.Errors + log.Warnings > 0)
            error.WriteLine($"log: {log.Errors} error(s), {log.Warnings} warning(s)");
        return report.Completed ? 0 : EXIT_STUCK;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }

    /// <summary>Passes warnings and errors on, and counts them.</summary>
    private sealed class TroubleLogSink(TextWriter output) : ILogSink
    {
        private readonly TextWriterLogSink _writer = new(output);

        public int Errors { get; private set; }

        public int Warnings { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Info)
                return;
            if (entry.Level == LogLevel.Error)
                Errors++;
            else
                Warnings++;
            _writer.Write(entry);
        }
    }
}
