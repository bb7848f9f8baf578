using System.Diagnostics;
using System.Globalization;
using Nomlings.Engine;
using Tandelo;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Nomlings.Bench;

/// <summary>
/// What reading the content costs at start-up: the first load in a fresh process (what a player
/// waits for), and a warm load. Each figure is the median over fresh processes; with
/// <c>--against DLL</c> the processes alternate with another build of this bench, so the two
/// are measured side by side on the same machine load.
/// </summary>
internal static class ContentLoadBench
{
    public const string CHILD = "content-child";
    private const int PROCESSES = 21;
    private const int WARM_LOADS = 25;

    public static void Run(string[] args)
    {
        var against = Array.IndexOf(args, "--against") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var self = typeof(ContentLoadBench).Assembly.Location;
        var runs = new Dictionary<string, List<(double Cold, double Warm)>>(StringComparer.Ordinal) { ["this build"] = [] };
        if (against is not null)
            runs[against] = [];
        for (var n = 0; n < PROCESSES; n++)
        {
            foreach (var (dll, list) in runs)
                list.Add(Child(dll == "this build" ? self : dll));
        }

        Console.WriteLine($"content load, medians of {PROCESSES} fresh processes (ms): first load in the process | warm load");
        foreach (var (name, list) in runs)
            Console.WriteLine($"  {name,-40} {Median(list.Select(static r => r.Cold)),8:F2} | {Median(list.Select(static r => r.Warm)),8:F3}");
        if (against is not null)
        {
            var (a, b) = (runs["this build"], runs[against]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ratio this/other: first {Median(a.Select(static r => r.Cold)) / Median(b.Select(static r => r.Cold)):F2}, warm {Median(a.Select(static r => r.Warm)) / Median(b.Select(static r => r.Warm)):F2}"));
        }
    }

    /// <summary>In a fresh process: the first load, then the median of warm ones; prints both.</summary>
    public static int RunChild()
    {
        using var host = new HeadlessHost();
        NomlingsGame.RegisterTemplates(host.Engine);
        var root = ContentPaths.DefaultRoot;
        var sw = Stopwatch.StartNew();
        GameContent.Load(host.Engine, root);
        var cold = sw.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (var i = 0; i < WARM_LOADS; i++)
        {
            sw.Restart();
            GameContent.Load(host.Engine, root);
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {cold} {Median(warm)}"));
        return 0;
    }

    private static (double Cold, double Warm) Child(string dll)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, WorkingDirectory = Path.GetDirectoryName(dll)! };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(CHILD);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').First(static l => l.StartsWith("RESULT ", StringComparison.Ordinal)).Split(' ');
        return (double.Parse(line[1], CultureInfo.InvariantCulture), double.Parse(line[2], CultureInfo.InvariantCulture));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
