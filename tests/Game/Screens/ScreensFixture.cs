using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Game.World;
using Nomlings.Tests.Support;
using Pallakit.Core.OperationsCore;
using Pallakit.Core.UI;
using Tandelo.AppCore;
using Tandelo.AppManagers;
using Tandelo.AppOperations;
using Tandelo.Configs;
using Tandelo.UI;
using UIBoot = Nomlings.Tests.Framework.UI.Screens;

namespace Nomlings.Tests.Game.ScreenTests;

/// <summary>
/// A headless game with the shipped screens under the shipped UI config, the data and round
/// managers they resolve, the two operations they run and a main camera; optionally the world.
/// </summary>
internal sealed class ScreensFixture : IDisposable
{
    /// <param name="templates">Replaces shipped templates (registered first) by name.</param>
    /// <param name="levels">With <paramref name="withWorld"/>: how many test levels the world chooses from.</param>
    public ScreensFixture(bool loadLevelInMenu = false, bool withWorld = false, int levels = 1, Action<TemplateRegistry>? templates = null, double frameSeconds = 0.02)
    {
        T = new TestHost(frameSeconds);
        Ports = T.Engine.Ports.UseTestFakes();
        Add<AppParameters>(p => p.LoadLevelInMenuSetting = loadLevelInMenu);
        Data = Add<MData>();
        if (withWorld)
        {
            var list = new LevelsConfig();
            for (var i = 0; i < levels; i++)
                list.Levels.Add(WorldFixture.Level("L" + i));
            Add<MConfig>(c =>
            {
                c.WithCore(new CoreConfig());
                c.DynamicDifficulty = new DynamicDifficultyConfig();
            });
            World = Add<MWorld>(w => w.WithLevels(list));
        }

        RoundManagers.Ensure();
        Game = Add<MGame>();
        Round = Add<MRound>();

        var operations = new GameObject("Operations");
        operations.SetActive(false);
        operations.AddComponent<OpenMainMenuOperation>();
        operations.AddComponent<ShowRateUsOperation>();
        operations.AddComponent<Operations>();
        operations.SetActive(true);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        Camera = camera.AddComponent<Camera>();

        ScreenTemplates.Register(T.Engine.Templates);
        templates?.Invoke(T.Engine.Templates);
        var config = UIConfigLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "configs", UIConfigLoader.FILE_NAME), T.Engine.Templates);
        UI = UIBoot.Boot(config.UIEntities, startFaded: false);

        // Entities after the start-up batch come one per frame.
        T.Step(config.UIEntities.Count + 1);
        T.AssertNoErrors();
    }

    public TestHost T { get; }

    public FakePorts Ports { get; }

    public MData Data { get; }

    public MWorld? World { get; }

    public MGame Game { get; }

    public MRound Round { get; }

    public Camera Camera { get; }

    public UIManager UI { get; }

    public TEntity Get<TEntity>()
        where TEntity : UIEntity => UI.ResolveUIEntity<TEntity>() ?? throw new InvalidOperationException(typeof(TEntity).Name + " is not registered");

    /// <summary>Opens a window by class; in this game every navigation completes within the call.</summary>
    public TWindow Open<TWindow>()
        where TWindow : UIWindow
    {
        var opening = UI.OpenWindow<TWindow>();
        Assert.True(opening.IsCompletedSuccessfully, opening.Exception?.ToString());
        return Get<TWindow>();
    }

    public IEnumerable<string> ShownPanels => UI.ShowedPanels.Select(p => p.GetType().Name);

    /// <summary>The descendant at a path of child names, like "SafeArea/PlayButton".</summary>
    public static GameObject Part(Component entity, string path)
    {
        var t = entity.Transform;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new InvalidOperationException($"{entity.GameObject.Name} has no '{path}'");
        return t.GameObject;
    }

    public static TComponent Part<TComponent>(Component entity, string path)
        where TComponent : Component => Part(entity, path).GetComponent<TComponent>()!;

    /// <summary>The screen fade's overlay catches touches: it covers the screen or is on its way to.</summary>
    public bool FadeBlocksTouches => Part<Image>(UI, "FadeImage").RaycastTarget;

    public float FadeAlpha => Part<CanvasGroup>(UI, "FadeImage").Alpha;

    public TComponent Add<TComponent>(Action<TComponent>? setup = null)
        where TComponent : Component, new()
    {
        var go = new GameObject(typeof(TComponent).Name);
        go.SetActive(false);
        var component = go.AddComponent<TComponent>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    public void Dispose() => T.Dispose();
}
