/*
 * Plays one full round in a real window while it is being taped, then feeds the tape to the replay
 * command and expects it to verify. The test builds the engine, the recording and the host, and
 * hands the iterator Script to a FrameScript, which boots the game and steps it frame by frame.
 * Script and the waits share _engine and _bot, so both must be set before the first wait runs. The
 * two theory cases differ only in what starts the tape and where its path comes from.
 */
using System.Collections;
using Nomlings.Commands;
using Nomlings.Desktop;
using Nomlings.Engine;
using Nomlings.Tests.Engine.Rendering.Window;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Raylib_cs;
using Tandelo.Bot;
using Tandelo.UI;

namespace Nomlings.Tests.Window;

/// <summary>
/// Sessions recorded in the window, by F10 and by --record, played back headless with
/// <c>nomlings replay --verify</c>: what the window taped must reproduce off screen.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class RecordingWindowTests : IDisposable
{
    private const string F10_LINE = "nomlings: recording the session to ";

    private readonly string _data = Directory.CreateTempSubdirectory("nomlings-recording-window-").FullName;
    private readonly StringWriter _output = new();
    private GameEngine? _engine;
    private NomlingBot? _bot;

    [WindowTheory]
    [InlineData("F10")]
    [InlineData("--record")]
    public void A_window_session_recorded_by_F10_or_record_replays_headless_and_verifies(string how)
    {
        File.WriteAllText(Path.Combine(_data, "preferences.json"), """{ "TutorCompleted": { "int": 1 } }""");
        // A null path is what marks the F10 case from here on: it decides whether the script
        // presses the key and which assertions run below.
        var recordPath = how == "--record" ? Path.Combine(_data, "window.nomreplay") : null;
        using var engine = new GameEngine();
        _engine = engine;
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var launch = new GameLaunch { DataDirectory = _data };
        launch.SetPorts(engine);
        var recording = new WindowRecording(recordPath, _data, _output, RepeatableWindow.SEED);
        var host = recording.Host(engine, RepeatableWindow.Options(540, 960));
        int code;
        try
        {
            code = new FrameScript(host).Run(e =>
            {
                // The recording's boot step wraps the launch and must come before the bot, which
                // is built on the booted engine.
                recording.Booting(launch)(e);
                _bot = new NomlingBot(e, BotMode.Idle);
            }, Script(host, pressF10: recordPath is null));
        }
        finally
        {
            // Runs even when the script throws, and before any assertion, so the output and the
            // file checked below are in their final state.
            recording.Finish(engine);
        }

        Assert.Equal(0, code);
        Assert.Empty(log.Messages(LogLevel.Error));
        var lines = _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var named = lines.Where(static l => l.StartsWith(F10_LINE, StringComparison.Ordinal)).ToList();
        string replay;
        if (recordPath is null)
        {
            // One line names the file, in the data folder's replays/; the second F10 wrote it.
            Assert.Single(named);
            replay = F10File();
            Assert.Equal(Path.Combine(_data, "replays"), Path.GetDirectoryName(replay));
            Assert.Single(Directory.GetFiles(Path.Combine(_data, "replays")));
        }
        else
        {
            // With a path given up front, no F10 line may be printed and no replays folder may
            // appear.
            Assert.Empty(named);
            Assert.False(Directory.Exists(Path.Combine(_data, "replays")));
            replay = recordPath;
        }

        Assert.True(File.Exists(replay), $"{replay} was not written; output: {_output}");
        var (played, verified) = (new StringWriter(), new StringWriter());
        var replayed = NomlingsCli.Run(["replay", replay, "--verify"], played, verified);
        Assert.True(replayed == 0, played + "\n" + verified);
        Assert.Contains("replay: 1 round(s) finished", played.ToString(), StringComparison.Ordinal);
        Assert.Matches("replay: verified, the [2-9]\\d* analytics events match the recording", played.ToString());
    }

    /// <summary>From the menu into a round the bot plays to its end, F10 pressed as it starts and again at its end.</summary>
    private IEnumerable Script(DesktopHost host, bool pressF10)
    {
        foreach (var _ in Until(() => Window is UIWMain && !Ui!.IsFadeBlocking, 30, "the main menu"))
            yield return _;
        KeyboardInput.Of(_engine!).Press(Key.Enter);
        foreach (var _ in Until(() => Window is UIWGameplay && !Ui!.IsFadeBlocking, 30, "a round"))
            yield return _;
        // Pressed before the bot is switched from Idle to Merge, so its merges fall inside the
        // tape.
        if (pressF10)
            host.PressKey(KeyboardKey.F10);
        _bot!.Mode = BotMode.Merge;
        foreach (var _ in Until(() => Window is UIWRoundEnd && !Ui!.IsFadeBlocking, 150, "the round's end"))
            yield return _;
        // With a path given, the script ends here and the file is looked for only after Finish.
        if (!pressF10)
            yield break;
        host.PressKey(KeyboardKey.F10);
        // Ten more frames let the host act on the second key press before the file is checked.
        foreach (var _ in FrameScript.Frames(10, PlayBot))
            yield return _;
        // Written by the second F10, while the window is still open.
        Assert.True(File.Exists(F10File()), $"no {F10File()} after the second F10");
    }

    private string F10File()
    {
        // Cuts the path out of the announcement: "nomlings: recording the session to
        // /d/replays/a.nomreplay (F10 stops)" gives "/d/replays/a.nomreplay". It throws if no line
        // has the prefix or the line lacks the suffix.
        var line = _output.ToString().Split('\n').First(static l => l.StartsWith(F10_LINE, StringComparison.Ordinal));
        return line[F10_LINE.Length..line.IndexOf(" (F10 stops)", StringComparison.Ordinal)];
    }

    private UIManager? Ui => Managers.Resolve<UIManager>();

    /// <summary>
    /// Null while there is no UI manager or window. The waits test the window's type first, so
    /// their Ui! is reached only when a manager exists.
    /// </summary>
    private UIWindow? Window => Ui?.CurrentWindow.CurrentValue;

    private IEnumerable Until(Func<bool> condition, double seconds, string what) =>
        FrameScript.Until(_engine!, PlayBot, condition, seconds, what, () => $"window: {Window?.GetType().Name ?? "none"}");

    /// <summary>
    /// Does nothing until the boot callback has created the bot.
    /// </summary>
    private void PlayBot() => _bot?.PlayStep();

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
