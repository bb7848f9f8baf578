using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Scenes;
using Tandelo.Systems;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The real game, booted headless from the shipped content with fake ports, driven as a player would.</summary>
internal sealed class GameSession : IDisposable
{
    /// <param name="dataFolder">
    /// Keep progress and analytics in the desktop's files in this folder (the preference file and the
    /// analytics lines); otherwise in the recording fakes.
    /// </param>
    /// <param name="preferences">Writes the player's stored state before the game reads it.</param>
    /// <param name="beforeBoot">Sets up the engine (log sinks, build switches) before the game boots.</param>
    public GameSession(
        bool loadLevelInMenu = true,
        int seed = 7,
        string? dataFolder = null,
        Action<IPreferenceStore>? preferences = null,
        double frameSeconds = 1.0 / 60.0,
        Action<GameEngine>? beforeBoot = null,
        string? contentRoot = null,
        double maxRoundSeconds = 120)
    {
        T = new TestHost(frameSeconds: frameSeconds, seed: seed);
        Ports = T.Engine.Ports.UseTestFakes();
        Preferences = Ports.Preferences;
        if (dataFolder is not null)
        {
            Preferences = new JsonFilePreferenceStore(dataFolder, T.Engine.Log);
            T.Engine.Ports.Set<IPreferenceStore>(Preferences);
            T.Engine.Ports.Set<IAnalyticsSink>(new JsonLinesAnalyticsSink(dataFolder, T.Engine.Log));
        }

        preferences?.Invoke(Preferences);
        beforeBoot?.Invoke(T.Engine);
        AutoplayRunner.FixRandomness(T.Engine, seed);
        Content = NomlingsGame.Boot(T.Engine, contentRoot, new MainSceneOptions { LoadLevelInMenu = loadLevelInMenu });
        Bot = new NomlingBot(T.Engine, BotMode.Idle);
        Runner = new AutoplayRunner(T.Host, Bot, new AutoplaySettings { MaxRoundSeconds = maxRoundSeconds, MaxScreenSeconds = 15 });
    }

    public TestHost T { get; }

    public FakePorts Ports { get; }

    public IPreferenceStore Preferences { get; }

    public GameContent Content { get; }

    public NomlingBot Bot { get; }

    public AutoplayRunner Runner { get; }

    public UIManager? UI => Managers.Resolve<UIManager>();

    public MGame Game => Managers.Resolve<MGame>()!;

    public MData Data => Managers.Resolve<MData>()!;

    public UIWindow? CurrentWindow => UI?.CurrentWindow.CurrentValue;

    public ESTutorial Tutorial => EngineObject.FindFirstObjectByType<ESTutorial>()!;

    /// <summary>Steps frames (the bot playing in its current mode before each) until the condition holds; false after the limit.</summary>
    public bool PlayUntil(Func<bool> condition, double maxSeconds)
    {
        var end = T.Engine.Clock.RealtimeSinceStartup + maxSeconds;
        while (!condition())
        {
            if (T.Engine.Clock.RealtimeSinceStartup >= end)
                return false;
            Bot.PlayStep();
            T.Step();
        }

        return true;
    }

    /// <summary>Waits for the window to be on top and uncovered; <paramref name="armed"/>: with its buttons bound.</summary>
    public TWindow WaitForWindow<TWindow>(double maxSeconds = 20, bool armed = true)
        where TWindow : UIWindow
    {
        var up = PlayUntil(() => CurrentWindow is TWindow w && UI is { IsFadeBlocking: false } && (!armed || w.ShowtimeDisposables.Count > 0), maxSeconds);
        Assert.True(up, $"{typeof(TWindow).Name} comes up; on screen: {CurrentWindow?.GetType().Name ?? "nothing"}\n{string.Join("\n", T.Errors)}");
        return (TWindow)CurrentWindow!;
    }

    /// <summary>Clicks a button through the pointer path, at the middle of its rectangle on screen; it must be the topmost thing there.</summary>
    public void Click(Button button)
    {
        Assert.True(Runner.IsReachable(button), $"{button.GameObject.Name} is reachable");
        Runner.Click(button);
    }

    public void Click(UIEntity entity, string buttonName) =>
        Click(AutoplayRunner.FindButton(entity, buttonName) ?? throw new Xunit.Sdk.XunitException($"{entity.GetType().Name} shows no {buttonName}"));

    /// <summary>One round from the menu back to it through the runner; the bot merges or stays idle.</summary>
    public AutoplayRound PlayRound(BotMode mode) => Runner.PlayRound(mode);

    /// <summary>The text of the label at a path of child names below a screen's root.</summary>
    public static string TextAt(UIEntity entity, string path) => Child(entity.GameObject, path).GetComponent<Text>()!.Content;

    public static GameObject Child(GameObject root, string path)
    {
        var t = root.Transform;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no {path} (stopped at {name})");
        return t.GameObject;
    }

    public void AssertNoErrors() => Assert.True(!T.Errors.Any(), string.Join("\n", T.Errors));

    public void Dispose()
    {
        Runner.Dispose();
        T.Dispose();
    }
}
