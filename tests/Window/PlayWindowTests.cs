/*
 * Plays one game in each window shape, driven by a FrameScript that advances the Script iterator
 * one step after each drawn frame. The script steers with keys and the bot, requests screenshots,
 * and records in _marks which patch should show which colour. The pictures are read only after the
 * host has returned with exit code 0, when each patch is compared with its colour. The two passes
 * share the data folder and the fields, so the preferences, marks, engine and bot are set anew for
 * each one.
 */
using System.Collections;
using System.Numerics;
using Nomlings.Desktop;
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;
using Nomlings.Tests.Engine.Rendering.Window;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.UI;

namespace Nomlings.Tests.Window;

/// <summary>
/// A round in the window at a portrait and a landscape size: a Nomling held over its match, the
/// pause window, and the lose window with Retry, each checked on a screenshot kept in artifacts/window.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class PlayWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("nomlings-play-window-").FullName;
    private readonly string _pictures = GameWindowTests.ArtifactsFolder("window");
    private readonly List<(string Path, PixelRect Where, Color Colour, string What)> _marks = [];
    private GameEngine? _engine;
    private NomlingBot? _bot;

    [WindowFact]
    public void A_held_nomling_over_its_match_the_pause_window_and_retry_after_a_loss_at_two_window_shapes()
    {
        foreach (var (width, height) in new[] { (540, 960), (1280, 720) })
        {
            _marks.Clear();
            // Written again for each shape, because both passes use the same folder and the second
            // should not start from what the first one saved.
            File.WriteAllText(Path.Combine(_data, "preferences.json"), """{ "TutorCompleted": { "int": 1 } }""");
            using var engine = new GameEngine();
            _engine = engine;
            var log = new MemoryLogSink();
            engine.Log.AddSink(log);
            var launch = new GameLaunch { DataDirectory = _data };
            launch.SetPorts(engine);
            RepeatableWindow.FixRandomness(engine);
            var host = new DesktopHost(engine, RepeatableWindow.Options(width, height));
            var code = new FrameScript(host).Run(e =>
            {
                launch.Boot(e);
                // With both limits at int.MaxValue the bot's drag does not run out, so the Nomling
                // stays held until the script cancels the press.
                _bot = new NomlingBot(e, BotMode.Idle) { MinDragFrames = int.MaxValue, MaxDragFrames = int.MaxValue };
            }, Script(host, $"{width}x{height}"));

            Assert.Equal(0, code);
            Assert.Empty(log.Messages(LogLevel.Error));
            foreach (var (path, where, colour, what) in _marks)
            {
                var share = ScreenCheck.ShareLike(Picture.Load(path)!, colour, where);
                Assert.True(share > 0.25, $"{what}: {share:P0} of {where} in {colour} on {path}");
            }
        }
    }

    /// <summary>
    /// Runs lazily: nothing here happens before the first drawn frame, by which time the boot
    /// callback has set _bot. Each yield lets one frame be drawn.
    /// </summary>
    private IEnumerable Script(DesktopHost host, string size)
    {
        var engine = _engine!;
        var keys = KeyboardInput.Of(engine);
        foreach (var _ in Until(() => Window is UIWMain && !Ui!.IsFadeBlocking, 30, "the main menu"))
            yield return _;
        keys.Press(Key.Enter);
        foreach (var _ in Until(() => Window is UIWGameplay && !Ui!.IsFadeBlocking && Walking() >= 4, 30, "a round with four Nomlings"))
            yield return _;

        // The bot picks up a Nomling and keeps it over its match without letting go.
        _bot!.Mode = BotMode.Merge;
        var lined = 0;
        // Needs twelve looks in a row with something both held and spotlit. After eleven good
        // looks a miss sets the count to 0, and twelve more are needed.
        foreach (var _ in Until(() => (lined = Spotlit() is not null && Held() is not null ? lined + 1 : 0) >= 12, 60, "a Nomling held over its match"))
            yield return _;
        var held = Held()!;
        var at = PointerEventSystem.Of(engine).LastPosition;
        var heldShot = Shot(host, $"held-over-match-{size}");
        // The held one is drawn in front of everything, under the pointer.
        Mark(heldShot, ScreenCheck.Around(at.X, at.Y, 6), BodyColour(held), "the held Nomling under the pointer");
        // The screenshot has only been requested, so a frame must pass with the Nomling still held
        // before the press is cancelled.
        yield return null;

        // A press called off (the window lost focus) puts it back without a merge.
        PointerEventSystem.Of(engine).CancelAll();
        // Set before the next frames, or the bot could pick one up again before the checks below.
        _bot.Mode = BotMode.Idle;
        foreach (var _ in Frames(3))
            yield return _;
        Assert.Null(Held());
        Assert.True(held.IsActiveAndEnabled, "the held one is back on the path, not merged");

        keys.Press(Key.Escape);
        foreach (var _ in Until(() => Window is UIWPause pause && pause.ShowtimeDisposables.Count > 0, 5, "the pause window"))
            yield return _;
        foreach (var _ in Frames(10))
            yield return _;
        var resume = Face(Window!, "ResumeButton");
        Mark(Shot(host, $"pause-{size}"), Inner(resume), resume.Color, "the Resume button");
        yield return null;
        keys.Press(Key.Escape);

        // The bot stays idle, so the round is left to be lost; the limit is 150 seconds of the
        // engine's real time.
        foreach (var _ in Until(() => Window is UIWRoundEnd end && end.ShowtimeDisposables.Count > 0 && !Ui!.IsFadeBlocking, 150, "the lose window"))
            yield return _;
        foreach (var _ in Frames(30))
            yield return _;
        var retry = Face(Window!, "RetryButton");
        Mark(Shot(host, $"lose-retry-{size}"), Inner(retry), retry.Color, "the Retry button");
        // Lets the requested picture be drawn before the script ends and FrameScript stops the
        // host.
        yield return null;
    }

    private string Shot(DesktopHost host, string name)
    {
        var path = Path.Combine(_pictures, name + ".png");
        // An old picture from an earlier run would otherwise be checked if no new one were
        // written.
        File.Delete(path);
        host.RequestScreenshot(path);
        return path;
    }

    private void Mark(string shot, PixelRect where, Color colour, string what) => _marks.Add((shot, where, colour, what));

    private static Image Face(UIWindow window, string button) =>
        (Image)window.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == button).TargetGraphic!;

    // A patch of a pill's face left of its caption.
    private static PixelRect Inner(Image face)
    {
        // A face of 200 by 100 at (100, 300) gives a patch of 20 by 20 at (116, 340).
        var r = face.GetComponent<RectTransform>()!.ScreenRect;
        return new PixelRect(r.X + (r.Width * 0.08f), r.Y + (r.Height * 0.4f), r.Width * 0.1f, r.Height * 0.2f);
    }

    private UIManager? Ui => Managers.Resolve<UIManager>();

    private UIWindow? Window => Ui?.CurrentWindow.CurrentValue;

    private static Entity? Held() =>
        EntityComponent<CDraggableCharacter>.GetAllEntities().FirstOrDefault(e => e.EComponent<CDraggableCharacter>()!.BeingDragged.Value);

    /// <summary>
    /// Null while no body is spotlit, which the wait for a match relies on to reset its count.
    /// </summary>
    private static Entity? Spotlit() =>
        EntityComponent<CNomlingView>.GetAllEntities().FirstOrDefault(e => e.EComponent<CNomlingView>()!.BodyMeshRenderer.Spotlit);

    private static int Walking() => EntityComponent<CSplineFollower>.GetAllEntities().Count;

    private static Color BodyColour(Entity e) => e.EComponent<CNomlingView>()!.BodyMeshRenderer.SharedMaterial!.Color;

    /// <summary>Steps frames, the bot playing between them, until the condition holds; fails after the limit.</summary>
    private IEnumerable Until(Func<bool> condition, double seconds, string what) =>
        FrameScript.Until(_engine!, PlayBot, condition, seconds, what, () => $"window: {Window?.GetType().Name ?? "none"}");

    private IEnumerable Frames(int count) => FrameScript.Frames(count, PlayBot);

    private void PlayBot() => _bot?.PlayStep();

    /// <summary>
    /// Removes the data folder only; the pictures stay.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
