using System.Diagnostics;
using System.Globalization;
using Tandelo.Bot;

namespace Nomlings.Bench;

/// <summary>
/// A process's first round as a player meets it: the game boots, the main menu comes up, the
/// player sits in it for a while (its frames stepped at 60 Hz, the thread sleeping in between as
/// the window's waits for the screen), then presses play. Times the round from the press back to the menu, with the window
/// game's warm-up round (<see cref="MenuWarmUp"/>) or without it.
/// </summary>
internal static class MenuRoundBench
{
    public static void Run(double menuSeconds, bool warmUp)
    {
        var process = Stopwatch.StartNew();
        var data = Directory.CreateTempSubdirectory("nomlings-bench-menu-").FullName;
        try
        {
            using var host = new Engine.HeadlessHost(7);
            var engine = BenchGame.Boot(host, data, new BenchGame.AlwaysOnline(), tutorialDone: false);
            using var menuWarmUp = warmUp ? MenuWarmUp.Install(engine, Path.Combine(AppContext.BaseDirectory, "content")) : null;
            var bot = new NomlingBot(engine, BotMode.Idle);
            using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = BotMode.Merge });
            runner.WaitForMainMenu();
            var menuAt = process.Elapsed.TotalMilliseconds;
            // What the menu's time costs the game's thread: its frames, each in its slot of a 60 Hz screen, come
            // late when the warm-up takes the core; the collections the warm-up's allocations bring stop it too.
            var (gcs, paused) = (GC.CollectionCount(0), GC.GetTotalPauseDuration());
            var (menuFrames, latest) = StepMenu(host, menuSeconds);
            (gcs, paused) = (GC.CollectionCount(0) - gcs, GC.GetTotalPauseDuration() - paused);
            var warm = menuWarmUp?.Round is { } round ? $"warm-up {round.State.ToString().ToLowerInvariant()} after {round.Frames} frames" : "no warm-up";

            var jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
            var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var start = Stopwatch.GetTimestamp();
            runner.PlayRound();
            var roundMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - jitMs;
            jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menu-round: first round {roundMs:F0} ms from play to the menu again, {jitMs:F0} ms of it compiling {jitMethods} methods on the game's thread (menu up after {menuAt:F0} ms, {menuSeconds:0.##} s in it, {warm} when play was pressed; meanwhile {menuFrames} menu frames, the latest done {latest:F1} ms after its slot began, and {gcs} collections paused the game {paused.TotalMilliseconds:F1} ms)"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Menu frames for <paramref name="seconds"/>, one at the start of each slot of a 60 Hz screen, as the window steps them; the frame count and the longest from a slot's start to its frame's end, in ms.</summary>
    private static (int Frames, double LatestMs) StepMenu(Engine.HeadlessHost host, double seconds)
    {
        var slot = Stopwatch.Frequency / 60;
        var next = Stopwatch.GetTimestamp();
        var end = next + (long)(seconds * Stopwatch.Frequency);
        var frames = 0;
        var latest = 0L;
        while (next < end)
        {
            host.Step();
            frames++;
            latest = Math.Max(latest, Stopwatch.GetTimestamp() - next);
            next += slot;
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
                Thread.Sleep(wait);
        }

        return (frames, latest * 1000.0 / Stopwatch.Frequency);
    }
}
