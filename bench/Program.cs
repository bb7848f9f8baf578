using System.Diagnostics;
using Nomlings.Bench;

// Release-mode benchmarks. Figures go to stdout; run with: dotnet run -c Release --project bench [name]
// The window bench needs a display: xvfb-run -a dotnet run -c Release --project bench window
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
    if (args is [_, "round"])
        RoundBench.Run();
    else
        ScaleBench.Run(args.Length > 1 ? int.Parse(args[1]) : 500);
    foreach (var (type, bytes) in sampler.Top(25))
        Console.WriteLine($"allocs: {bytes,12} B  {type}");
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
    ["loop"] = FrameLoopBench.Run,
    ["round"] = RoundBench.Run,
    ["heap"] = RoundBench.RunHeap,
    ["scale"] = ScaleBench.Run,
    ["window"] = WindowBench.Run,
    ["content"] = () => ContentLoadBench.Run(args),
};

#if DEBUG
Console.WriteLine("warning: built in Debug; figures are only meaningful with -c Release");
#endif

foreach (var (name, run) in benches)
{
    if (which != "all" && which != name)
        continue;
    var sw = Stopwatch.StartNew();
    run();
    Console.WriteLine($"[{name}] done in {sw.Elapsed.TotalSeconds:F1} s");
}

return 0;
