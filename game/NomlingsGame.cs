using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Tandelo.Audio;
using Tandelo.Configs;
using Tandelo.Scenes;
using Tandelo.Templates;
using Tandelo.UI;

namespace Tandelo;

/// <summary>
/// Boots the game on an engine whose ports the host has set: registers the templates, reads the
/// content, registers both scenes and loads the loading screen. The same on the window and headless.
/// </summary>
public static class NomlingsGame
{
    /// <summary>Registers every template the content may name.</summary>
    public static void RegisterTemplates(GameEngine engine)
    {
        engine.Templates.Register(NomlingTemplate.Create());
        engine.Templates.Register(MergeExplosionTemplate.Create());
        engine.Templates.Register(GhostTemplate.Create());
        ScreenTemplates.Register(engine.Templates);
    }

    /// <summary>
    /// Makes what the boot needs that depends on neither engine nor content: the synthesised
    /// clips, the longest job of a boot. A host may run it on a worker while its window opens;
    /// the boot then finds them made (or waits for the one still being made).
    /// </summary>
    public static void Prepare()
    {
        foreach (var name in GameClips.Names)
            GameClips.Find(name);
    }

    /// <summary>
    /// Does ahead, on any thread, the reflection the first instance of each of the game's behaviour
    /// classes would do on the loop's thread. For a host with time to spare, as a window opens.
    /// </summary>
    public static void PrepareTypes()
    {
        TypeLookups.Prepare(typeof(Behaviour).Assembly);
        TypeLookups.Prepare(typeof(TypeLookups).Assembly);
        TypeLookups.Prepare(typeof(NomlingsGame).Assembly);
    }

    /// <summary>Boots the game; throws <see cref="ContentException"/> (or the UI's config error) on bad content.</summary>
    public static GameContent Boot(GameEngine engine, string? contentRoot = null, MainSceneOptions? options = null)
    {
        engine.MakeCurrent();
        RegisterTemplates(engine);
        var content = GameContent.Load(engine, contentRoot ?? ContentPaths.DefaultRoot);
        NomlingLayers.Install(engine);
        // Only Nomlings' drop colliders take touches in the world; the held ragdoll never does.
        PhysicsRaycaster.Install(engine).EventMask = LayerMask.GetMask(PhysicsLayers.Of(engine)[NomlingLayers.DragDrop]);
        engine.Scenes.Register(LoaderScene.Create());
        engine.Scenes.Register(MainScene.Create(content, options ?? new MainSceneOptions()));
        engine.Scenes.LoadSceneNow(LoaderScene.NAME);
        return content;
    }
}
