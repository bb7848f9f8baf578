using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Scenes;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The real game, booted headless from the shipped content with fake ports, driven as a player would.</summary>
internal sealed class GameSession : IDisposable
{
    public GameSession(bool loadLevelInMenu = true, int seed = 7, FakePorts? reuse = null)
    {
        T = new TestHost(frameSeconds: 1.0 / 60.0, seed: seed);
        Ports = T.Engine.Ports.UseTestFakes();
        if (reuse is not null)
            T.Engine.Ports.Set<IPreferenceStore>(reuse.Preferences);
        NomlingsGame.Boot(T.Engine, options: new MainSceneOptions { LoadLevelInMenu = loadLevelInMenu });
        Bot = new NomlingBot(T.Engine, BotMode.Idle);
    }

    public TestHost T { get; }

    public FakePorts Ports { get; }

    public NomlingBot Bot { get; }

    public UIManager? UI => Managers.Resolve<UIManager>();

    public MGame Game => Managers.Resolve<MGame>()!;

    public MData Data => Managers.Resolve<MData>()!;

    public UIWindow? CurrentWindow => UI?.CurrentWindow.CurrentValue;

    /// <summary>Steps frames (the bot playing before each) until the condition holds; false after the limit.</summary>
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

    public bool WaitForWindow<TWindow>(double maxSeconds = 20)
        where TWindow : UIWindow => PlayUntil(() => CurrentWindow is TWindow && !FadeCovers(), maxSeconds);

    /// <summary>Clicks a button through the pointer path, at the middle of its rectangle on screen.</summary>
    public void Click(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var at = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        var pointer = PointerEventSystem.Of(T.Engine);
        pointer.Press(at);
        T.Step();
        pointer.Release(at);
        T.Step();
    }

    public Button PlayButton() => Buttons(CurrentWindow!).First(b => b.GameObject.Name.Contains("Play", StringComparison.Ordinal));

    public static IEnumerable<Button> Buttons(UIEntity entity) =>
        entity.GameObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled);

    private bool FadeCovers() => UI is { } ui && ui.IsFadeBlocking;

    public void Dispose() => T.Dispose();
}
