using System.Globalization;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.Scenes;
using Tandelo.Systems;
using Tandelo.UI;

namespace Nomlings.Bench;

/// <summary>
/// What the round's read-outs (progress bar, danger and goal, banner, sounds of play) add to a
/// frame: the real game headless, the same seeded rounds played with them on and with them
/// switched off, bytes allocated per frame in a round side by side. Steady state is every round
/// frame after the first round; the frames of a merge or a round start (a new text, a tween) are counted apart.
/// </summary>
internal static class ReadOutsBench
{
    public static void Run()
    {
        var on = Measure(readOuts: true);
        var off = Measure(readOuts: false);
        foreach (var (name, on1, off1) in new[] { ("walking", on.Walking, off.Walking), ("danger", on.Danger, off.Danger), ("merge", on.Merges, off.Merges) })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"readouts: {name,-8} on: {Summary(on1)} | off: {Summary(off1)}"));

            // The runs are the same frames (seeded), so they can be compared one by one.
            if (on1.Count == off1.Count)
            {
                var more = Enumerable.Range(0, on1.Count).Where(i => on1[i] > off1[i]).ToList();
                var fromZero = more.Count(i => off1[i] == 0);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"readouts: {name,-8} frame by frame: {more.Count} frames allocate more with the read-outs ({fromZero} of them at 0 B without), {more.Sum(i => on1[i] - off1[i])} B more in all"));
            }
        }
    }

    private sealed record Frames(List<long> Walking, List<long> Danger, List<long> Merges);

    private static string Summary(List<long> bytes)
    {
        if (bytes.Count == 0)
            return "no frames";
        var sorted = bytes.Order().ToList();
        var zero = bytes.Count(b => b == 0) * 100.0 / bytes.Count;
        return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Count / 2],5} B, mean {bytes.Average(),8:F1} B, {zero,5:F1} % at 0 B ({bytes.Count} frames)");
    }

    private static Frames Measure(bool readOuts)
    {
        var data = Directory.CreateTempSubdirectory("nomlings-bench-readouts-").FullName;
        try
        {
            using var host = new HeadlessHost(7);
            var engine = BenchGame.Boot(host, data, new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Succeed }, tutorialDone: true);

            var bot = new NomlingBot(engine, BotMode.Idle);
            var frames = new Frames([], [], []);
            var inRound = false;
            var measuring = false;
            var merged = false;
            var lastCount = 0;
            var subscribed = false;
            FrameMeter.Install(engine, (_, bytes) =>
            {
                if (!subscribed && Managers.Resolve<MGame>() is { } game && Managers.Resolve<MRound>() is not null)
                {
                    subscribed = true;
                    game.OnRoundStarted.Subscribe(_ => inRound = true);
                    game.OnRoundFinished.Subscribe(_ => inRound = false);
                    game.OnRoundStarted.Subscribe(_ => merged = true);
                    if (!readOuts)
                        SwitchOff(engine);
                }

                // Sorted by the front Nomling's place, found here (after the frame's count is taken), so both runs sort alike.
                if (measuring && inRound)
                {
                    var followers = Pallakit.Core.ECS.EntityComponent<CSplineFollower>.GetAllEntities().Select(e => e.EComponent<CSplineFollower>()!.SFollower).ToList();
                    var danger = ESRoundWatch.FrontShare(followers) >= 0.75f;

                    // A merge takes the dropped Nomling off the path in its frame.
                    merged |= followers.Count < lastCount;
                    lastCount = followers.Count;
                    var list = merged ? frames.Merges : danger ? frames.Danger : frames.Walking;
                    list.Add(bytes);
                }

                merged = false;
            });

            using var runner = new AutoplayRunner(host, bot, new AutoplaySettings { Mode = BotMode.Merge });
            for (var i = 1; i <= 12; i++)
            {
                if (!readOuts)
                    SwitchOffGoals();
                runner.PlayRound(i % 2 == 0 ? BotMode.Idle : BotMode.Merge);
                measuring = true;
            }

            return frames;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void SwitchOff(GameEngine engine)
    {
        foreach (var c in new Component?[] { EngineObject.FindFirstObjectByType<ESRoundWatch>(), EngineObject.FindFirstObjectByType<ESPlaySounds>() })
            c?.GameObject.SetActive(false);
        foreach (var banner in EngineObject.FindObjectsByType<LevelBanner>(includeInactive: true))
            banner.Enabled = false;
        _ = engine;
    }

    private static void SwitchOffGoals()
    {
        foreach (var goal in EngineObject.FindObjectsByType<LevelGoal>(includeInactive: true))
            goal.Enabled = false;
    }
}
