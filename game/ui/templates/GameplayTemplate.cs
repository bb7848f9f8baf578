using System.Numerics;
using Nomlings.Engine;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The gameplay window: nothing but the tutorial's hint and hand over the level, neither catching touches.</summary>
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

        // Covers the whole canvas, as the camera's view does, so viewport points scale straight into it.
        var tutorial = Fill(root, "TutorialLayer");
        var hand = Box(tutorial, "Hand", BottomLeft, Vector2.Zero, new Vector2(230, 230), FingertipPivot);
        var handImage = Picture(hand, Color.White, UISprites.HAND);

        var window = root.AddComponent<UIWGameplay>().WithParts(hint, hand.GetComponent<RectTransform>()!, handImage);
        window.AddAccompanyingPanel<UIPLevelIndicator>();
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
        window.AddAccompanyingPanel<UIPRoundProgress>();
    }
}
