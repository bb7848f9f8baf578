/*
 * Measures how the median frame time and allocation of the headless game grow with the number of
 * Nomlings on one long path. Run hands each pair count to Measure, which writes a temporary copy
 * of the content with a single winding level, boots the game on it, clicks play, waits for the
 * whole line to spawn and then meters a fixed number of frames at normal speed. The rows are
 * printed once the last measurement is done, followed by the last row's ratio to the first.
 * Sampler is state shared with the caller: it must be set before Run, and it records during the
 * measured frames only.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.Scenes;
using Tandelo.UI;

namespace Nomlings.Bench;

/// <summary>
/// Frame cost of the real game with one long line of Nomlings walking on the path, at 100 and
/// at 1,000 of them, headless: it should grow linearly and allocate nothing.
/// </summary>
internal static class ScaleBench
{
    private const int FRAMES = 300;

    /// <summary>When set, records what the measured frames allocate.</summary>
    public static AllocationSampler? Sampler { get; set; }

    /// <summary>
    /// Goes into core.json as the spawn distance and also sets the path length, so that longer
    /// lines get a path longer in proportion.
    /// </summary>
    private const float SPACING = 1.2f;
    private const float VELOCITY = 5f;

    public static void Run() => Run(50, 500);

    /// <summary>
    /// Counts are in pairs and at least one is needed, since the closing line indexes the first and
    /// last results. The Nomling ratio there is a whole-number division: 1,000 / 100 prints 10x.
    /// </summary>
    public static void Run(params int[] args)
    {
        var results = new List<(int Nomlings, double Us, double Bytes)>();
        foreach (var pairs in args)
            results.Add(Measure(pairs));
        foreach (var (n, us, bytes) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale: {n,5} Nomlings on the path: {us / 1000.0,8:F3} ms per frame (median), {bytes,10:F0} B per frame (median)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale: {results[^1].Nomlings / results[0].Nomlings}x the Nomlings cost {results[^1].Us / results[0].Us:F1}x the time"));
    }

    private static (int, double, double) Measure(int pairs)
    {
        var work = Directory.CreateTempSubdirectory("nomlings-bench-scale-").FullName;
        try
        {
            var content = LongLineContent(Path.Combine(work, "content"), pairs);
            var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "TutorCompleted": { "int": 1 } }""");
            using var host = new HeadlessHost(3);
            var engine = host.Engine;
            engine.MakeCurrent();
            engine.Ports.UseDesktopDefaults(engine.Log, data);
            // Set after the desktop defaults and before Boot, so the game starts with these two
            // ports in place.
            engine.Ports.Set<INetworkProbe>(new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Succeed });
            engine.Ports.Set<IBrowserOpener>(new RecordingBrowserOpener());
            engine.Log.AddSink(new TroubleSink());
            AutoplayRunner.FixRandomness(engine, 3);
            NomlingsGame.Boot(engine, content, new MainSceneOptions());
            var bot = new NomlingBot(engine, BotMode.Idle);
            using var runner = new AutoplayRunner(host, bot);

            // Resolved anew on each call: while there is no manager yet the result is null, the
            // menu test below is false and stepping goes on.
            var ui = () => Managers.Resolve<UIManager>();
            if (!host.StepUntil(() => ui()?.CurrentWindow.CurrentValue is UIWMain && ui()!.IsFadeBlocking == false, 60))
                throw new InvalidOperationException("scale: no main menu");
            host.Step(30);
            runner.Click(AutoplayRunner.FindButton(ui()!.CurrentWindow.CurrentValue!, AutoplayRunner.PLAY_BUTTON)!);
            var expected = pairs * 2;
            // Only the spawning is sped up; the scale must be back at 1 before the measurement, or
            // each frame would advance the game eight times as far.
            engine.Clock.TimeScale = 8f;
            if (!host.StepUntil(() => OnTrack() >= expected, 600))
                throw new InvalidOperationException($"scale: only {OnTrack()} of {expected} Nomlings came out; window {ui()?.CurrentWindow.CurrentValue?.GetType().Name}, time {engine.Clock.Time:F0} s");
            engine.Clock.TimeScale = 1f;

            var us = new List<double>();
            var bytes = new List<long>();
            var measuring = false;
            FrameMeter.Install(engine, (u, b) =>
            {
                if (!measuring)
                    return;
                us.Add(u);
                bytes.Add(b);
            });
            // These frames run after the return to normal speed with the meter already installed,
            // but the callback drops their figures, so settling costs stay out of the medians.
            host.Step(30);
            measuring = true;
            if (Sampler is not null)
                Sampler.Recording = true;
            host.Step(FRAMES);
            if (Sampler is not null)
                Sampler.Recording = false;
            measuring = false;
            var onTrack = OnTrack();
            if (onTrack < expected)
                Console.WriteLine($"scale: warning: only {onTrack} of {expected} still on the path at the end");
            // The median is the element at half the count of the sorted samples: with 300 of them
            // index 150, the upper of the two middle ones.
            return (expected, us.Order().ElementAt(us.Count / 2), bytes.Order().ElementAt(bytes.Count / 2));
        }
        finally
        {
            // The host and runner are disposed on leaving the try block, so before their content
            // and data are deleted.
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Warnings and errors of the game, on the console.</summary>
    private sealed class TroubleSink : ILogSink
    {
        private readonly TextWriterLogSink _writer = new(Console.Out);

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Info)
                _writer.Write(entry);
        }
    }

    /// <summary>
    /// On the path means active and with an enabled spline follower. It is called outside the
    /// measured frames only, so its LINQ does not show in the figures.
    /// </summary>
    private static int OnTrack() =>
        EntityComponent<CNomlingID>.GetAllEntities().Count(e => e.IsActiveAndEnabled && e.EnabledComponents.Contains(typeof(CSplineFollower)));

    /// <summary>The shipped content with one level: the longest path, <paramref name="pairs"/> pairs walking slowly, spaced to fit.</summary>
    private static string LongLineContent(string root, int pairs)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // Keeps the folder layout below the new root. The copy does not overwrite, so the root
            // must not hold these files yet.
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var configs = Path.Combine(root, "configs");
        Edit(Path.Combine(configs, "difficulty.json"), d =>
        {
            d["MinNomlingsPairsCount"] = pairs;
            d["MaxNomlingsPairsCount"] = pairs;
            d["MinNomlingsSpeed"] = VELOCITY;
            d["MaxNomlingsSpeed"] = VELOCITY;
        });
        var levels = Path.Combine(root, "levels");
        // Ordinal order makes the choice the same on every machine; the pair count, velocity and
        // points of the chosen level are replaced anyway.
        var first = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).First();
        Edit(first, level =>
        {
            level["NomlingPairsCount"] = pairs;
            level["NomlingsVelocity"] = VELOCITY;
            // For 50 pairs: 100 Nomlings at 1.2 units make a line of 120, and the factor 1.3 asks
            // for a path of 156.
            level["Path"]!["Points"] = Serpentine(pairs * 2 * SPACING * 1.3f);
        });
        Edit(Path.Combine(configs, "levels.json"), l => l["Levels"] = new JsonArray(Path.GetFileNameWithoutExtension(first)));
        // For 50 pairs the end-of-round velocity comes to 3.84, rounded up to 4, so the floor of
        // 10 applies; for 500 pairs it is 38.4, so 39.
        Edit(Path.Combine(configs, "core.json"), core =>
        {
            core["NomlingsSpawnDistance"] = SPACING;
            // After a loss the line must leave even this long path within the content's bound.
            core["OnRoundEndNomlingsVelocity"] = MathF.Max(10f, MathF.Ceiling(pairs * 2 * SPACING * 1.6f / 50f));
        });
        return root;
    }

    /// <summary>
    /// A path of about <paramref name="length"/> units winding to and fro in rows far enough apart
    /// that the Nomlings of one row never crowd those of the next: the same density at any count.
    /// </summary>
    private static JsonArray Serpentine(float length)
    {
        const float row = 60f;
        const float gap = 4f;
        var points = new JsonArray();
        var z = 0f;
        var walked = 0f;
        // Each pass adds one row and counts 64 units, so a length of 156 takes three rows, or six
        // points. A length of zero gives an empty path.
        for (var i = 0; walked < length; i++)
        {
            // Odd rows run backwards, so each row starts at the side where the last one ended and
            // only the short gap joins them.
            var (from, to) = i % 2 == 0 ? (-row / 2, row / 2) : (row / 2, -row / 2);
            points.Add(new JsonArray(from, 0.0, z));
            points.Add(new JsonArray(to, 0.0, z));
            walked += row + gap;
            z -= gap;
        }

        return points;
    }

    private static JsonNode Parse(string path) =>
        JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

    private static void Edit(string path, Action<JsonNode> change)
    {
        var node = Parse(path);
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

}
