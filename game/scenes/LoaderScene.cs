/*
 * Builds the loading screen as one canvas hierarchy: a root that persists across scene loads,
 * holding a stretched background, a title and a loading label. Create only wraps Build in a scene
 * definition, so the objects appear when the engine runs it. AppLoader joins the root last and
 * receives the label.
 */
using System.Numerics;
using Nomlings.Engine;
using Tandelo.AppCore;

namespace Tandelo.Scenes;

/// <summary>The first scene: the loading screen, which loads the main scene and outlives it until start-up ends.</summary>
public static class LoaderScene
{
    public const string NAME = "LoaderScene";

    /// <summary>Above every canvas of the main scene, fade overlay included.</summary>
    public const int SORT_ORDER = 1000;

    public static SceneDefinition Create() => new(NAME, Build);

    private static void Build(GameEngine engine)
    {
        var root = new GameObject("AppLoader");
        // Stays inactive until everything is attached, so AppLoader doesn't come alive before it
        // has its label.
        root.SetActive(false);
        root.AddComponent<DontDestroyOnSceneLoad>();
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        root.AddComponent<CanvasScaler>().ScreenMatch = CanvasScreenMatch.Expand;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();

        var background = new GameObject("Background", root.Transform);
        background.AddComponent<RectTransform>().Stretch();
        // The same colour as StartFadeColor in MainScene, so the change from this screen to the
        // fade overlay shows no jump; change both together.
        background.AddComponent<Image>().Color = new Color(0.36f, 0.66f, 0.42f);

        var title = new GameObject("Title", root.Transform);
        var titleRect = title.AddComponent<RectTransform>();
        titleRect.SizeDelta = new Vector2(1000, 220);
        titleRect.AnchoredPosition = new Vector2(0, 160);
        var titleText = title.AddComponent<Text>();
        titleText.Content = "Nomlings";
        titleText.FontSize = 150;

        var label = new GameObject("LoadingText", root.Transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.SizeDelta = new Vector2(800, 120);
        labelRect.AnchoredPosition = new Vector2(0, -120);
        var text = label.AddComponent<Text>();
        text.Content = "Loading";
        text.FontSize = 64;

        root.AddComponent<AppLoader>().WithLoadingText(text);
        root.SetActive(true);
    }
}
