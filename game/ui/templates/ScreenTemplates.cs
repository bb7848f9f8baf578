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

    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var template in Create())
            registry.Register(template);
    }
}
