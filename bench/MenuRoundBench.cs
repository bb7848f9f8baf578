using System.Diagnostics;
using System.Globalization;
using Tandelo.Bot;

namespace Nomlings.Bench;

/// <summary>
/// A process's first round as a player meets it: the game boots, the main menu comes up, the
/// player sits in it for a while (the bench sleeps, as the window's thread mostly waits for the
/// screen), then presses play. Times the round from the press back to the menu, with the window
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
            // What the menu's time costs the game's thread: the collections a warm-up's allocations bring stop it too.
            var (gcs, paused) = (GC.CollectionCount(0), GC.GetTotalPauseDuration());
            Thread.Sleep(TimeSpan.FromSeconds(menuSeconds));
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
                $"menu-round: first round {roundMs:F0} ms from play to the menu again, {jitMs:F0} ms of it compiling {jitMethods} methods on the game's thread (menu up after {menuAt:F0} ms, {menuSeconds:0.##} s in it, {warm} when play was pressed, {gcs} collections paused the game {paused.TotalMilliseconds:F1} ms meanwhile)"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
