/*
 * Composes the result card once for both outcomes. The level heading and the continue button sit
 * on the card itself, while the win and lose content sit in two groups that each fill it, and
 * UIWRoundEnd switches one on and the other off when it shows. The pieces are built first and then
 * handed to the window, which plays the confetti, tints and pops the stars, and listens to the
 * buttons.
 */
using System.Numerics;
using Nomlings.Engine;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The round-end window: a card naming the level, a cheerful win or an encouraging loss, and the way on.</summary>
public static class RoundEndTemplate
{
    public const string NAME = nameof(UIWRoundEnd);

    public static Template Create() => new(NAME, Compose);

    private static void Compose(GameObject root)
    {
        ScreenRoot(root);
        Picture(Fill(root, "Backdrop"), UIPalette.Dim, catchesTouches: true);

        var safe = SafeArea(root);
        var card = Box(safe, "Card", Centre, new Vector2(0, 80), new Vector2(880, 1080));
        Picture(card, UIPalette.Card, UISprites.ROUNDED_RECT);
        var heading = Box(card, "Level", TopCentre, new Vector2(0, -60), new Vector2(800, 130));
        var levelText = Label(heading, "Text", "LEVEL 1", 96, UIPalette.Ink);

        var win = Fill(card, "Win");
        Caption(win, "Title", "Great!", 160, UIPalette.Amber, 230);
        // Order matters: the window lights stars from the front of this list. With two earned, the
        // left and middle ones turn gold and the right one stays dimmed.
        var stars = new[]
        {
            Star(win, "StarLeft", new Vector2(-230, 10), 170),
            Star(win, "StarMiddle", new Vector2(0, 50), 230),
            Star(win, "StarRight", new Vector2(230, 10), 170),
        };
        Caption(win, "Subtitle", "Path cleared!", 62, UIPalette.Muted, -140);
        var confetti = new[]
        {
            Confetti(win, "ConfettiGold", new Vector2(-260, 120), UIPalette.Gold),
            Confetti(win, "ConfettiPink", new Vector2(260, 120), UIPalette.Pink),
            Confetti(win, "ConfettiSky", new Vector2(0, 200), UIPalette.Sky),
        };

        var lose = Fill(card, "Lose");
        // Raised clear of the Retry button under them.
        Caption(lose, "Title", "Try again", 140, UIPalette.Coral, 250);
        Caption(lose, "Subtitle", "A Nomling slipped through!", 58, UIPalette.Muted, 90);
        Caption(lose, "Cheer", "You'll get them next time.", 52, UIPalette.Muted, -5);

        // A child of the card, so it stays in both variants. It reaches from 100 to 290 above the
        // card's bottom edge, and Retry, a child of the lose group only, starts at 320.
        var continue1 = PillButton(card, "ContinueButton", BottomCentre, new Vector2(0, 100), new Vector2(620, 190), UIPalette.Play, UIPalette.PlayShadow, "CONTINUE", 84, UIPalette.Cream);

        // After a loss the same level is one click away, above the way back to the menu.
        var retry = PillButton(lose, "RetryButton", BottomCentre, new Vector2(0, 320), new Vector2(620, 140), UIPalette.Sky, new Color(0.26f, 0.49f, 0.65f), "Retry", 76, UIPalette.Cream);

        // A second, quieter way on below the card.
        var tap = Box(safe, "TapToContinue", BottomCentre, new Vector2(0, 200), new Vector2(700, 120));
        // Invisible, but it makes the whole 700 by 120 box take touches for the button.
        Picture(tap, Color.Clear, catchesTouches: true);
        Label(tap, "Text", "Tap to continue", 54, UIPalette.Cream.WithAlpha(0.85f));
        var continue2 = tap.AddComponent<Button>();

        var window = root.AddComponent<UIWRoundEnd>().WithParts(win, lose, levelText, continue1, continue2, confetti)
            .WithStars(stars, UIPalette.Gold, UIPalette.Muted.WithAlpha(0.35f))
            .WithRetry(retry);
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
    }

    /// <summary>
    /// Places a line of text at a height measured from the middle of its parent, with positive
    /// values going up. The box grows with the font: size 160 gives a height of 384.
    /// </summary>
    private static void Caption(GameObject parent, string name, string content, float size, Color color, float y)
    {
        var box = Box(parent, name, Centre, new Vector2(0, y), new Vector2(820, size * 2.4f));
        Label(box, "Text", content, size, color);
    }

    private static Image Star(GameObject parent, string name, Vector2 position, float size) =>
        Picture(Box(parent, name, Centre, position, new Vector2(size, size)), UIPalette.Gold, UISprites.STAR);

    private static ParticleSystem Confetti(GameObject parent, string name, Vector2 position, Color color)
    {
        var fx = Box(parent, name, Centre, position, new Vector2(10, 10)).AddComponent<ParticleSystem>();
        // The window starts the effect itself when it shows a win; playing on awake would set it
        // off as soon as the object became active.
        fx.Main.PlayOnAwake = false;
        fx.Main.Loop = false;
        // Shorter than the pieces live: they all leave at time 0 and fade out over 1.2 to 2.2
        // seconds.
        fx.Main.Duration = 0.3f;
        fx.Main.StartLifetime = new ParticleRange(1.2f, 2.2f);
        fx.Main.StartSpeed = new ParticleRange(3f, 7f);
        fx.Main.StartSize = new ParticleRange(0.12f, 0.28f);
        fx.Main.StartColor = color;
        fx.Main.GravityModifier = 0.5f;
        fx.Main.SpeedRetention = 0.6f;
        fx.Main.EndAlphaFactor = 0f;
        fx.Main.SimulationSpace = ParticleSimulationSpace.World;
        // No steady stream: the single burst below supplies all 60 pieces, so the three effects of
        // a win throw 180 together.
        fx.Emission.RateOverTime = 0f;
        fx.Emission.Bursts.Add(new ParticleBurst(0f, 60));
        fx.Shape.Kind = ParticleShapeKind.Hemisphere;
        fx.Shape.Radius = 0.3f;
        return fx;
    }
}
