using System.Numerics;
using Nomlings.Engine;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The gameplay window: a pause button, and the tutorial's hint and hand over the level, neither catching touches.</summary>
public static class GameplayTemplate
{
    public const string NAME = nameof(UIWGameplay);
    public const string HINT = "Drag a Nomling onto one of the same colour";

    /// <summary>Where the fingertip sits in the hand picture: the hand's anchored position puts it on a Nomling.</summary>
    public static readonly Vector2 FingertipPivot = new(0.44f, 0.97f);

    public static Template Create() => new(NAME, Compose);

    private static void Compose(GameObject root)
    {
        ScreenRoot(root);

        var safe = SafeArea(root);
        // Along the bottom, under the level: the path starts at the top, where the first Nomlings walk in.
        var hint = Box(safe, "Hint", BottomCentre, new Vector2(0, 100), new Vector2(940, 180));
        Picture(hint, UIPalette.Pill, UISprites.ROUNDED_RECT);
        Label(hint, "Text", HINT, 58, UIPalette.Cream);

        var pause = Box(safe, "PauseButton", TopLeft, new Vector2(40, -50), new Vector2(130, 130));
        var pauseFace = Picture(pause, UIPalette.Pill, UISprites.CIRCLE, catchesTouches: true);
        Picture(Box(pause, "BarLeft", Centre, new Vector2(-17, 0), new Vector2(20, 60)), UIPalette.Cream, UISprites.ROUNDED_RECT);
        Picture(Box(pause, "BarRight", Centre, new Vector2(17, 0), new Vector2(20, 60)), UIPalette.Cream, UISprites.ROUNDED_RECT);
        var pauseButton = pause.AddComponent<Button>();
        pauseButton.TargetGraphic = pauseFace;

        // Covers the whole canvas, as the camera's view does, so viewport points scale straight into it.
        var tutorial = Fill(root, "TutorialLayer");
        var hand = Box(tutorial, "Hand", BottomLeft, Vector2.Zero, new Vector2(230, 230), FingertipPivot);
        var handImage = Picture(hand, Color.White, UISprites.HAND);

        // The level banner: under the HUD read-outs or above the bottom edge, away from the path's
        // start, and never in the way of a touch.
        var banner = Box(safe, "LevelBanner", TopCentre, new Vector2(0, -300), new Vector2(760, 230));
        var group = banner.AddComponent<CanvasGroup>();
        Picture(banner, UIPalette.Pill, UISprites.ROUNDED_RECT);
        var levelLine = Box(banner, "Level", TopCentre, new Vector2(0, -18), new Vector2(720, 110));
        var levelText = Label(levelLine, "Text", "LEVEL 1", 88, UIPalette.Gold);
        var nameLine = Box(banner, "Name", BottomCentre, new Vector2(0, 22), new Vector2(720, 80));
        var nameText = Label(nameLine, "Text", "", 58, UIPalette.Cream);
        banner.AddComponent<LevelBanner>().WithParts(group, levelText, nameText).WithPlacement(banner.GetComponent<RectTransform>()!, 300);

        var window = root.AddComponent<UIWGameplay>().WithParts(hint, hand.GetComponent<RectTransform>()!, handImage).WithPauseButton(pauseButton);
        window.AddAccompanyingPanel<UIPLevelIndicator>();
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
        window.AddAccompanyingPanel<UIPRoundProgress>();
    }
}
