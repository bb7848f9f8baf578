/*
 * Measures how smoothly the first round runs, using fresh child processes with and without the
 * warm-up. Run is the parent side: it has WindowBench start the children, collects the JSON each
 * one returns and prints medians per variant. Child is the other side: it boots one game on a
 * temporary data directory, and a FrameDrawn handler steps it through menu, press, release and
 * timed play until it stops the host. The JSON keys Child writes are the ones Run reads, so the
 * two must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Nomlings.Desktop;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.Bot;
using Tandelo.UI;

namespace Nomlings.Bench;

/// <summary>
/// A process's first round in the window (run under xvfb-run), as a player meets it: a fresh
/// player's game comes up, sits in the main menu for a while at the game's 60 frames a second,
/// then play is pressed and the bot merges through the round to the round-end window; its frames
/// are timed, with the window game's warm-up round and without it, in fresh processes taking turns.
/// What the first round still compiles and loads shows as frames far over their 16.7 ms.
/// </summary>
internal static class WindowFirstRoundBench
{
    public const string PART = "first-round";

    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    /// <summary>
    /// Counted from the release of play; a round that reaches it is cut off, and the frames
    /// gathered so far are still reported.
    /// </summary>
    private const double MAX_ROUND_SECONDS = 90;

    public static void Run(int runs, double menuSeconds)
    {
        if (!DesktopHost.HasDisplay)
        {
            Console.WriteLine("window-first-round: no display; run it under xvfb-run -a");
            return;
        }

        var menu = menuSeconds.ToString(CultureInfo.InvariantCulture);
        // The keys are both the printed labels and what picks "warm" or "cold" for the child
        // below, so renaming "warm-up" here alone would run both variants cold.
        var results = new Dictionary<string, List<JsonObject>> { ["warm-up"] = [], ["no warm-up"] = [] };
        for (var i = 0; i < runs; i++)
        {
            foreach (var (name, list) in results)
            {
                // A child that yields null adds nothing, so the two lists can differ in length or
                // stay empty.
                if (WindowBench.Child(PART, menu, name == "warm-up" ? "warm" : "cold") is { } r)
                    list.Add(r);
            }
        }

        foreach (var (name, list) in results)
        {
            if (list.Count == 0)
                continue;
            // Takes the upper middle value: with 4 runs, index 2, the third smallest. Each key is
            // sorted by itself, so the figures on one printed line can come from different runs.
            double Mid(string key) => list.Select(o => (double)o[key]!).Order().ElementAt(list.Count / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window-first-round: {name,-10}: play to the round-end window: slowest frame {Mid("slowest"):F1} ms, {Mid("late"):F0} frames over 25 ms, {Mid("over"):F0} ms over 16.7 ms in all; median frame {Mid("median"):F1} ms, {Mid("frames"):F0} frames (medians of {list.Count} runs, {menuSeconds:0.#} s in the menu first; warm-ups played: {list.Count(o => (string?)o["warm"] == nameof(WarmUpState.Played))}); slowest frames of the runs: {string.Join(", ", list.Select(o => (double)o["slowest"]!).Order().Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)))}"));
        }
    }

    /// <summary>The child side: one fresh game in the window; its frames after play as JSON.</summary>
    public static JsonObject Child(double menuSeconds, bool warmUp)
    {
        var data = Directory.CreateTempSubdirectory("nomlings-bench-first-").FullName;
        try
        {
            using var engine = new GameEngine();
            var launch = new GameLaunch { DataDirectory = data };
            launch.SetPorts(engine);
            using var warm = warmUp ? MenuWarmUp.Install(engine, launch.ContentRoot) : null;
            var host = new DesktopHost(engine, new DesktopOptions { Width = WIDTH, Height = HEIGHT });
            var frames = new List<double>(1024);
            // 0 waits for the main menu, 1 sits in it, 2 releases the press, 3 times the round. At
            // most one stage is handled per drawn frame.
            var stage = 0;
            var menuAt = 0L;
            var playAt = 0L;
            var last = 0L;
            Vector2 play = default;
            var bot = new NomlingBot(engine, BotMode.Merge);
            host.FrameDrawn += _ =>
            {
                var now = Stopwatch.GetTimestamp();
                var ui = Managers.Resolve<UIManager>();
                switch (stage)
                {
                    // The fade has to be over as well, so the menu time starts only once the
                    // window is no longer blocked.
                    case 0 when ui?.CurrentWindow.CurrentValue is UIWMain && !ui.IsFadeBlocking:
                        menuAt = now;
                        stage = 1;
                        break;
                    case 1 when Stopwatch.GetElapsedTime(menuAt, now).TotalSeconds >= menuSeconds:
                        var button = AutoplayRunner.FindButton(ui!.CurrentWindow.CurrentValue!, AutoplayRunner.PLAY_BUTTON)!;
                        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
                        play = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
                        PointerEventSystem.Of(engine).Press(play);
                        stage = 2;
                        break;
                    case 2:
                        // Released one frame after the press, at the same point. The timestamp was
                        // read before this call, so work the click does at once counts towards the
                        // first timed frame.
                        PointerEventSystem.Of(engine).Release(play);
                        playAt = last = now;
                        stage = 3;
                        break;
                    case 3:
                        // Time between two handler calls, so it includes the bot's step from the
                        // previous frame.
                        frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                        last = now;
                        if (ui?.CurrentWindow.CurrentValue is UIWRoundEnd || Stopwatch.GetElapsedTime(playAt, now).TotalSeconds >= MAX_ROUND_SECONDS)
                            host.Stop();
                        else
                            bot.PlayStep();
                        break;
                }

                // Ends the run even if the menu never comes up, a case the round limit above
                // cannot catch.
                if (engine.Clock.RealtimeSinceStartup > 180)
                    host.Stop();
            };
            host.Run(launch.Boot);
            // Max and ElementAt below would fail on an empty list with a less telling message.
            if (frames.Count == 0)
                throw new InvalidOperationException("first-round: no frames after play");
            // Frames of 20, 10 and 30 ms give late 1 and over about 16.7: 3.3 + 0 + 13.3, as quick
            // frames do not offset slow ones.
            return new JsonObject
            {
                ["slowest"] = frames.Max(),
                ["late"] = frames.Count(ms => ms > 25),
                ["over"] = frames.Sum(ms => Math.Max(0, ms - (1000.0 / 60))),
                ["median"] = frames.Order().ElementAt(frames.Count / 2),
                ["frames"] = frames.Count,
                ["warm"] = warm?.Round?.State.ToString() ?? "none",
            };
        }
        finally
        {
            // The using declarations belong to the try block, so the warm-up and the engine are
            // disposed before their directory goes.
            Directory.Delete(data, recursive: true);
        }
    }
}
