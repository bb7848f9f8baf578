using System.Numerics;
using Nomlings.Engine;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The pause window: the round dimmed behind a card with the four ways on.</summary>
public static class PauseTemplate
{
    public const string NAME = nameof(UIWPause);

    public static Template Create() => new(NAME, Compose);

    private static void Compose(GameObject root)
    {
        ScreenRoot(root);
        Picture(Fill(root, "Backdrop"), UIPalette.Dim, catchesTouches: true);

        var safe = SafeArea(root);
        // Tall enough that the last button clears the card's rounded bottom corners.
        var card = Box(safe, "Card", Centre, new Vector2(0, 10), new Vector2(820, 1260));
        Picture(card, UIPalette.Card, UISprites.ROUNDED_RECT);
        Label(Box(card, "Title", TopCentre, new Vector2(0, -70), new Vector2(760, 170)), "Text", "Paused", 130, UIPalette.Ink);

        var resume = PillButton(card, "ResumeButton", TopCentre, new Vector2(0, -330), new Vector2(640, 190), UIPalette.Play, UIPalette.PlayShadow, "Resume", 84, UIPalette.Cream);
        var restart = PillButton(card, "RestartButton", TopCentre, new Vector2(0, -560), new Vector2(640, 170), UIPalette.Sky, Darker(UIPalette.Sky), "Restart level", 68, UIPalette.Cream);
        var menu = PillButton(card, "MenuButton", TopCentre, new Vector2(0, -770), new Vector2(640, 170), UIPalette.Amber, Darker(UIPalette.Amber), "Main menu", 68, UIPalette.Cream);
        var quit = PillButton(card, "QuitButton", TopCentre, new Vector2(0, -980), new Vector2(640, 170), UIPalette.Coral, Darker(UIPalette.Coral), "Quit", 68, UIPalette.Cream);

        var window = root.AddComponent<UIWPause>().WithParts(resume, restart, menu, quit);

        // The round's read-outs stay up behind the card, so closing the pause shows them unchanged.
        window.AddAccompanyingPanel<UIPLevelIndicator>();
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
        window.AddAccompanyingPanel<UIPRoundProgress>();
    }

    private static Color Darker(Color c) => new(c.R * 0.68f, c.G * 0.68f, c.B * 0.68f, c.A);
}
