using System.Diagnostics;
using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Scenes;

namespace Nomlings.Bench;

/// <summary>
/// The real game on the headless host, played by the bot from the menu through many rounds:
/// microseconds and bytes of every frame, split into frames with a Nomling held (dragging), the
/// rest of a round (walking) and the menus in between; the first round of the process on its
/// own (it pays for the JIT); and the managed heap after a full collection at a few rounds.
/// </summary>
internal static class RoundBench
{
    private enum Phase
    {
        Menu,
        Walking,
        Dragging,
    }

    /// <summary>Frames of each phase, after the first round.</summary>
    private sealed class Split(int capacity)
    {
        // Sized up front: lists doubling as they fill would put the bench's own arrays on the
        // large-object heap, which the game's collection at every level load compacts.
        public readonly List<double> Us = new(capacity);
        public readonly List<long> Bytes = new(capacity);

        public string Summary()
        {
            if (Us.Count == 0)
                return "no frames";
            var zero = Bytes.Count(b => b == 0) * 100.0 / Bytes.Count;
            var sorted = Us.Order().ToArray();
            var p99 = sorted[(int)(sorted.Length * 0.99)];
            // The rare costly frames (loads, spawns, merges, collections) carry much of the mean.
            var tail = sorted.Where(us => us >= p99).Sum() * 100.0 / sorted.Sum();
            return string.Create(CultureInfo.InvariantCulture,
                $"{Median(Us),7:F2} us median, {Us.Average(),7:F2} us mean, p99 {p99,7:F1} us, {tail,4:F0} % of the time in the slowest 1 %, {Median(Bytes),6} B median, {Bytes.Max(),7} B max, {zero,5:F1} % of frames at 0 B ({Us.Count} frames)");
        }
    }

    /// <summary>When set, records what the rounds after the first allocate.</summary>
    public static AllocationSampler? Sampler { get; set; }

    public static void Run() => Run(60);

    public static void Run(int rounds) => Run(rounds, heapRounds: [], record: true);

    /// <summary>The heap watch: many rounds, the heap after a full collection at a few of them.</summary>
    /// <remarks>Keeps no figures per frame, which would grow the heap it watches.</remarks>
    public static void RunHeap() => Run(rounds: 1000, heapRounds: [2, 10, 100, 250, 500, 1000], record: false);

    private static void Run(int rounds, int[] heapRounds, bool record)
    {
        var process = Stopwatch.StartNew();
        var data = Directory.CreateTempSubdirectory("nomlings-bench-round-").FullName;
        try
        {
            using var host = new HeadlessHost(7);
            // Online, and keeping no log of its calls (a recording fake would grow the heap watched here).
            var engine = BenchGame.Boot(host, data, new BenchGame.AlwaysOnline(), tutorialDone: false);

            var bot = new NomlingBot(engine, BotMode.Idle);
            // A round is about 1,500 frames, most of them walking.
            var capacity = record ? (rounds + 1) * 2000 : 0;
            var splits = new Dictionary<Phase, Split> { [Phase.Menu] = new(capacity / 10), [Phase.Walking] = new(capacity), [Phase.Dragging] = new(capacity / 2) };
            var inRound = false;
            var measuring = false;
            var phase = Phase.Menu;
            var roundStart = 0L;
            var roundMs = new List<double>(rounds);
            var gameSeconds = 0.0;
            var wallSeconds = 0.0;
            var framesInRounds = 0L;
            var subscribed = false;
            // For a sampling profiler: each measured frame's end, length and phase, written at the end.
            var phaseLogPath = Environment.GetEnvironmentVariable("NOMLINGS_BENCH_PHASE_LOG");
            var phaseLog = phaseLogPath is null ? null : new List<(long End, double Us, Phase Phase)>(1 << 20);

            FrameMeter.Install(engine, (us, bytes) =>
            {
                if (!subscribed && Managers.Resolve<MGame>() is { } game)
                {
                    subscribed = true;
                    game.OnRoundStarted.Subscribe(_ => inRound = true);
                    game.OnRoundFinished.Subscribe(_ => inRound = false);
                }

                if (measuring && record)
                {
                    var split = splits[phase];
                    split.Us.Add(us);
                    split.Bytes.Add(bytes);
                    phaseLog?.Add((Stopwatch.GetTimestamp(), us, phase));
                }

                phase = !inRound ? Phase.Menu : bot.IsGestureInProgress ? Phase.Dragging : Phase.Walking;
            });

            using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = BotMode.Merge });
            var first = 0.0;
            double? firstRound = null;
            var jitMs = 0.0;
            var jitMethods = 0L;
            var heap = new List<(int Round, long Bytes)>();
            var gcPause = TimeSpan.Zero;
            var gcCounts = (Gen0: 0, Gen1: 0, Gen2: 0);
            var fragmented = new List<long>();
            // The heap after every round from the second, with the level in place then: a level's path
            // and dressing alone differ by some 40 kB, so growth is read between rounds of one level.
            var perRound = heapRounds.Length > 0 ? new (long Bytes, string? Level, int Threads)[rounds + 1] : null;
            roundStart = Stopwatch.GetTimestamp();
            var gameStart = engine.Clock.RealtimeSinceStartup;
            // The first round's share before a player could press play: the loading screen and the menu coming up.
            runner.WaitForMainMenu();
            var menuMs = Stopwatch.GetElapsedTime(roundStart).TotalMilliseconds;
            for (var i = 1; i <= rounds; i++)
            {
                var round = runner.PlayRound();
                var ms = Stopwatch.GetElapsedTime(roundStart).TotalMilliseconds;
                if (i == 1)
                {
                    first = process.Elapsed.TotalMilliseconds;
                    firstRound = ms;
                    jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
                    jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
                    measuring = true;
                    gcPause = GC.GetTotalPauseDuration();
                    gcCounts = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                    if (Sampler is not null)
                        Sampler.Recording = true;
                }
                else
                {
                    roundMs.Add(ms);
                    wallSeconds += ms / 1000.0;
                    gameSeconds += engine.Clock.RealtimeSinceStartup - gameStart;
                }

                if (perRound is not null && i >= heapRounds[0])
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    perRound[i] = (GC.GetTotalMemory(forceFullCollection: true), LevelInPlace(), ThreadPool.ThreadCount);
                    if (Array.IndexOf(heapRounds, i) >= 0)
                    {
                        heap.Add((i, perRound[i].Bytes));
                        fragmented.Add(GC.GetGCMemoryInfo(GCKind.FullBlocking).FragmentedBytes);
                    }
                }

                framesInRounds = splits.Values.Sum(s => s.Us.Count);
                roundStart = Stopwatch.GetTimestamp();
                gameStart = engine.Clock.RealtimeSinceStartup;
                _ = round;
            }

            if (phaseLogPath is not null && phaseLog is not null)
                File.WriteAllLines(phaseLogPath, phaseLog.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.End * (1e9 / Stopwatch.Frequency):F0} {f.Us * 1e3:F0} {f.Phase}")));
            var frameSeconds = splits.Values.Sum(s => s.Us.Sum()) / 1e6;
            var us = frameSeconds * 1e6 / Math.Max(1, framesInRounds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: first round {firstRound:F0} ms ({first:F0} ms from the bench's start, {jitMs:F0} ms of it compiling {jitMethods} methods; the main menu up after {menuMs:F0} ms of it); later rounds median {Median(roundMs):F1} ms"));
            if (record)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: rounds 2-{rounds}: {gameSeconds / frameSeconds:F0}x real time in the game's frames, {us:F2} us per frame over {framesInRounds} frames; {gameSeconds / wallSeconds:F0}x with the bot's steps"));
                foreach (var (name, split) in splits)
                    Console.WriteLine($"round: {name,-8} {split.Summary()}");
                // Collections the game asks for at each level load count here as gen2.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: collections in rounds 2-{rounds}: {GC.CollectionCount(0) - gcCounts.Gen0} gen0, {GC.CollectionCount(1) - gcCounts.Gen1} gen1, {GC.CollectionCount(2) - gcCounts.Gen2} gen2, {(GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds:F1} ms paused; large-object heap {GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo[3].SizeAfterBytes / 1e3:F0} kB, {GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo[3].FragmentationAfterBytes / 1e3:F0} kB of it free after the last full collection"));
            }
            for (var h = 0; h < heap.Count; h++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: heap after round {heap[h].Round,4}: {heap[h].Bytes / 1e6:F3} MB, of which {fragmented[h] / 1e3:F1} kB free space between objects; level {perRound![heap[h].Round].Level}, {perRound[heap[h].Round].Threads} pool threads"));
            if (heap.Count > 1)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: heap {heap[0].Round} -> {heap[^1].Round}: {(heap[^1].Bytes - heap[0].Bytes) * 100.0 / heap[0].Bytes:+0.00;-0.00} %, {(heap[^1].Bytes - heap[0].Bytes) / (double)(heap[^1].Round - heap[0].Round):F0} B a round"));
            if (perRound is not null)
                PrintSameLevelGrowth(perRound, heapRounds[0], rounds);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The level's name, read in a frame of its own: a reference left in the bench's frame would keep a destroyed level alive through the next round's sample.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? LevelInPlace() => Managers.Resolve<MWorld>()?.CurrentLevel.Value?.GameObject.Name;

    /// <summary>
    /// The heap on one level, its first round against its last: over the whole watch, and within
    /// each stretch of rounds with the same number of pool threads alive (those the start-up's
    /// parallel work made hold a few kB each until they retire, some 20 s after it).
    /// </summary>
    private static void PrintSameLevelGrowth((long Bytes, string? Level, int Threads)[] perRound, int from, int to)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: heap on one level, rounds {from}-{to}: {LargestChange(perRound, from, to)}"));
        for (var start = from; start <= to;)
        {
            var end = start;
            while (end < to && perRound[end + 1].Threads == perRound[start].Threads)
                end++;
            if (end - start >= 100)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round: heap on one level, rounds {start}-{end} ({perRound[start].Threads} pool threads): {LargestChange(perRound, start, end)}"));
            start = end + 1;
        }
    }

    /// <summary>Of the levels played in the first tenth of the rounds and again in the last tenth, the largest change between the two.</summary>
    private static string LargestChange((long Bytes, string? Level, int Threads)[] perRound, int from, int to)
    {
        var span = Math.Max(1, (to - from) / 10);
        var worst = (Change: 0.0, Level: (string?)null, First: 0, Last: 0);
        foreach (var level in perRound[from..(from + span + 1)].Select(r => r.Level).Where(l => l is not null).Distinct())
        {
            var first = Array.FindIndex(perRound, from, r => r.Level == level);
            var last = Array.FindLastIndex(perRound, to, to - from + 1, r => r.Level == level);
            if (last < to - span)
                continue;
            var change = (perRound[last].Bytes - perRound[first].Bytes) * 100.0 / perRound[first].Bytes;
            if (worst.Level is null || Math.Abs(change) > Math.Abs(worst.Change))
                worst = (change, level, first, last);
        }

        return worst.Level is null
            ? "no level played at both ends"
            : string.Create(CultureInfo.InvariantCulture, $"largest change {worst.Change:+0.00;-0.00} % ({worst.Level}, round {worst.First} -> {worst.Last})");
    }

    private static double Median(List<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);

    private static long Median(List<long> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);
}
