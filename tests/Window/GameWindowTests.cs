using System.Collections;
using System.Numerics;
using Nomlings.Desktop;
using Nomlings.Desktop.Haptics;
using Nomlings.Desktop.Rendering;
using Nomlings.Engine;
using Nomlings.Tests.Engine.Rendering.Window;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.Systems;
using Tandelo.UI;

namespace Nomlings.Tests.Window;

/// <summary>
/// The real game in a real window, from a fresh data folder: the main menu, a round played by
/// the bot through the pointer, and the round-end window, each checked on a screenshot.
/// The pictures stay in artifacts/window for a person to look at.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class GameWindowTests : IDisposable
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    private readonly string _data = Directory.CreateTempSubdirectory("nomlings-window-data-").FullName;
    private readonly string _pictures = ArtifactsFolder("window");
    private GameEngine? _engine;
    private NomlingBot? _bot;

    private sealed record Seen(string Path)
    {
        public Picture Load() => Picture.Load(Path) ?? throw new InvalidOperationException($"no screenshot at {Path}");
    }

    private sealed record Marked(Seen Shot, PixelRect Where, Color Colour, string What, double MinShare);

    private readonly List<Marked> _marks = [];
    private readonly List<Seen> _shots = [];

    private int _width = WIDTH;
    private int _height = HEIGHT;
    private string _suffix = "";

    [WindowTheory]
    [InlineData(WIDTH, HEIGHT)]
    [InlineData(1280, 720)]
    public void Fresh_game_shows_the_menu_plays_a_round_by_the_pointer_and_shows_the_round_end(int width, int height)
    {
        (_width, _height) = (width, height);
        // The portrait pictures keep their plain names; other shapes are told by their size.
        _suffix = (width, height) == (WIDTH, HEIGHT) ? "" : $"-{width}x{height}";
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
            _bot = new NomlingBot(e, BotMode.Idle);
        }, Script(host));

        Assert.Equal(0, code);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(File.Exists(Path.Combine(_data, "preferences.json")), "progress is kept in the data dir given");

        foreach (var shot in _shots.Skip(1))
        {
            var picture = shot.Load();
            Assert.Equal((width, height), (picture.Width, picture.Height));
            Assert.True(ScreenCheck.DistinctColours(picture) >= 5, $"{shot.Path} is not blank");
        }

        foreach (var mark in _marks)
        {
            var share = ScreenCheck.ShareLike(mark.Shot.Load(), mark.Colour, mark.Where);
            Assert.True(share > mark.MinShare, $"{mark.What}: {share:P0} of {mark.Where} in {mark.Colour} on {mark.Shot.Path}");
        }
    }

    [WindowFact]
    public void Haptic_pulses_nudge_the_picture_of_the_world_but_not_the_camera_or_the_ui()
    {
        File.WriteAllText(Path.Combine(_data, JsonFilePreferenceStore.FILE_NAME), """{ "VibrationEnabled": { "int": 1 } }""");
        using var engine = new GameEngine();
        _engine = engine;
        var launch = new GameLaunch { DataDirectory = _data };
        launch.SetPorts(engine);
        RepeatableWindow.FixRandomness(engine);
        var host = new DesktopHost(engine, RepeatableWindow.Options(WIDTH, HEIGHT));
        var still = Path.Combine(_pictures, "nudge-still.png");
        var nudged = Path.Combine(_pictures, "nudge-moved.png");
        ScreenNudgeHaptics? haptics = null;
        PixelRect button = default;
        PixelRect feature = default;
        var expected = Vector2.Zero;
        var cameraBefore = (Vector3.Zero, Quaternion.Identity);
        var cameraDuring = cameraBefore;

        IEnumerable Script()
        {
            foreach (var _ in Until(() => Window is UIWMain && !Ui!.IsFadeBlocking, 30, "the faded-in main menu"))
                yield return _;
            foreach (var _ in Frames(20))
                yield return _;
            haptics = Assert.IsType<ScreenNudgeHaptics>(engine.Ports.Get<IHaptics>());
            var camera = Camera.MainOf(engine)!.Transform;
            cameraBefore = (camera.Position, camera.Rotation);
            button = Window!.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Face").GetComponent<RectTransform>()!.ScreenRect;
            feature = FeatureClearOfUi(engine, 140, 140);
            host.RequestScreenshot(still);
            yield return null;

            // The strongest, longest pulse there is, so the shift is plain to see.
            haptics.Vibrate(300, 255);
            host.RequestScreenshot(nudged);
            yield return null;
            cameraDuring = (camera.Position, camera.Rotation);
            // The frame just drawn, the nudged one, used this offset (time stands still between frames).
            expected = haptics.Offset(HEIGHT);

            // A click on a button sends the game's own pulse (the setting is on).
            var before = haptics.PulseCount;
            var at = new Vector2(button.X + 10, button.Y + 10);
            PointerEventSystem.Of(engine).Press(at);
            yield return null;
            PointerEventSystem.Of(engine).Release(at);
            foreach (var _ in Until(() => haptics.PulseCount > before, 5, "the click's pulse"))
                yield return _;
        }

        Assert.Equal(0, new FrameScript(host).Run(launch.Boot, Script()));

        Assert.Equal(cameraBefore, cameraDuring);
        var a = Picture.Load(still)!;
        var b = Picture.Load(nudged)!;
        // The world behind the menu moved by a few pixels; the button on top of it did not move at all.
        // Measured around a piece of the level clear of the UI, so there is always something to follow.
        Assert.True(ScreenCheck.Spread(a, feature) > 20, $"the region {feature} holds a feature to measure");
        Assert.InRange(expected.Length(), 2f, ScreenNudgeHaptics.MAX_PIXELS);
        var shift = ScreenCheck.BestShift(a, b, feature, 8);
        Assert.True(Math.Abs(shift.X - expected.X) <= 1.5f && Math.Abs(shift.Y - expected.Y) <= 1.5f, $"shift {shift} in {feature}, the nudge was {expected}");
        Assert.Equal(0.0, ScreenCheck.Difference(a, b, new PixelRect(button.X + 30, button.Y + 8, button.Width - 60, 10)), 1);
    }

    /// <summary>
    /// A box of the given size where no UI is drawn, centred on something of the level's dressing
    /// with edges every way (a tree, a rock, the danger pad, a gate post), so a shift shows in both
    /// directions; a stretch of the track if none is clear.
    /// </summary>
    private static PixelRect FeatureClearOfUi(GameEngine engine, float width, float height)
    {
        var screen = new PixelRect(0, 0, engine.Screen.Width, engine.Screen.Height);
        var ui = UILayer.Of(engine).CollectDrawables()
            .Where(d => d.Color.A > 0.02f && d.ScreenRect.Width * d.ScreenRect.Height < 0.5f * screen.Width * screen.Height)
            .Select(d => d.ScreenRect)
            .ToList();
        var camera = Camera.MainOf(engine)!;
        var spline = EngineObject.FindObjectsByType<SplinePath>().Single(s => s.GameObject.ActiveInHierarchy);
        var props = EngineObject.FindObjectsByType<MeshRenderer>()
            .Where(r => r.GameObject.ActiveInHierarchy && r.GameObject.Name is "Leaves" or "Rock" or "Danger" or "GatePost")
            .Select(r => r.Transform.Position);
        var alongTrack = Enumerable.Range(0, (int)(spline.Length / 0.25f) + 1).Select(i => spline.EvaluatePosition(i * 0.25f));
        foreach (var world in props.Concat(alongTrack))
        {
            var p = camera.WorldToScreenPoint(world);
            var box = new PixelRect(p.X - (width / 2), p.Y - (height / 2), width, height);
            var inside = box.X >= 10 && box.Y >= 10 && box.XMax <= screen.Width - 10 && box.YMax <= screen.Height - 10;
            if (inside && !ui.Any(r => Overlaps(r, box)))
                return box;
        }

        throw new InvalidOperationException("nothing of the level is clear of the UI");
    }

    private static bool Overlaps(PixelRect a, PixelRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private IEnumerable Script(DesktopHost host)
    {
        var engine = _engine!;
        var pointer = PointerEventSystem.Of(engine);

        // The fade covers everything while the game starts; only the loading screen's words are on it.
        yield return null;
        Mark(Shot("01-start"), new PixelRect(0, 0, _width, _height), Ui?.StartFadeColor ?? UIPalette.Leaf, "the start-up fade", 0.9);
        foreach (var _ in Until(() => Window is UIWMain && !Ui!.IsFadeBlocking, 30, "the faded-in main menu"))
            yield return _;
        foreach (var _ in Frames(20))
            yield return _;

        var play = Window!.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "PlayButton");
        var face = (Image)play.TargetGraphic!;
        var playRect = face.GetComponent<RectTransform>()!.ScreenRect;
        var menu = Shot("02-menu");
        // The caption covers the middle: the button's colour shows in its upper and lower bands.
        Mark(menu, new PixelRect(playRect.X + 20, playRect.Y + 6, playRect.Width - 40, playRect.Height * 0.2f), face.Color, "the play button");

        // Press play through the pointer, where a player's finger would land.
        var centre = new Vector2(playRect.X + (playRect.Width / 2), playRect.Y + (playRect.Height / 2));
        pointer.Press(centre);
        yield return null;
        pointer.Release(centre);
        foreach (var _ in Until(() => Window is UIWGameplay, 10, "the gameplay window"))
            yield return _;

        // Hands off until the line is long enough to show its colours (a quick merge can clear the path early).
        List<Entity> walking = [];
        foreach (var _ in Until(() => (walking = Walking()).Select(ColourId).Distinct().Count() >= 2 && walking.Count >= 4, 60, "Nomlings of two colours on the track"))
            yield return _;
        var round = Shot("03-round");
        foreach (var n in walking)
        {
            var at = ScreenOf(n);
            Mark(round, ScreenCheck.Around(at.X, at.Y, 8), BodyColour(n), $"Nomling {n.GameObject.Name} of colour {ColourId(n)}");
        }

        // A fresh game teaches the first merge: the round stops and the hint shows along the bottom, under the path.
        var tutorial = EngineObject.FindFirstObjectByType<ESTutorial>()!;
        foreach (var _ in Until(() => tutorial.Shown, 60, "the tutorial"))
            yield return _;
        foreach (var _ in Frames(40))
            yield return _;
        var hint = Window!.GameObject.GetComponentsInChildren<Text>().Single(t => t.Content == GameplayTemplate.HINT).GetComponent<RectTransform>()!.ScreenRect;
        var taught = Shot("03-tutorial");
        Mark(taught, new PixelRect(hint.X, hint.Y, hint.Width, hint.Height), UIPalette.Cream, "the tutorial's hint", 0.03);

        _bot!.Mode = BotMode.Merge;
        var heldFrames = 0;
        foreach (var _ in Until(() => (heldFrames = Held() is null ? 0 : heldFrames + 1) >= 15, 60, "a Nomling held up under the finger"))
            yield return _;
        var held = Held()!;
        var drag = Shot("04-drag");
        Mark(drag, ScreenCheck.Around(ScreenOf(held).X, ScreenOf(held).Y, 10), BodyColour(held), "the held Nomling's body");

        foreach (var _ in Until(() => ActiveBurst() is not null, 60, "a merge burst"))
            yield return _;
        foreach (var _ in Frames(4))
            yield return _;
        Shot("05-merge");

        foreach (var _ in Until(() => Window is UIWRoundEnd && !Ui!.IsFadeBlocking, 150, "the round-end window"))
            yield return _;
        _bot.Mode = BotMode.Idle;
        foreach (var _ in Frames(45))
            yield return _;
        var card = Window!.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Card");
        var cardRect = card.GetComponent<RectTransform>()!.ScreenRect;
        var end = Shot("06-round-end");
        // The card's margin, between its rounded corners and the content.
        Mark(end, new PixelRect(cardRect.X + (cardRect.Width * 0.1f), cardRect.Y + (cardRect.Height * 0.45f), cardRect.Width * 0.06f, cardRect.Height * 0.1f), card.Color, "the round-end card");
        foreach (var _ in Frames(2))
            yield return _;

        Seen Shot(string name)
        {
            var shot = new Seen(Path.Combine(_pictures, name + _suffix + ".png"));
            File.Delete(shot.Path);
            host.RequestScreenshot(shot.Path);
            _shots.Add(shot);
            return shot;
        }
    }

    private UIManager? Ui => Managers.Resolve<UIManager>();

    private UIWindow? Window => Ui?.CurrentWindow.CurrentValue;

    /// <summary>Steps frames, the bot playing between them, until the condition holds; fails after the limit.</summary>
    private IEnumerable Until(Func<bool> condition, double seconds, string what) =>
        FrameScript.Until(_engine!, PlayBot, condition, seconds, what, () => $"window: {Window?.GetType().Name ?? "none"}; bot gestures {_bot?.GesturesStarted} started, {_bot?.GesturesLinedUp} lined up, {_bot?.GesturesAbandoned} let go");

    private IEnumerable Frames(int count) => FrameScript.Frames(count, PlayBot);

    private void PlayBot() => _bot?.PlayStep();

    private void Mark(Seen shot, PixelRect where, Color colour, string what, double minShare = 0.25) =>
        _marks.Add(new Marked(shot, where, colour, what, minShare));

    private static Entity? Held() =>
        EntityComponent<CDraggableCharacter>.GetAllEntities().FirstOrDefault(e => e.EComponent<CDraggableCharacter>()!.BeingDragged.Value);

    private List<Entity> Walking()
    {
        var screen = new PixelRect(40, 40, _width - 80, _height - 80);
        return EntityComponent<CNomlingID>.GetAllEntities()
            .Where(e => e.IsActiveAndEnabled && e.EnabledComponents.Contains(typeof(CSplineFollower)))
            .Where(e => e.EComponent<CDraggableCharacter>() is { BeingDragged.Value: false })
            .Where(e => ScreenOf(e) is var p && p.X > screen.X && p.X < screen.XMax && p.Y > screen.Y && p.Y < screen.Y + screen.Height)
            .ToList();
    }

    private static ParticleSystem? ActiveBurst() =>
        EngineObject.FindObjectsByType<ParticleSystem>().FirstOrDefault(p => p.IsActiveAndEnabled && p.ParticleCount > 10 && p.GameObject.Layer != UIManager.UI_LAYER);

    private static int ColourId(Entity e) => e.EComponent<CNomlingID>()!.ColorID.Value;

    private static Color BodyColour(Entity e) => e.EComponent<CNomlingView>()!.BodyMeshRenderer.SharedMaterial!.Color;

    private Vector2 ScreenOf(Entity e)
    {
        var p = Camera.MainOf(_engine!)!.WorldToScreenPoint(e.EComponent<CDraggableCharacter>()!.CharacterCenter.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>artifacts/NAME at the root of the repository (found upwards from the tests), else a temporary folder.</summary>
    internal static string ArtifactsFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nomlings.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", name)).FullName;
        }

        return Directory.CreateTempSubdirectory("nomlings-" + name + "-").FullName;
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
