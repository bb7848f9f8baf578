using System.Diagnostics;
using Nomlings.Bench;

// Release-mode benchmarks. Figures go to stdout; run with: dotnet run -c Release --project bench [name]
// The window bench needs a display: xvfb-run -a dotnet run -c Release --project bench window
if (args is [WindowBench.CHILD, .. var part])
    return WindowBench.RunChild(part);
if (args is [ContentLoadBench.CHILD])
    return ContentLoadBench.RunChild();

var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["loop"] = FrameLoopBench.Run,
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
