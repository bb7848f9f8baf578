using System.Globalization;
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Scenes;
using Tandelo.UI;

namespace Nomlings.Bench;

/// <summary>
/// What a paused round costs a frame: the real game headless, a round walking with the mouse
/// resting on the level, then the same round paused with the mouse resting on Resume (hovered),
/// µs and bytes per frame side by side. The frames of opening and closing the window are left out.
/// </summary>
internal static class PauseBench
{
    private const int FRAMES = 1200;

    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("nomlings-bench-pause-").FullName;
        try
        {
            using var host = new HeadlessHost(7);
            var engine = BenchGame.Boot(host, data, new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Succeed }, tutorialDone: true);

            var current = new List<(double Us, long Bytes)>();
            FrameMeter.Install(engine, (us, bytes) => current.Add((us, bytes)));
            var pointer = PointerEventSystem.Of(engine);
            var keys = KeyboardInput.Of(engine);
            UIManager Ui() => Managers.Resolve<UIManager>()!;

            host.StepUntil(() => Managers.Resolve<UIManager>() is { } ui && ui.CurrentWindow.CurrentValue is UIWMain { ShowtimeDisposables.Count: > 0 } && !ui.IsFadeBlocking, 30);
            keys.Press(Key.Enter);
            host.StepUntil(() => Managers.Resolve<MGame>() is { RoundInPlay: true } && !Ui().IsFadeBlocking, 30);
            pointer.Hover(new Vector2(engine.Screen.Width * 0.9f, engine.Screen.Height * 0.5f));
            host.Step(120);

            // The same stretch of the round twice over would be fairer, but the round moves on: a
            // short walking stretch first, then the pause, then walking again after the resume.
            current.Clear();
            host.Step(FRAMES / 2);
            var walking = current.ToList();

            keys.Press(Key.Escape);
            host.StepUntil(() => Ui().CurrentWindow.CurrentValue is UIWPause { ShowtimeDisposables.Count: > 0 }, 5);
            var resume = Ui().CurrentWindow.CurrentValue!.DefaultButton!.GetComponent<RectTransform>()!.ScreenRect;
            pointer.Hover(new Vector2(resume.X + (resume.Width * 0.2f), resume.Y + (resume.Height / 2)));
            host.Step(60);
            current.Clear();
            host.Step(FRAMES);
            var paused = current.ToList();

            keys.Press(Key.Escape);
            host.Step(60);
            current.Clear();
            host.Step(FRAMES / 2);
            walking.AddRange(current);

            Console.WriteLine(Line("walking", walking));
            Console.WriteLine(Line("paused", paused));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pause: paused / walking median frame time: {Median(paused.Select(f => f.Us)) / Median(walking.Select(f => f.Us)):F2}"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Line(string name, List<(double Us, long Bytes)> frames) =>
        string.Create(CultureInfo.InvariantCulture,
            $"pause: {name,-8} median {Median(frames.Select(f => f.Us)),7:F1} µs, {frames.Sum(f => f.Bytes)} B over {frames.Count} frames, {frames.Count(f => f.Bytes == 0) * 100.0 / frames.Count:F1} % at 0 B");

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
