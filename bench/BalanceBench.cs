/*
 * Times three things in turn on the calling thread after a warm-up: booting a fresh host, loading
 * the content into one, and playing whole rounds. Each pass reads the clock and this thread's
 * allocation counter around its work and keeps one sample per turn. The medians are printed
 * together once the passes are over. A Sampler has to be set before Run is called, and it records
 * during the measured rounds only.
 */
using System.Diagnostics;
using System.Globalization;
using Nomlings.Engine;
using Tandelo;
using Tandelo.Balance;
using Tandelo.Scenes;

namespace Nomlings.Bench;

/// <summary>
/// The balance simulator's rounds on one thread: milliseconds and bytes of a whole round, and of
/// the set-up alone (a fresh host with the game booted), which every round pays again.
/// </summary>
internal static class BalanceBench
{
    /// <summary>When set, records what the rounds after the warm-up allocate.</summary>
    public static AllocationSampler? Sampler { get; set; }

    public static void Run() => Run(120);

    /// <summary>
    /// Needs at least one round, since Median has no element to take from an empty list.
    /// </summary>
    public static void Run(int rounds)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var profile = SkillProfiles.Load(content).First(static p => p.Name == "casual");
        // Levels cycle from 1 to 12 and the last argument rises by one after each full cycle: i =
        // 25 gives level 2 and 2. The default 120 rounds play each level ten times.
        var jobs = Enumerable.Range(0, rounds).Select(i => new BalanceJob(1 + (i % 12), profile, 0, i / 12)).ToList();

        // Warm-up: the first rounds pay for the JIT.
        foreach (var job in jobs.Take(24))
            BalanceRound.Play(job, content);

        var setupMs = new List<double>();
        var setupBytes = new List<long>();
        for (var i = 0; i < 40; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // This block closes before the readings below, so disposing of the host counts towards
            // the set-up; the load pass disposes of its host after its readings.
            using (var host = new HeadlessHost(i))
            {
                host.Engine.Ports.UseTestFakes();
                NomlingsGame.Boot(host.Engine, content, new MainSceneOptions { LoadLevelInMenu = true });
            }

            setupMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            setupBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }

        var loadMs = new List<double>();
        var loadBytes = new List<long>();
        for (var i = 0; i < 40; i++)
        {
            using var host = new HeadlessHost(i);
            host.Engine.Ports.UseTestFakes();
            NomlingsGame.RegisterTemplates(host.Engine);
            // Read once the host and templates are ready, so that neither counts towards the load.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            GameContent.Load(host.Engine, content);
            loadMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            loadBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }

        var roundMs = new List<double>();
        var roundBytes = new List<long>();
        // The collection count and pause time are running totals for the process, so the last
        // printed line subtracts these starting values.
        var collections = GC.CollectionCount(0);
        var pause = GC.GetTotalPauseDuration();
        if (Sampler is not null)
            Sampler.Recording = true;
        foreach (var job in jobs)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            BalanceRound.Play(job, content);
            roundMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            roundBytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }

        if (Sampler is not null)
            Sampler.Recording = false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: set-up (host and boot) {Median(setupMs),7:F2} ms median, {Median(setupBytes) / 1024.0,8:F0} KB median"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: content load         {Median(loadMs),7:F2} ms median, {Median(loadBytes) / 1024.0,8:F0} KB median (this thread's)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: whole round          {Median(roundMs),7:F2} ms median, {Median(roundBytes) / 1024.0,8:F0} KB median ({rounds} rounds, casual, levels 1-12, difficulty 0)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {GC.CollectionCount(0) - collections} collections, {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:F0} ms paused over the rounds"));
    }

    /// <summary>
    /// With an even count this takes the upper of the two middle values: 40 samples give index 20,
    /// the 21st smallest.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static long Median(List<long> values) => values.Order().ElementAt(values.Count / 2);
}
