/*
 * Drives real rounds in a window with a scripted bot and judges them by the colours in
 * screenshots. Each test prepares a data folder and an engine, then passes a lazy iterator to
 * FrameScript, which boots the game and advances it one frame per yield. The iterator waits for
 * game states, notes screen rectangles or points, and requests pictures; these are loaded and
 * compared only after the run has ended. The waits read live managers through the static
 * properties and let the bot in _bot act between frames, so changing that field or its mode steers
 * the round.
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
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.UI;

namespace Nomlings.Tests.Window;

/// <summary>
/// A round read on screen, portrait and landscape: the banner at the start, the bar part-filled,
/// the danger at the goal, and a win with its stars; each checked on its screenshot. The pictures
/// stay in artifacts/window for a person to look at.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class RoundReadingWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("nomlings-window-round-").FullName;
    private readonly string _pictures = GameWindowTests.ArtifactsFolder("window");
    private GameEngine? _engine;
    private NomlingBot? _bot;

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Banner_progress_danger_and_stars_show_on_screen(int width, int height)
    {
        File.WriteAllText(Path.Combine(_data, JsonFilePreferenceStore.FILE_NAME), """{ "TutorCompleted": { "int": 1 } }""");
        using var engine = new GameEngine();
        _engine = engine;
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var launch = new GameLaunch { DataDirectory = _data };
        launch.SetPorts(engine);
        RepeatableWindow.FixRandomness(engine);
        var host = new DesktopHost(engine, RepeatableWindow.Options(width, height));
        // Checks are queued, not run at once, because a screenshot is only requested inside the
        // script. Each closure keeps the rectangle measured at that moment and loads its picture
        // after the run.
        var checks = new List<Action>();

        IEnumerable Script()
        {
            var size = $"{width}x{height}";
            foreach (var _ in Until(() => Window is UIWMain && !Ui!.IsFadeBlocking, 30, "the main menu"))
                yield return _;
            // The launch is not awaited; the wait that follows notices when it has taken effect.
            Managers.Resolve<MGame>()!.LaunchRound().Forget();
            // Waits for almost full opacity, since a banner still fading in would blend its gold
            // with the scene behind it.
            foreach (var _ in Until(() => Banner is { IsShowing: true } b && CanvasGroup.EffectiveAlpha(b.GameObject) > 0.99f, 10, "the level banner"))
                yield return _;
            var banner = Banner!.Transform.Find("Level")!.GetComponent<RectTransform>()!.ScreenRect;
            var bannerShot = Shot($"round-banner-{size}");
            // The letters cover only a little of their rectangle, so a share above 1% is enough,
            // with a wider colour tolerance than the default.
            checks.Add(() => Assert.True(ScreenCheck.ShareLike(bannerShot(), UIPalette.Gold, banner, 0.1) > 0.01, "the banner's gold LEVEL line"));

            // Two merges once the line is long, then hands off: the bar stands part-filled.
            foreach (var _ in Until(() => EntityComponent<CSplineFollower>.GetAllEntities().Count >= 6, 60, "six Nomlings on the path"))
                yield return _;
            _bot!.Mode = BotMode.Merge;
            foreach (var _ in Until(() => Round.PairsCleared.CurrentValue >= 2, 60, "two merges"))
                yield return _;
            // From here the bot leaves the line alone, so the same round can run on into the
            // danger and the loss awaited below.
            _bot.Mode = BotMode.Idle;
            _bot.Cancel();
            // Thirty frames are half a second of game time at the fixed 60 frames a second.
            foreach (var _ in Frames(30))
                yield return _;
            var fill = Progress!.FillImage!.GetComponent<RectTransform>()!.ScreenRect;
            var progressShot = Shot($"round-progress-{size}");
            checks.Add(() => Assert.True(ScreenCheck.ShareLike(progressShot(), UIPalette.Play, fill) > 0.5, "the bar's fill"));

            foreach (var _ in Until(() => Round.DangerLevel > 0.6f, 90, "the danger"))
                yield return _;
            var goal = EngineObject.FindFirstObjectByType<LevelGoal>()!;
            // The goal is projected in the same step as its screenshot is requested, so both
            // describe one moment. The 60-pixel margin tested below equals the half side of the
            // sampled square, which therefore lies wholly inside the picture: in a 540-wide
            // window, x must be between 60 and 480.
            var at = Camera.MainOf(engine)!.WorldToScreenPoint(goal.Transform.Position);
            var dangerShot = Shot($"round-danger-{size}");
            var rim = Round.Config.GoalRimColor;
            // A wide window may not show the end of the path; where it does, the rim is there.
            if (at.X > 60 && at.X < width - 60 && at.Y > 60 && at.Y < height - 60)
                checks.Add(() => Assert.True(ScreenCheck.ShareLike(dangerShot(), rim, ScreenCheck.Around(at.X, at.Y, 60), 0.12) > 0.03, "the goal's hazard rim"));

            // Lost; back to the menu, then a round won after the front passed half the path.
            foreach (var _ in Until(() => Window is UIWRoundEnd && !Ui!.IsFadeBlocking, 60, "the round-end window"))
                yield return _;
            foreach (var _ in Frames(30))
                yield return _;
            // The returned loader is dropped: this picture is not checked, only kept for viewing.
            Shot($"round-lost-{size}");
            Managers.Resolve<MGame>()!.LaunchRound().Forget();
            // The window is tested too, so the share counts only once gameplay has replaced the
            // round-end window. Merging starts after this point, which makes the win come from a
            // line that had already got past half way.
            foreach (var _ in Until(() => Window is UIWGameplay && Round.FarthestShare > 0.52f, 90, "a Nomling past half the path"))
                yield return _;
            _bot.Mode = BotMode.Merge;
            foreach (var _ in Until(() => Window is UIWRoundEnd && !Ui!.IsFadeBlocking, 120, "the round-end window after a win"))
                yield return _;
            _bot.Mode = BotMode.Idle;
            // A second and a half for the round-end window to settle before the stars are
            // measured.
            foreach (var _ in Frames(90))
                yield return _;
            // The count goes only into the file name; the check below looks at the middle star
            // alone.
            var stars = Round.Stars;
            var winShot = Shot($"round-win-{stars}-stars-{size}");
            // Each Find steps down one level by name, so renaming or moving any node on this chain
            // breaks the test here.
            var middle = Window!.GameObject.Transform.Find("SafeArea")!.Find("Card")!.Find("Win")!.Find("StarMiddle")!.GetComponent<RectTransform>()!.ScreenRect;
            checks.Add(() => Assert.True(ScreenCheck.ShareLike(winShot(), UIPalette.Gold, middle) > 0.2, "the earned middle star"));
            // The last picture has only been requested, so the script goes on for a few frames to
            // give the host time to take it.
            foreach (var _ in Frames(3))
                yield return _;
        }

        // Script() runs none of its body until it is enumerated, so the bot made in the boot
        // callback is there when the script first uses it.
        Assert.Equal(0, new FrameScript(host).Run(e =>
        {
            launch.Boot(e);
            _bot = new NomlingBot(e, BotMode.Idle);
        }, Script()));
        // Logged errors are reported ahead of the picture checks, as they may explain why a
        // picture is wrong.
        Assert.Empty(log.Messages(LogLevel.Error));
        foreach (var check in checks)
            check();

        Func<Picture> Shot(string name)
        {
            var path = Path.Combine(_pictures, name + ".png");
            // Removes the picture of an earlier run, so a shot that was not taken fails in the
            // loader instead of passing on an old file.
            File.Delete(path);
            host.RequestScreenshot(path);
            return () => Picture.Load(path) ?? throw new InvalidOperationException($"no screenshot at {path}");
        }
    }

    /// <summary>
    /// Frozen mid-drag (time stopped, the bot's hand still): symbols off, on, and off again. The
    /// marks show on the walking Nomlings, the held one and the ghost; switched off, the picture is
    /// the very one from before.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Symbols_show_on_every_nomling_and_leave_no_trace_when_off(int width, int height)
    {
        // Level 11: six colours, on the green meadow.
        File.WriteAllText(Path.Combine(_data, JsonFilePreferenceStore.FILE_NAME), """{ "TutorCompleted": { "int": 1 }, "Level": { "int": 10 } }""");
        using var engine = new GameEngine();
        _engine = engine;
        var launch = new GameLaunch { DataDirectory = _data };
        launch.SetPorts(engine);
        RepeatableWindow.FixRandomness(engine);
        var host = new DesktopHost(engine, RepeatableWindow.Options(width, height));
        var shots = new List<string>();
        var nomlings = new List<Vector2>();

        IEnumerable Script()
        {
            foreach (var _ in Until(() => Window is UIWMain && !Ui!.IsFadeBlocking, 30, "the main menu"))
                yield return _;
            Managers.Resolve<MGame>()!.LaunchRound().Forget();
            foreach (var _ in Until(() => Window is UIWGameplay && EntityComponent<CSplineFollower>.GetAllEntities().Count >= 7, 60, "seven Nomlings"))
                yield return _;
            _bot!.Mode = BotMode.Merge;
            var heldFrames = 0;
            // Counts frames held in a row and falls back to 0 on release: 19 held frames and one
            // free one start again. Twenty in a row, a third of a second, means the drag is under
            // way and not just beginning.
            foreach (var _ in Until(() => (heldFrames = Held() ? heldFrames + 1 : 0) >= 20, 60, "a Nomling held"))
                yield return _;
            // Taking the bot out of the field turns PlayBot into a no-op, so the hand stays where
            // it is; the local puts it back at the end.
            var bot = _bot;
            _bot = null;
            engine.Clock.TimeScale = 0f;
            foreach (var e in EntityComponent<CSplineFollower>.GetAllEntities())
            {
                // Measured after time has stopped, so one set of points is valid for all three
                // pictures.
                var p = Camera.MainOf(engine)!.WorldToScreenPoint(e.EComponent<CDraggableCharacter>()!.CharacterCenter.Position);
                nomlings.Add(new Vector2(p.X, p.Y));
            }

            var data = Managers.Resolve<MData>()!;
            // The order matters: the comparison picks the pictures by index, 0 for off, 1 for on
            // and 2 for off again.
            foreach (var (on, name) in new[] { (false, "off"), (true, "on"), (false, "off-again") })
            {
                data.ColorSymbolsEnabled.Value = on;
                // One frame passes so the new setting is drawn before the picture is requested;
                // the two frames after the request let it be taken before the next switch.
                yield return null;
                var path = Path.Combine(_pictures, $"symbols-{name}-{width}x{height}.png");
                File.Delete(path);
                host.RequestScreenshot(path);
                shots.Add(path);
                yield return null;
                yield return null;
            }

            _bot = bot;
        }

        Assert.Equal(0, new FrameScript(host).Run(e =>
        {
            launch.Boot(e);
            _bot = new NomlingBot(e, BotMode.Idle);
        }, Script()));

        var (off, on, offAgain) = (Picture.Load(shots[0])!, Picture.Load(shots[1])!, Picture.Load(shots[2])!);
        var whole = new PixelRect(0, 0, width, height);
        // Rounded to three decimals, the mean difference must be 0. At 540 by 960 that is
        // 1,555,200 channel values, so all differences together may reach only about 777 levels.
        Assert.Equal(0.0, ScreenCheck.Difference(off, offAgain, whole), 3);
        // Nomlings within 20 pixels of an edge are left out, so the 24-pixel square around each
        // remaining one fits in the picture. Over its roughly 1,728 channel values, a mean above
        // 0.02 needs a total change of about 35 levels.
        Assert.All(nomlings.Where(p => p.X > 20 && p.X < width - 20 && p.Y > 20 && p.Y < height - 20), p =>
            Assert.True(ScreenCheck.Difference(off, on, ScreenCheck.Around(p.X, p.Y, 12)) > 0.02, $"a mark on the Nomling at {p}"));
    }

    private static bool Held() =>
        EntityComponent<CDraggableCharacter>.GetAllEntities().Any(e => e.EComponent<CDraggableCharacter>()!.BeingDragged.Value);

    /// <summary>
    /// Usable only after boot; before that there is no manager to resolve and a read of its members
    /// would throw.
    /// </summary>
    private static MRound Round => Managers.Resolve<MRound>()!;

    private static UIManager? Ui => Managers.Resolve<UIManager>();

    private static UIWindow? Window => Ui?.CurrentWindow.CurrentValue;

    /// <summary>
    /// Searched afresh on each read and null when there is none, which is why the wait matches it
    /// with a pattern.
    /// </summary>
    private static LevelBanner? Banner => EngineObject.FindFirstObjectByType<LevelBanner>();

    private static UIPRoundProgress? Progress => Ui?.ResolveUIEntity<UIPRoundProgress>();

    /// <summary>Steps frames, the bot playing between them, until the condition holds; fails after the limit.</summary>
    private IEnumerable Until(Func<bool> condition, double seconds, string what) =>
        FrameScript.Until(_engine!, PlayBot, condition, seconds, what, () => $"window: {Window?.GetType().Name ?? "none"}");

    private IEnumerable Frames(int count) => FrameScript.Frames(count, PlayBot);

    /// <summary>
    /// Null before boot and during the symbol test's freeze; in both cases the frame simply passes
    /// without a move.
    /// </summary>
    private void PlayBot() => _bot?.PlayStep();

    public void Dispose()
    {
        // xUnit builds a new instance for each case, so this removes only that case's folder,
        // after the test's using has disposed the engine.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
