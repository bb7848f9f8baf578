using Nomlings.Engine;

namespace Tandelo.UI;

/// <summary>
/// Every screen template under the name the UI config uses (the screen's class name). The
/// screens the config creates at start-up start inactive: an entity of that batch collects its
/// buttons (for the click feedback) and finds the UI manager only when its object is first
/// active, which is then its first showing. The later ones start active, so they do both while
/// they are instantiated, and the round-end window can open itself before it was ever shown.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>All eight screens, the main menu's blur through one shared blur material.</summary>
    public static IReadOnlyList<Template> Create() =>
    [
        MainMenuTemplate.Create(MainMenuTemplate.CreateBlurMaterial()),
        GameplayTemplate.Create(),
        RoundEndTemplate.Create(),
        PauseTemplate.Create(),
        HudTemplates.CreateLevelIndicator(),
        HudTemplates.CreateMoneyIndicator(),
        HudTemplates.CreateRoundProgress(),
        SettingsTemplate.Create(),
    ];

    /// <summary>The windows the game's flow opens; the UI config must list each with its template.</summary>
    public static readonly IReadOnlyList<string> Opened = [nameof(UIWMain), nameof(UIWGameplay), nameof(UIWRoundEnd), nameof(UIWPause)];

    /// <summary>A problem for every window of <see cref="Opened"/> that <paramref name="config"/> doesn't create.</summary>
    public static IEnumerable<ContentProblem> CheckListed(Pallakit.Core.UI.UIConfig config, string file)
    {
        ArgumentNullException.ThrowIfNull(config);
        foreach (var name in Opened)
        {
            if (!config.UIEntities.Exists(e => e.Prefab?.Name == name))
                yield return new ContentProblem(file, "UIEntities", $"must list {name} with its template: the game opens it");
        }
    }

    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var template in Create())
            registry.Register(template);
    }
}
