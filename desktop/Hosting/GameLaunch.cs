using Nomlings.Desktop.Demo;
using Nomlings.Engine;
using Tandelo;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Nomlings.Desktop;

/// <summary>What a run of the game starts from: content, player data folder and start-up switch.</summary>
public sealed record GameLaunch
{
    public string ContentRoot { get; init; } = ContentPaths.DefaultRoot;

    /// <summary>One folder for the preference file and analytics; null for the user's folders.</summary>
    public string? DataDirectory { get; init; }

    public MainSceneOptions Scene { get; init; } = new();

    /// <summary>The renderer's demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>The desktop ports; the window host then adds its sound device and haptics.</summary>
    public void SetPorts(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Ports.UseDesktopDefaults(engine.Log, DataDirectory);
    }

    /// <summary>What <see cref="Boot"/> can have made ahead on another thread, while the window opens.</summary>
    public void Prepare()
    {
        if (Demo)
            return;
        _ = Task.Run(NomlingsGame.PrepareTypes);
        NomlingsGame.Prepare();
    }

    /// <summary>Loads the first scene; throws the content errors of <see cref="NomlingsGame.Boot"/>.</summary>
    public void Boot(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Demo)
        {
            DemoScene.Register(engine);
            engine.Scenes.LoadSceneNow(DemoScene.NAME);
            return;
        }

        NomlingsGame.Boot(engine, ContentRoot, Scene);
    }
}
