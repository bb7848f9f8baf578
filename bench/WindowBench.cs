/*
 * Times the game in a real window and prints the figures beside those of plain Raylib programs.
 * Run and Compare are the parent side: through Child or ChildOf they start a bench process with
 * CHILD and a part name, where RunChild runs that part and writes one RESULT line of JSON for the
 * parent to parse. The JSON keys are therefore a contract between the two sides, and in Compare
 * with another build as well. Run plays the round first, because its counts decide how much the
 * bare scene draws. A failed child gives null, after the end of its output has been printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Nomlings.Desktop;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.UI;

namespace Nomlings.Bench;

/// <summary>
/// The game in a window (run under xvfb-run): frame times of a round with the most Nomlings a
/// level can hold, beside a bare Raylib program drawing as many meshes and texts, and the time
/// from process start to the main menu's first frame. Each part runs in a fresh process, since
/// Raylib keeps one window (and its GL state) per process.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// The first argument on a child's command line, ahead of the part name. Compare passes it to
    /// the other build too, so both must know the same word.
    /// </summary>
    public const string CHILD = "window-child";

    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    /// <summary>
    /// Upper limit of measured frames for a round, and the count asked of each bare scene. A round
    /// can end with fewer, when the first Nomling leaves the path.
    /// </summary>
    private const int FRAMES = 600;
    private const int STARTUP_RUNS = 5;
    private const float SPAWN_FAST_FORWARD = 4f;
    private const float BENCH_VELOCITY = 1.2f;

    public static void Run()
    {
        if (!DesktopHost.HasDisplay)
        {
            Console.WriteLine("window: no display; run it as: xvfb-run -a dotnet run -c Release --project bench window");
            return;
        }

        // The same round with and without multisampling, one after the other, each with a picture to compare.
        var shots = Path.Combine(AppContext.BaseDirectory, "window-bench");
        var round = Child("round", "msaa", Path.Combine(shots, "round-msaa4x.png"));
        var plain = Child("round", "nomsaa", Path.Combine(shots, "round-nomsaa.png"));
        // The later figures need this round's counts, so nothing more is run without it. The run
        // without multisampling may fail on its own; only its line is then left out.
        if (round is null)
            return;
        var nomlings = Int(round, "nomlings");
        var meshes = Int(round, "meshes");
        var texts = Int(round, "texts");
        // The arguments are positional: RunChild reads them back as meshes, texts and Nomlings, in
        // this order and in the invariant culture.
        var bare = Child("bare", meshes.ToString(CultureInfo.InvariantCulture), texts.ToString(CultureInfo.InvariantCulture), nomlings.ToString(CultureInfo.InvariantCulture));

        Console.WriteLine($"window: {WIDTH}x{HEIGHT}, frames drawn as fast as they go, {FRAMES} frames each");
        Console.WriteLine($"window: game round, {nomlings} Nomlings on the track ({meshes} meshes, {texts} texts a frame): {Times(round)}; {Bytes(round)}{Cpu(round)}");
        if (plain is not null)
            Console.WriteLine($"window: the same without multisampling:                        {Times(plain)}; pictures in {shots}");
        if (bare is not null)
        {
            // Scene "a" draws one mesh per Nomling, scene "b" as many meshes as the game drew; the
            // texts are the same in both.
            Console.WriteLine($"window: bare Raylib, {nomlings} meshes + {texts} texts:             {Times(bare, "a")}");
            Console.WriteLine($"window: bare Raylib, {meshes} meshes + {texts} texts:            {Times(bare, "b")}");
        }

        // Start-up beside a bare Raylib program opening the same window, the processes alternating.
        var menu = new List<double>();
        var faded = new List<double>();
        var window = new List<double>();
        for (var i = 0; i < STARTUP_RUNS; i++)
        {
            // One failed process ends the start-up part without a summary, so the medians below
            // always rest on the full number of runs for both programs.
            if (Child("startup") is not { } s || Child("bare-startup") is not { } b)
                return;
            menu.Add(Double(s, "menu"));
            faded.Add(Double(s, "faded"));
            window.Add(Double(b, "frame"));
        }

        Console.WriteLine($"window: process start to the main menu's first frame: {Seconds(menu)}; to the menu faded in: {Seconds(faded)}");
        // Both medians are seconds since process start, so 1.5 s against 0.5 s would print 3.00x.
        Console.WriteLine($"window: process start to a bare Raylib window's first frame: {Seconds(window)}; the menu's first frame takes {MedianOf(menu) / MedianOf(window):F2}x that");
    }

    /// <summary>
    /// The round part of this build against another build's bench (its nomlings-bench.dll),
    /// their processes alternating, <paramref name="runs"/> of each: medians of the runs' figures and their ratio.
    /// </summary>
    public static void Compare(string otherBench, int runs)
    {
        if (!DesktopHost.HasDisplay)
        {
            Console.WriteLine("window-ab: no display; run it under xvfb-run -a");
            return;
        }

        var ours = new List<JsonObject>();
        var theirs = new List<JsonObject>();
        for (var i = 0; i < runs; i++)
        {
            // The other build goes first in each turn, and if it fails this build's run is not
            // started. Either failure ends the comparison before any medians are printed.
            if (ChildOf(otherBench, "round", "nomsaa") is not { } other || Child("round", "nomsaa") is not { } own)
                return;
            theirs.Add(other);
            ours.Add(own);
            Console.WriteLine($"window-ab: run {i + 1}: other {Times(other)} ({Int(other, "meshes")} meshes{Cpu(other)}); this {Times(own)} ({Int(own, "meshes")} meshes{Cpu(own)}), {Bytes(own)}");
        }

        // Takes one figure from each run and returns the median of them, so a single slow run does
        // not shift the result. The key must be present in every run.
        double Mid(List<JsonObject> all, string key) => MedianOf([.. all.Select(o => (double)o[key]!)]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window-ab: other: median {Mid(theirs, "median"):F2} ms, p99 {Mid(theirs, "p99"):F2} ms; this: median {Mid(ours, "median"):F2} ms, p99 {Mid(ours, "p99"):F2} ms (medians of {runs} runs each)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window-ab: this / other: {Mid(ours, "median") / Mid(theirs, "median"):F2} (median), {Mid(ours, "p99") / Mid(theirs, "p99"):F2} (p99); meshes a frame {Mid(theirs, "meshes"):F0} -> {Mid(ours, "meshes"):F0} for {Mid(ours, "nomlings"):F0} Nomlings"));
        // A bench of another build may not report processor time; the line is printed only if all
        // its runs have it.
        if (theirs.All(o => o["cpu"] is not null))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window-ab: processor time a frame, all threads: other {Mid(theirs, "cpu"):F2} ms, this {Mid(ours, "cpu"):F2} ms ({Mid(ours, "cpu") / Mid(theirs, "cpu"):F2})"));
    }

    /// <summary>The child side: one part, its figures as a JSON line on stdout.</summary>
    public static int RunChild(string[] args)
    {
        // Arguments after the part name are positional. A round is multisampled unless its second
        // argument is "nomsaa", and takes a picture only when a third names the target. An unknown
        // part throws, so the process ends with an error code and the parent reports it.
        var result = args[0] switch
        {
            "round" => RoundChild(args.Length < 2 || args[1] != "nomsaa", args.Length > 2 ? args[2] : null),
            "bare" => BareChild(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture)),
            "startup" => StartupChild(),
            "bare-startup" => BareStartupChild(),
            WindowFirstRoundBench.PART => WindowFirstRoundBench.Child(double.Parse(args[1], CultureInfo.InvariantCulture), args[2] == "warm"),
            _ => throw new ArgumentException($"unknown part '{args[0]}'"),
        };
        // The prefix lets the parent find the figures among whatever else was written to stdout.
        Console.WriteLine("RESULT " + result.ToJsonString());
        return 0;
    }

    /// <summary>
    /// Plays one round, driven by the callback after each drawn frame. Stage 0 waits for the menu
    /// and presses play, stage 1 releases the pointer, stage 2 waits for the full line and stage 3
    /// collects figures until a limit is reached. Failures inside the callback are noted in a
    /// variable and thrown once the host has stopped.
    /// </summary>
    private static JsonObject RoundChild(bool antialiasing, string? screenshot)
    {
        var work = Directory.CreateTempSubdirectory("nomlings-bench-").FullName;
        try
        {
            var content = FullLevelContent(Path.Combine(work, "content"), out var expected);
            var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            // A player past the tutorial: the tutorial would stop time at the first pair.
            File.WriteAllText(Path.Combine(data, JsonFilePreferenceStore.FILE_NAME), """{ "TutorCompleted": { "int": 1 } }""");

            using var engine = new GameEngine();
            var launch = new GameLaunch { ContentRoot = content, DataDirectory = data };
            launch.SetPorts(engine);
            var host = new DesktopHost(engine, new DesktopOptions { Width = WIDTH, Height = HEIGHT, Uncapped = true, Antialiasing = antialiasing });
            // Sized up front: the bench's own bookkeeping must not show in the frames' allocations.
            var times = new FrameTimes(FRAMES + 8);
            var shot = false;
            var onTrack = new List<int>(FRAMES + 8);
            var meshes = new List<int>(FRAMES + 8);
            var texts = new List<int>(FRAMES + 8);
            var bytes = new List<long>(FRAMES + 8);
            var measuring = false;
            // Processor time of all the process's threads (the rasteriser's included) over the measured frames.
            var cpuFrom = TimeSpan.Zero;
            var cpuTo = TimeSpan.Zero;
            FrameMeter.Install(engine, (_, allocated) =>
            {
                // Stops at the capacity instead of letting the list grow, since growing would
                // allocate in the very frames being checked for allocations.
                if (measuring && bytes.Count < bytes.Capacity)
                    bytes.Add(allocated);
            });
            var stage = 0;
            var started = 0.0;
            Vector2 play = default;
            string? failure = null;
            host.FrameDrawn += _ =>
            {
                // Real time, so the limits of 90 and 180 seconds below do not shrink when the game
                // clock is fast-forwarded.
                var clock = engine.Clock.RealtimeSinceStartup;
                var window = Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue;
                switch (stage)
                {
                    // The menu window can be current while the fade still blocks input; a press
                    // before the fade is over would be lost.
                    case 0 when window is UIWMain && Managers.Resolve<UIManager>() is { IsFadeBlocking: false }:
                        var rect = window.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "PlayButton").GetComponent<RectTransform>()!.ScreenRect;
                        // The centre of the button on screen: with X at 100 and a width of 200 the
                        // press lands at 200. The point is kept, because the release must hit the
                        // same spot.
                        play = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
                        PointerEventSystem.Of(engine).Press(play);
                        stage = 1;
                        break;
                    case 1:
                        // Released one drawn frame after the press, so that the game sees a frame
                        // with the pointer held down.
                        PointerEventSystem.Of(engine).Release(play);
                        started = clock;
                        // Fast-forward the spawning, so that the long line is out in seconds.
                        engine.Clock.TimeScale = SPAWN_FAST_FORWARD;
                        stage = 2;
                        break;
                    // Stands before the time limit, so a line that completes in the same frame as
                    // the limit runs out still counts. The figures start with the next drawn
                    // frame.
                    case 2 when OnTrack() >= expected:
                        engine.Clock.TimeScale = 1f;
                        stage = 3;
                        measuring = true;
                        // Asks for a new Process object at both ends of the measurement, since one
                        // that is kept holds on to its first reading until it is refreshed.
                        cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                        break;
                    case 2 when clock - started > 90:
                        failure = $"only {OnTrack()} of {expected} Nomlings came out";
                        host.Stop();
                        break;
                    case 3:
                        times.Mark();
                        onTrack.Add(OnTrack());
                        meshes.Add(host.LastFrameStats.MeshDraws);
                        texts.Add(host.LastFrameStats.Texts);
                        // Until the first one arrives: then the line breaks up and hurries off.
                        if (times.Count >= FRAMES || onTrack[^1] < expected || window is not UIWGameplay)
                        {
                            // With a picture wanted, this block is entered a second time; the flag
                            // keeps the end reading of the first pass, so the processor time
                            // leaves out the frame spent on the picture.
                            if (measuring)
                                cpuTo = Process.GetCurrentProcess().TotalProcessorTime;
                            measuring = false;
                            // Without a picture the host stops at once. Otherwise the first pass
                            // only requests it and the host runs on for a further frame, after
                            // which the second pass stops it.
                            if (screenshot is null || shot)
                                host.Stop();
                            else
                                host.RequestScreenshot(screenshot);
                            shot = true;
                        }

                        break;
                }

                // Limit for the whole run, whatever the stage. A reason noted earlier is kept, as
                // it says more than the time-out.
                if (clock > 180)
                {
                    failure ??= "timed out";
                    host.Stop();
                }
            };
            host.Run(launch.Boot);
            // Throwing here makes the child exit with an error, so no partial figures reach the
            // parent.
            if (failure is not null || times.Count == 0)
                throw new InvalidOperationException("round: " + (failure ?? "no frames measured"));
            // The Nomling count is the lowest seen, the mesh and text counts are medians. "zero"
            // is a share from 0 to 1, so 597 of 600 frames without allocation give 0.995. "cpu" is
            // the total spread over the frames: 6,000 ms over 600 frames give 10 ms, which can
            // exceed the frame time when several threads work.
            return new JsonObject
            {
                ["median"] = times.Median,
                ["p99"] = times.P99,
                ["frames"] = times.Count,
                ["nomlings"] = onTrack.Min(),
                ["meshes"] = Median(meshes),
                ["texts"] = Median(texts),
                ["bytes"] = bytes.Count == 0 ? 0 : bytes.Order().ElementAt(bytes.Count / 2),
                ["zero"] = bytes.Count == 0 ? 0 : bytes.Count(b => b == 0) / (double)bytes.Count,
                ["cpu"] = (cpuTo - cpuFrom).TotalMilliseconds / Math.Max(1, times.Count),
            };
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static JsonObject BareChild(int meshes, int texts, int nomlings)
    {
        // The order of the two scenes matters: the first result becomes "a" and the second "b",
        // the keys by which Run prints them.
        var runs = BareRaylibScene.Run(WIDTH, HEIGHT, [(nomlings, texts), (meshes, texts)], FRAMES);
        return new JsonObject
        {
            ["a"] = new JsonObject { ["median"] = runs[0].Median, ["p99"] = runs[0].P99, ["frames"] = runs[0].Count },
            ["b"] = new JsonObject { ["median"] = runs[1].Median, ["p99"] = runs[1].P99, ["frames"] = runs[1].Count },
        };
    }

    /// <summary>The yardstick for start-up: a plain Raylib window of the game's size, to its first drawn frame.</summary>
    private static JsonObject BareStartupChild()
    {
        // The start time comes from the system, so the figure includes loading the runtime before
        // any of this code ran. It is local time, like DateTime.Now below.
        var began = Process.GetCurrentProcess().StartTime;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(WIDTH, HEIGHT, "bare raylib");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        // Read before the window is closed, so that closing it does not count as start-up.
        var since = (DateTime.Now - began).TotalSeconds;
        Raylib_cs.Raylib.CloseWindow();
        return new JsonObject { ["frame"] = since };
    }

    /// <summary>
    /// Sorts a copy and takes the element at half the count: index 2 of five runs, or the upper
    /// middle one of an even number. The list must not be empty.
    /// </summary>
    private static double MedianOf(List<double> runs) => runs.Order().ElementAt(runs.Count / 2);

    private static JsonObject StartupChild()
    {
        var began = Process.GetCurrentProcess().StartTime;
        // A new, empty data directory, so each start-up run begins without stored preferences.
        var data = Directory.CreateTempSubdirectory("nomlings-bench-data-").FullName;
        try
        {
            using var engine = new GameEngine();
            var launch = new GameLaunch { DataDirectory = data };
            launch.SetPorts(engine);
            var host = new DesktopHost(engine, new DesktopOptions { Width = WIDTH, Height = HEIGHT });
            double? menu = null;
            double? faded = null;
            host.FrameDrawn += _ =>
            {
                var ui = Managers.Resolve<UIManager>();
                // Frames drawn before the main menu is the current window are passed over; they
                // belong to the time being measured.
                if (ui?.CurrentWindow.CurrentValue is not UIWMain)
                    return;
                var since = (DateTime.Now - began).TotalSeconds;
                // Assigned once, so it stays at the menu's first frame while later frames wait for
                // the fade. If the fade is already over in that frame, both figures are the same.
                menu ??= since;
                if (!ui.IsFadeBlocking)
                {
                    faded = since;
                    host.Stop();
                }
            };
            host.Run(launch.Boot);
            return new JsonObject { ["menu"] = menu ?? double.NaN, ["faded"] = faded ?? double.NaN };
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A copy of the shipped content whose one level is the longest path at the most pairs the
    /// difficulty allows, with the Nomlings spaced closely enough that all of them fit on it.
    /// </summary>
    private static string FullLevelContent(string root, out int nomlings)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // Rebuilds the folder layout below the root; the copy fails on an existing file, so
            // the root must be fresh.
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var configs = Path.Combine(root, "configs");
        // Changes nothing: Edit is used here for its reader, which accepts comments and trailing
        // commas. The file is written back without them.
        var difficulty = Edit(Path.Combine(configs, "difficulty.json"), _ => { });
        var pairs = (int)difficulty["MaxNomlingsPairsCount"]!;
        nomlings = pairs * 2;

        // The longest path leaves the most room between Nomlings when the pair count is at its
        // maximum.
        var longest = Directory.GetFiles(Path.Combine(root, "levels"), "*.json").MaxBy(f => PathLength(JsonNode.Parse(File.ReadAllText(f))!))!;
        var length = PathLength(JsonNode.Parse(File.ReadAllText(longest))!);
        Edit(longest, level =>
        {
            level["NomlingPairsCount"] = pairs;
            // Slow walkers: the full line stays on the path for the whole measurement.
            level["NomlingsVelocity"] = BENCH_VELOCITY;
        });
        // The list is cut down to this one level, so pressing play leads to it; the other level
        // files stay but are no longer listed.
        Edit(Path.Combine(configs, "levels.json"), levels => levels["Levels"] = new JsonArray(Path.GetFileNameWithoutExtension(longest)));
        // The whole line takes half of the path, so it is all out long before the first arrives.
        var spacing = MathF.Round(MathF.Min(3f, length * 0.5f / nomlings), 2);
        // For 50 Nomlings, a path of 200 units gives a spacing of 200 x 0.5 / 50 = 2, while one of
        // 400 would give 4 and is held to 3.
        Edit(Path.Combine(configs, "core.json"), core => core["NomlingsSpawnDistance"] = spacing);
        return root;
    }

    private static JsonNode Edit(string path, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
        return node;
    }

    /// <summary>
    /// Adds up the straight stretches between neighbouring points: (0,0,0), (3,0,0), (3,0,4) give 3
    /// + 4 = 7. With fewer than two points the length is 0.
    /// </summary>
    private static float PathLength(JsonNode level)
    {
        var points = level["Path"]!["Points"]!.AsArray().Select(p => new Vector3((float)p![0]!, (float)p[1]!, (float)p[2]!)).ToList();
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
            length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }

    // Walked in place: counting must not allocate in the measured frames.
    private static int OnTrack()
    {
        var count = 0;
        foreach (var e in EntityComponent<CNomlingID>.Entities)
        {
            if (e.IsActiveAndEnabled && e.EnabledComponents.Contains(typeof(CSplineFollower)))
                count++;
        }

        return count;
    }

    /// <summary>
    /// Returns 0 for an empty list, where MedianOf would throw; with an even count it takes the
    /// upper middle value.
    /// </summary>
    private static int Median(List<int> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    /// <summary>One part in a fresh process of this bench; its figures, or null (and why, printed) when it failed.</summary>
    internal static JsonObject? Child(params string[] args) => ChildOf(typeof(WindowBench).Assembly.Location, args);

    private static JsonObject? ChildOf(string bench, params string[] args)
    {
        var self = Environment.ProcessPath!;
        // This bench restarts its own executable only when it was started through one. Under
        // dotnet, or for another build's bench, the command becomes "dotnet", the assembly path,
        // CHILD and the part's arguments.
        var ownHost = Path.GetFileNameWithoutExtension(self) != "dotnet" && bench == typeof(WindowBench).Assembly.Location;
        var start = new ProcessStartInfo(ownHost ? self : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under "dotnet nomlings-bench.dll" the host is dotnet itself.
        if (!ownHost)
            start.ArgumentList.Add(bench);
        start.ArgumentList.Add(CHILD);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Read in the background while the loop below drains stdout: a child that filled the
        // stderr pipe would otherwise block, and the loop would wait for it forever.
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
            lines.Add(line);
        process.WaitForExit();
        // The last match is used, and only together with exit code 0, so a child that fails after
        // printing its figures still counts as failed.
        var result = lines.LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (process.ExitCode == 0 && result is not null)
            return JsonNode.Parse(result["RESULT ".Length..])!.AsObject();
        Console.WriteLine($"window: the {args[0]} part failed (exit {process.ExitCode}):");
        // Shows up to ten closing lines of stdout and then of stderr. Waiting on the stderr task
        // is brief, as the process has already exited.
        foreach (var line in lines.TakeLast(10).Concat(errors.Result.Split('\n').TakeLast(10)))
            Console.WriteLine("  " + line);
        return null;
    }

    private static int Int(JsonObject o, string key) => (int)o[key]!;

    private static double Double(JsonObject o, string key) => (double)o[key]!;

    /// <summary>
    /// The bare part nests its figures under "a" and "b", which the second argument selects; a
    /// round keeps the same keys at the top level.
    /// </summary>
    private static string Times(JsonObject o, string? part = null)
    {
        var t = part is null ? o : o[part]!.AsObject();
        return string.Create(CultureInfo.InvariantCulture, $"median {(double)t["median"]!,6:F2} ms, p99 {(double)t["p99"]!,6:F2} ms ({(int)t["frames"]!} frames)");
    }

    /// <summary>
    /// Starts with a comma, because it is appended to other figures, and is empty when the child
    /// reported no processor time.
    /// </summary>
    private static string Cpu(JsonObject o) =>
        o["cpu"] is null ? "" : string.Create(CultureInfo.InvariantCulture, $", {(double)o["cpu"]!:F2} ms processor time a frame");

    /// <summary>
    /// Turns the share of allocation-free frames into a percentage: 0.995 prints as 99.5 %.
    /// </summary>
    private static string Bytes(JsonObject o) =>
        o["bytes"] is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{(long)o["bytes"]!} B a frame (median), {(double)o["zero"]! * 100:F1} % of frames at 0 B");

    /// <summary>
    /// Lists each run in the order it was made, so that the spread can be seen, and then the median
    /// picked as in MedianOf.
    /// </summary>
    private static string Seconds(List<double> runs) =>
        string.Join(", ", runs.Select(r => r.ToString("F2", CultureInfo.InvariantCulture) + " s")) + string.Create(CultureInfo.InvariantCulture, $" (median {runs.Order().ElementAt(runs.Count / 2):F2} s)");
}
