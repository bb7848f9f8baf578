using System.Diagnostics;
using Nomlings.Bench;

// Release-mode benchmarks. Figures go to stdout; run with: dotnet run -c Release --project bench -- [name]
//   micro   BenchmarkDotNet loop and movement micro-benchmarks (µs and bytes per call); extra arguments go to it
//   round   the real game played by the bot over 60 rounds (round N: over N): µs and bytes per frame, dragging / walking / menus
//   heap    the same over 1,000 rounds, with the managed heap after a full collection along the way
//   scale   one long walking line of 100 and of 1,000 Nomlings: cost per frame and its growth
//   window  the game in a window beside a bare Raylib program (needs a display: xvfb-run -a)
//   window-ab OTHER.dll [RUNS]  the window round of this build against another build's bench, interleaved
//   content what reading the content costs at start-up
//   pause   a round walking beside the same round paused (the pause window up): µs and bytes per frame
//   statehash N [--warm-ups]  N rounds with a hash of every pose after each frame, to compare two builds
//                (--warm-ups: with the window's warm-up rounds played on another thread all along)
//   window-first-round [RUNS] [MENU]  under xvfb-run -a: the first seconds of the first round in the window after MENU s in the menu, with the warm-up and without
//   menu-round S [--no-warm-up]  the first round from play, after S seconds in the main menu (with the window's warm-up round)
//   balance the balance simulator's rounds on one thread: ms and bytes of a round and of its set-up
// "all" (the default) runs every one but heap.
if (args is [WindowBench.CHILD, .. var part])
    return WindowBench.RunChild(part);
if (args is [ContentLoadBench.CHILD])
    return ContentLoadBench.RunChild();

if (args is ["allocs", ..])
{
    // What the measured frames of the scaling bench allocate, by type (sampled).
    using var sampler = new AllocationSampler();
    ScaleBench.Sampler = sampler;
    RoundBench.Sampler = sampler;
    BalanceBench.Sampler = sampler;
    if (args is [_, "round"])
        RoundBench.Run();
    else if (args is [_, "balance"])
        BalanceBench.Run();
    else
        ScaleBench.Run(args.Length > 1 ? int.Parse(args[1]) : 500);
    foreach (var (type, bytes) in sampler.Top(60))
        Console.WriteLine($"allocs: {bytes,12} B  {type}");
    return 0;
}

if (args is ["statehash", var hashRounds, .. var hashOptions])
{
    StateHash.Run(int.Parse(hashRounds, System.Globalization.CultureInfo.InvariantCulture), warmUps: hashOptions is ["--warm-ups"]);
    return 0;
}

if (args is ["window-first-round", .. var firstRoundOptions])
{
    WindowFirstRoundBench.Run(
        firstRoundOptions.Length > 0 ? int.Parse(firstRoundOptions[0], System.Globalization.CultureInfo.InvariantCulture) : 5,
        firstRoundOptions.Length > 1 ? double.Parse(firstRoundOptions[1], System.Globalization.CultureInfo.InvariantCulture) : 2);
    return 0;
}

if (args is ["menu-round", var menuSeconds, .. var menuOptions])
{
    MenuRoundBench.Run(double.Parse(menuSeconds, System.Globalization.CultureInfo.InvariantCulture), warmUp: menuOptions is not ["--no-warm-up"]);
    return 0;
}

if (args is ["window-ab", var other, ..])
{
    WindowBench.Compare(other, args.Length > 2 ? int.Parse(args[2]) : 5);
    return 0;
}

if (args is ["round", var roundCount])
{
    RoundBench.Run(int.Parse(roundCount, System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}

if (args is ["scale", _, ..])
{
    ScaleBench.Run([.. args[1..].Select(int.Parse)]);
    return 0;
}

var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["micro"] = () => Nomlings.Bench.Micro.MicroBenchmarks.Run(args),
    ["round"] = RoundBench.Run,
    ["readouts"] = ReadOutsBench.Run,
    ["heap"] = RoundBench.RunHeap,
    ["scale"] = ScaleBench.Run,
    ["window"] = WindowBench.Run,
    ["content"] = () => ContentLoadBench.Run(args),
    ["pause"] = PauseBench.Run,
    ["balance"] = BalanceBench.Run,
};

#if DEBUG
Console.WriteLine("warning: built in Debug; figures are only meaningful with -c Release");
#endif

foreach (var (name, run) in benches)
{
    if (which != name && (which != "all" || name == "heap"))
        continue;
    var sw = Stopwatch.StartNew();
    run();
    Console.WriteLine($"[{name}] done in {sw.Elapsed.TotalSeconds:F1} s");
}

return 0;
