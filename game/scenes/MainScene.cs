using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.OperationsCore;
using Pallakit.Core.UI;
using Pallakit.Modules.Input;
using Pallakit.Modules.Network;
using Tandelo.AppCore;
using Tandelo.AppManagers;
using Tandelo.AppOperations;
using Tandelo.Configs;
using Tandelo.Systems;
using Tandelo.Templates;
using Tandelo.UI;

namespace Tandelo.Scenes;

/// <summary>Settings the host chooses for a run of the main scene.</summary>
public sealed record MainSceneOptions
{
    /// <summary>Whether a level is loaded (and shown blurred) behind the main menu.</summary>
    public bool LoadLevelInMenu { get; init; } = true;
}

/// <summary>
/// The main scene, composed in code: every manager, system and screen of the game, exactly one of
/// each, with the designers' records from <see cref="GameContent"/> set on them.
/// </summary>
public static class MainScene
{
    public const string NAME = AppLoader.MAIN_SCENE;

    /// <summary>Orthographic half-height for the 1080 × 1920 reference screen.</summary>
    public const float CAMERA_SIZE = 10f;
    public const float CAMERA_PITCH = 45f;

    /// <summary>Below the UI manager's canvases: the input surface only gets what nothing else takes.</summary>
    public const int INPUT_CANVAS_ORDER = -100;

    public static SceneDefinition Create(GameContent content, MainSceneOptions options) =>
        new(NAME, engine => Build(engine, content, options));

    private static void Build(GameEngine engine, GameContent content, MainSceneOptions options)
    {
        // Creation order is catalogue order: start-up waits for the managers in this order.
        var parameters = Object<AppParameters>("AppParameters");
        parameters.LoadLevelInMenuSetting = options.LoadLevelInMenu;

        var operations = new GameObject("Operations");
        operations.AddComponent<Operations>();
        operations.AddComponent<PreloadOperation>();
        operations.AddComponent<OpenMainMenuOperation>();
        operations.AddComponent<ShowRateUsOperation>();

        var camera = BuildCamera();

        Object<MData>("MData");
        var config = Object<MConfig>("MConfig").WithCore(content.Core);
        config.DynamicDifficulty = content.Difficulty;
        Object<MNomlingColorConfigs>("MNomlingColorConfigs").WithConfig(content.Colors);
        Object<MCamera>("MCamera").WithCamera(camera, applyReferenceOrthographicSize: true);
        Object<MWorld>("MWorld").WithLevels(content.Levels);
        Object<MNomlingSpawner>("MNomlingSpawner");
        Object<MGame>("MGame");
        Object<MRound>("MRound").WithConfig(content.Round);
        Object<MDynamicDifficulty>("MDynamicDifficulty").WithConfig(content.Difficulty);
        Object<MColorSchemes>("MColorSchemes").WithConfig(content.ColorSchemes);
        Object<MAnalytics>("MAnalytics");
        Object<MVibrations>("MVibrations").WithConfig(content.Vibrations);
        Object<MSound>("MSound").WithConfig(content.Sounds).WithSourcesOf(engine.Ports.TryGet<IAudioDevice>());
        Object<MPause>("MPause");

        var pool = new GameObject(MNomlingSpawner.POOL_NAME);
        pool.AddComponent<ObjectPool>();

        Object<ESNomlingMovement>("ESNomlingMovement");
        var ragdoll = EngineObject.Instantiate(NomlingRagdollTemplate.Create());
        Object<ESDraggableRagdoll>("ESDraggableRagdoll").WithRagdoll(ragdoll, NomlingRagdollTemplate.Anchor(ragdoll));
        var visuals = Object<ESNomlingVisuals>("ESNomlingVisuals");
        var ghost = EngineObject.Instantiate(GhostTemplate.Create(), visuals.Transform);
        visuals.WithGhost(ghost.Transform).WithReturnBounce(content.Visuals.ReturnBounceTime, content.Visuals.ReturnBounceCurve);
        Object<ESParticleSystemEffects>("ESParticleSystemEffects")
            .WithMergePop(content.Visuals.MergePopAnimationTime, content.Visuals.MergePopAnimationCurve);
        Object<ESTutorial>("ESTutorial");
        Object<ESRoundWatch>("ESRoundWatch");
        Object<ESPlaySounds>("ESPlaySounds").WithSounds(content.Sounds.Play);
        Object<ESColorSymbols>("ESColorSymbols").WithGhost(ghost.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)?.SharedMaterial);
        Object<CSColorSchemePictureColor>("CSColorSchemePictureColor");
        Object<CSColorSchemePictureSprite>("CSColorSchemePictureSprite");

        var ui = new GameObject("UIManager");
        ui.SetActive(false);
        ui.AddComponent<Canvas>();
        // The whole portrait layout fits in every window shape; a landscape window adds room at the sides.
        ui.AddComponent<CanvasScaler>().ScreenMatch = CanvasScreenMatch.Expand;
        ui.AddComponent<RectTransform>().Stretch();
        var manager = ui.AddComponent<UIManager>();
        manager.Config = content.UI;
        // Start-up fades in from here; the menu opens under the overlay.
        manager.StartFaded = true;
        manager.StartFadeColor = new Color(0.36f, 0.66f, 0.42f);
        ui.SetActive(true);

        BuildInput();
        Object<GameKeys>("GameKeys");
        Object<MNetwork>("MNetwork");

        new GameObject("AppCore").AddComponent<AppCore.AppCore>();
    }

    /// <summary>The input manager on a full-screen, invisible surface beneath every other canvas.</summary>
    private static void BuildInput()
    {
        var canvasObject = new GameObject("InputCanvas");
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortOrder = INPUT_CANVAS_ORDER;
        canvasObject.AddComponent<CanvasScaler>().ScreenMatch = CanvasScreenMatch.Expand;
        canvasObject.AddComponent<RectTransform>().Stretch();
        var surfaceObject = new GameObject("InputSurface", canvasObject.Transform);
        surfaceObject.AddComponent<RectTransform>().Stretch();
        var surface = surfaceObject.AddComponent<Image>();
        surface.Color = Color.Clear;
        var input = canvasObject.AddComponent<MInput>();
        input.InputImage = surface;
        canvasObject.SetActive(true);
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var pitch = CAMERA_PITCH * MathX.Deg2Rad;
        // Looks at the origin from behind and above, so the level's ground is centred on screen.
        var distance = 20f;
        go.Transform.Position = new Vector3(0f, distance * MathF.Sin(pitch), -distance * MathF.Cos(pitch));
        go.Transform.LocalEulerAngles = new Vector3(CAMERA_PITCH, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CAMERA_SIZE;
        camera.FarClipPlane = 200f;
        go.AddComponent<SkyFromScheme>();
        go.AddComponent<Components.CameraShake>();
        return camera;
    }

    private static T Object<T>(string name)
        where T : Component, new()
    {
        var go = new GameObject(name);
        return go.AddComponent<T>();
    }
}
