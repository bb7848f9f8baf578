/*
 * Records game sessions to replay files and runs the command line on them, checking exit codes,
 * output and error text. Most cases get a recording from Autoplayed and pass it, or an altered
 * copy, to Cli, which runs the program inside the test process. Altered copies are made by reading
 * the tape, changing one part and writing it back. One test records with its own host to get
 * uneven input, and another starts a separate process because it depends on the environment. Files
 * live in a folder that belongs to the test and is deleted after it.
 */
using Nomlings.Commands;
using Nomlings.Desktop;
using Nomlings.Engine;
using Nomlings.Tests.Game.World;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Scenes;

namespace Nomlings.Tests.EndToEnd;

/// <summary>Sessions recorded on the real game and played back with <c>nomlings replay</c>.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nomlings-replay-").FullName;

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why file calls are written out in
    /// full.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Own writers take the place of the console, so output and errors can be checked apart and
    /// nothing is shared between runs.
    /// </summary>
    private static (int Code, string Output, string Error) Cli(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = NomlingsCli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Two rounds recorded by autoplay, shared by the cases that only read it.</summary>
    private string Autoplayed()
    {
        // Each call records anew into the folder of the running test, so a test may alter or
        // damage the result without touching another's.
        var path = File("autoplay.nomreplay");
        var (code, output, error) = Cli("autoplay", "--rounds", "2", "--seed", "5", "--record", path);
        Assert.True(code == 0, output + error);
        Assert.Contains($"autoplay: session recorded to {path}", output, StringComparison.Ordinal);
        return path;
    }

    [Fact]
    public void An_autoplay_session_plays_back_headless_round_for_round_and_verifies()
    {
        var (code, output, error) = Cli("replay", Autoplayed(), "--verify");

        Assert.True(code == 0, output + error);
        // The report is checked line by line: a header, one line per round, then the two closing
        // lines.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("replay: autoplay.nomreplay: ", lines[0], StringComparison.Ordinal);
        Assert.Matches("^round 1: level 1 \"Meadow Bend\" at difficulty 0: win after \\d+ s \\(frame \\d+\\)$", lines[1]);
        Assert.Matches("^round 2: level 2 \"Creek Turn\" at difficulty 0: win after \\d+ s", lines[2]);
        Assert.Equal("replay: 2 round(s) finished", lines[3]);
        // Four events for two rounds: a level_start and a level_finish for each.
        Assert.Equal("replay: verified, the 4 analytics events match the recording", lines[4]);
    }

    [Fact]
    public void A_session_with_uneven_frames_a_resize_and_a_cancel_reproduces_exactly()
    {
        // What a window session brings that autoplay does not: frames that vary, a new screen size,
        // a focus loss that calls a press off, a key and a resting pointer.
        var path = File("window-like.nomreplay");
        // The block ends before the replay runs, so the recording game is disposed before a second
        // one boots.
        using (var host = new HeadlessHost(3))
        {
            var engine = host.Engine;
            engine.Ports.UseTestFakes().Network.WhenEmpty = ScriptedProbeStep.Succeed;
            engine.Ports.Get<IPreferenceStore>().SetInt("TutorCompleted", 1);
            var options = new MainSceneOptions();
            // Recording starts before Boot, so the tape also holds the frames of the start. The 3
            // is the same one the host was made with, and a replay has to begin from the same
            // state to match.
            using var recorder = SessionFiles.StartRecording(engine, 3, ContentFolder.Shipped, options, clockSeed: 9);
            NomlingsGame.Boot(engine, ContentFolder.Shipped, options);
            using var runner = new AutoplayRunner(host, new NomlingBot(engine));
            runner.PlayRound();
            // An uneven frame length that the second round also runs with, so the replay must use
            // the recorded times and not a fixed rate.
            host.FrameSeconds = 0.021337;
            engine.Screen.SetSize(720, 1280);
            var pointer = PointerEventSystem.Of(engine);
            pointer.Hover(new(100, 200));
            host.Engine.RunFrame(0.05);
            pointer.Press(new(360, 640));
            host.Engine.RunFrame(0.004);
            // Focus goes while the press is still down, and the cancel then ends that press
            // without a release.
            ApplicationFocus.Of(engine).Focused.Value = false;
            pointer.CancelAll();
            KeyboardInput.Of(engine).Press(Key.M);
            host.Engine.RunFrame(0.1);
            ApplicationFocus.Of(engine).Focused.Value = true;
            host.Engine.RunFrame(0.02);
            runner.PlayRound();
            System.IO.File.WriteAllBytes(path, recorder.ToBytes());
            // These checks make sure the unusual input really reached the tape. Without them the
            // replay could verify while covering nothing new.
            Assert.Contains(recorder.Tape.Events, static e => e.Kind == TapeEventKind.Screen && e.A == 720);
            Assert.Contains(recorder.Tape.Events, static e => e.Pointer.Action == PointerAction.Cancel);
            Assert.Contains(recorder.Tape.Events, static e => e.Kind == TapeEventKind.Key);
            // One event for losing the focus and one for getting it back.
            Assert.Equal(2, recorder.Tape.Events.Count(static e => e.Kind == TapeEventKind.Focus));
            Assert.True(recorder.Tape.Frames.Count > 3);
        }

        var (code, output, error) = Cli("replay", path, "--verify");

        Assert.True(code == 0, output + error);
        Assert.Contains("replay: 2 round(s) finished", output, StringComparison.Ordinal);
        Assert.Contains("verified", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_content_or_another_build_is_refused_naming_what_differs_unless_forced()
    {
        var path = Autoplayed();
        using var content = ContentFolder.CopyOfShipped();
        var level = Path.Combine(content.Levels, "level02.json");
        // A trailing space leaves the JSON's meaning alone but changes the file's bytes, and that
        // is enough for a refusal.
        System.IO.File.AppendAllText(level, " ");

        var refused = Cli("replay", path, "--content", content.Root);
        // Forced without --verify: the aim is only that it plays to the end with a warning.
        var forced = Cli("replay", path, "--content", content.Root, "--force");

        Assert.Equal(2, refused.Code);
        Assert.Contains("autoplay.nomreplay is refused, it was recorded elsewhere: content: levels/level02.json (changed) (--force plays it anyway)", refused.Error, StringComparison.Ordinal);
        Assert.Equal("", refused.Output);
        Assert.Equal(0, forced.Code);
        Assert.Contains("warning: autoplay.nomreplay was recorded elsewhere", forced.Error, StringComparison.Ordinal);
        Assert.Contains("replay: 2 round(s) finished", forced.Output, StringComparison.Ordinal);

        // The skill profiles steer only the balance simulator: changing them refuses nothing.
        using var profiles = ContentFolder.CopyOfShipped();
        System.IO.File.AppendAllText(Path.Combine(profiles.Configs, "profiles.json"), " ");
        var same = Cli("replay", path, "--content", profiles.Root, "--verify");
        // Empty error text matters as much as the code, since a warning about the profiles would
        // appear there.
        Assert.Equal((0, ""), (same.Code, same.Error));

        var tape = TapeFile.Read(System.IO.File.ReadAllBytes(path));
        // Only the header's version differs from this build, and the content is the shipped one,
        // so the refusal can come from the version alone. Events are not copied, as the tape is
        // turned down before it plays.
        var older = new SessionTape(tape.Header with { GameVersion = "0.9.0+old" });
        older.Frames.AddRange(tape.Frames);
        System.IO.File.WriteAllBytes(File("old.nomreplay"), TapeFile.Write(older));
        var version = Cli("replay", File("old.nomreplay"));
        Assert.Equal(2, version.Code);
        Assert.Contains($"game version: recorded with 0.9.0+old, this is {SessionFiles.GameVersion}", version.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Verify_names_the_first_analytics_event_that_differs_and_exits_with_1()
    {
        var tape = TapeFile.Read(System.IO.File.ReadAllBytes(Autoplayed()));
        var changed = new SessionTape(tape.Header);
        changed.Frames.AddRange(tape.Frames);
        changed.Events.AddRange(tape.Events);
        changed.Analytics.AddRange(tape.Analytics);
        // Index 1 is the second event, the finish of the first round, and the message counts from
        // 1, so it is named event 2. The replay still wins, so the recorded "lose" cannot match.
        changed.Analytics[1] = changed.Analytics[1] with { Line = changed.Analytics[1].Line.Replace("\"win\"", "\"lose\"", StringComparison.Ordinal) };
        System.IO.File.WriteAllBytes(File("changed.nomreplay"), TapeFile.Write(changed));

        var (code, _, error) = Cli("replay", File("changed.nomreplay"), "--verify");

        Assert.Equal(1, code);
        Assert.Contains("changed.nomreplay does not verify: analytics event 2 differs: recorded frame", error, StringComparison.Ordinal);
        Assert.Contains("\"result\":\"lose\"", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, "is refused: byte 0: not a Nomlings replay")]
    [InlineData(100, "is refused: byte ")]
    public void A_damaged_or_missing_file_is_refused_with_exit_2_and_no_stack_trace(int cut, string expected)
    {
        var bytes = System.IO.File.ReadAllBytes(Autoplayed());
        // A cut of 0 stands for a file that was never a replay. Any other value keeps that many
        // bytes of a real one, so 100 leaves a true beginning that stops short.
        System.IO.File.WriteAllBytes(File("cut.nomreplay"), cut == 0 ? "hello"u8.ToArray() : bytes[..cut]);

        var damaged = Cli("replay", File("cut.nomreplay"), "--verify");
        var missing = Cli("replay", File("nowhere.nomreplay"));

        Assert.Equal(2, damaged.Code);
        Assert.Contains(expected, damaged.Error, StringComparison.Ordinal);
        // .NET starts its stack trace lines with this text, so finding it would mean an exception
        // was printed raw.
        Assert.DoesNotContain("   at ", damaged.Error, StringComparison.Ordinal);
        Assert.NotEqual(0, missing.Code);
        Assert.DoesNotContain("   at ", missing.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a folder", "can't be read: it is a folder, not a replay file")]
    [InlineData("a named pipe", "is refused: byte 0: not a Nomlings replay")] // opened, it waited for a writer for ever
    [InlineData("the zero device", "is refused: byte 0: not a Nomlings replay")] // read, it filled the memory before an OutOfMemoryException
    [InlineData("65 MB", "is refused: byte 0: 68157440 bytes, more than the 64 MB a replay may hold")]
    public void What_is_not_a_replay_file_is_refused_at_once_with_exit_2(string what, string expected)
    {
        var path = File("not-a-replay");
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a named pipe":
                // mkfifo and the device path are used on Linux only; elsewhere the case ends here
                // and passes without checking anything.
                if (!OperatingSystem.IsLinux())
                    return;
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case "the zero device":
                if (!OperatingSystem.IsLinux())
                    return;
                path = "/dev/zero";
                break;
            default:
                // Setting the length gives the size without writing the data: 65 shifted by 20
                // bits is 68157440 bytes, the number in the expected message and one megabyte over
                // the limit.
                using (var sparse = System.IO.File.Create(path))
                    sparse.SetLength(65L << 20);
                break;
        }

        var (code, output, error) = Cli("replay", path);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Single also demands that the refusal is one line of error text, with nothing before or
        // after it.
        Assert.Contains(expected, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_session_that_cannot_be_written_is_named_on_stderr_and_fails_the_run()
    {
        // Under a plain file no folder can be made: the write fails as on a full or read-only disk.
        var blocker = File("a-file");
        System.IO.File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "session.nomreplay");

        var (code, output, error) = Cli("autoplay", "--rounds", "1", "--record", path);

        // It was an "unexpected error" with a log file to read.
        Assert.Equal(ExitCodes.FAILED, code);
        Assert.Contains($"autoplay: the session could not be written to {path}: ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("unexpected", error, StringComparison.Ordinal);
        Assert.DoesNotContain("session recorded", output, StringComparison.Ordinal);

        // The window's --record: the line went to stdout and the run still ended with 0.
        using var host = new HeadlessHost();
        var (windowOutput, windowError) = (new StringWriter(), new StringWriter());
        var recording = new WindowRecording(path, _folder, windowOutput, clockSeed: 1, error: windowError);
        recording.Start(host.Engine, new GameLaunch { DataDirectory = _folder });
        // Finish reports the failed write by returning false, and the message must go to the error
        // writer while the normal output stays empty.
        Assert.False(recording.Finish(host.Engine));
        Assert.Equal("", windowOutput.ToString());
        Assert.StartsWith($"nomlings: the session could not be written to {path}: ", windowError.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Playing_back_in_the_window_without_a_display_says_so_and_exits_with_3()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var replay = Autoplayed();

        // Run as a program of its own: the display is the process's environment. It ended with 2, saying nothing.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "nomlings.dll"), "replay", replay, "--window"])
            start.ArgumentList.Add(arg);
        // Both variables go, because either of them could lead to a display on the machine that
        // runs the test.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(start)!;
        // Reading of the error stream starts before the output is awaited. Left unread, a full
        // error pipe could block the child, and the output would then never end.
        var error = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        // Cancels the wait for the exit after a minute, so a process that hangs there fails the
        // test.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(guard.Token);

        Assert.Equal(3, process.ExitCode);
        Assert.Contains("nomlings replay: cannot open the game's window: no display to open a window on", await error, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
