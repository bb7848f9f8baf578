using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.UI;
using R3;

namespace Nomlings.Tests.Framework.UI;

/// <summary>What the test screens saw, per game.</summary>
internal static class Journal
{
    private static readonly EngineLocal<List<string>> Lines = new(static () => []);

    public static List<string> All => Lines.Value;

    public static void Note(string line) => Lines.Value.Add(line);

    /// <summary>The lines so far, emptying the journal.</summary>
    public static List<string> Take()
    {
        var lines = All.ToList();
        All.Clear();
        return lines;
    }
}

/// <summary>Show and hide animations that take game seconds (0: instant).</summary>
internal sealed class Animations
{
    public double Show { get; set; }

    public double Hide { get; set; }

    public static async Task Run(double seconds)
    {
        if (seconds > 0)
            await Wait.Seconds(seconds);
    }
}

/// <summary>A window that notes every hook with a short name.</summary>
internal abstract class RecordingWindow : UIWindow
{
    public Animations Animations { get; } = new();

    public UIManager? Manager => _uiManager;

    /// <summary>Extra state noted with each hook; set by a test.</summary>
    public Func<UIEntity, string>? Probe { get; set; }

    private void Note(string hook) => Journal.Note(GetType().Name + "." + hook + (Probe is null ? "" : " " + Probe(this)));

    protected internal override Task OnCreation()
    {
        Note(nameof(OnCreation));
        return Task.CompletedTask;
    }

    protected internal override void OnShowBegin() => Note(nameof(OnShowBegin));

    protected internal override Task ShowAnimation()
    {
        Note(nameof(ShowAnimation));
        return Animations.Run(Animations.Show);
    }

    protected internal override void OnShowEnd() => Note(nameof(OnShowEnd));

    protected internal override void OnHideBegin() => Note(nameof(OnHideBegin));

    protected internal override Task HideAnimation()
    {
        Note(nameof(HideAnimation));
        return Animations.Run(Animations.Hide);
    }

    protected internal override void OnHideEnd() => Note(nameof(OnHideEnd));
}

/// <summary>A window-dependent panel that notes every hook.</summary>
internal abstract class RecordingPanel : UIWindowDependentPanel
{
    private void Note(string hook) => Journal.Note(GetType().Name + "." + hook);

    protected internal override void OnShowBegin() => Note(nameof(OnShowBegin));

    protected internal override void OnShowEnd() => Note(nameof(OnShowEnd));

    protected internal override void OnHideBegin() => Note(nameof(OnHideBegin));

    protected internal override Task HideAnimation()
    {
        Note(nameof(HideAnimation));
        return Task.CompletedTask;
    }

    protected internal override void OnHideEnd() => Note(nameof(OnHideEnd));
}

internal sealed class WinA : RecordingWindow
{
}

internal sealed class WinB : RecordingWindow
{
}

internal sealed class PShared : RecordingPanel
{
}

internal sealed class PA : RecordingPanel
{
}

internal sealed class PB : RecordingPanel
{
}

internal sealed class PSelf : UISelfDependentPanel
{
}

internal sealed class PPop : UIPopUpPanel
{
}

internal sealed class PPlain : UIPanel
{
}

/// <summary>A window with a play button; counts the clicks bound while it is shown.</summary>
internal sealed class WinButtons : UIWindow
{
    public int BoundClicks { get; private set; }

    public Button Play => GameObject.Transform.Find("play")!.GameObject.GetComponent<Button>()!;

    public UIManager? Manager => _uiManager;

    protected internal override void OnShowEnd() => Play.OnClick.Subscribe(_ => BoundClicks++).AddTo(ShowtimeDisposables);
}

internal sealed class NotAScreen : Behaviour
{
}

internal static class Screens
{
    /// <summary>A full-screen template whose root carries <typeparamref name="T"/>.</summary>
    public static Template Of<T>(bool startsActive = true, Action<GameObject>? compose = null)
        where T : UIEntity, new() =>
        new(typeof(T).Name, root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<T>();
            compose?.Invoke(root);
        })
        { StartsActive = startsActive };

    /// <summary>Adds a centred button "play" (and, switched off, "spare") to a screen.</summary>
    public static void WithButtons(GameObject root)
    {
        foreach (var name in new[] { "play", "spare" })
        {
            var go = new GameObject(name, root.Transform);
            var r = go.AddComponent<RectTransform>();
            r.SizeDelta = new Vector2(400, 200);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            if (name == "spare")
                go.SetActive(false);
        }
    }

    public static UIEntityData Entry(Template template, bool startUp) => new() { Prefab = template, LoadAtStartUp = startUp };

    /// <summary>
    /// Creates the UI manager on a canvas object, configured before its creation the way the
    /// scene sets it up.
    /// </summary>
    public static UIManager Boot(IEnumerable<UIEntityData> entries, bool startFaded = false, bool logEnabled = false)
    {
        // xunit runs test bodies under its own synchronisation context; awaits must come back to the game's.
        GameEngine.Current.MakeCurrent();
        var config = new UIConfig();
        config.UIEntities.AddRange(entries);
        var go = new GameObject("UIManager");
        go.SetActive(false);
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        var manager = go.AddComponent<UIManager>();
        manager.Config = config;
        manager.StartFaded = startFaded;
        manager.StartFadeColor = Color.Black;
        manager.LogEnabled = logEnabled;
        go.SetActive(true);
        return manager;
    }

    public static UIManager Boot(params UIEntityData[] entries) => Boot(entries, false);
}
