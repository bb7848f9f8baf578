/*
 * Builds three read-out panels in code. Each factory returns a template whose callback lays out a
 * badge in the safe area, then adds the panel component and hands it the label, and for the bar
 * also the fill image, that it works with. The main menu, gameplay, pause and round-end windows
 * attach these panels by component type.
 */
using System.Numerics;
using Nomlings.Engine;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The read-outs at the top of the screen: the level in the middle, the money on the right, the round's bar under the level.</summary>
public static class HudTemplates
{
    public const string LEVEL_NAME = nameof(UIPLevelIndicator);
    public const string MONEY_NAME = nameof(UIPMoneyIndicator);
    public const string PROGRESS_NAME = nameof(UIPRoundProgress);

    /// <summary>
    /// Sets both the track and the width of a full bar, so the two change together.
    /// </summary>
    private const float PROGRESS_WIDTH = 640;

    public static Template CreateLevelIndicator() => new(LEVEL_NAME, root =>
    {
        ScreenRoot(root);
        var badge = Badge(SafeArea(root), "Level", TopCentre, new Vector2(0, -60), new Vector2(360, 120));
        var text = Label(badge, "Text", "LEVEL 1", 62, UIPalette.Cream);
        root.AddComponent<UIPLevelIndicator>().WithParts(text);
    })
    { StartsActive = false };

    public static Template CreateMoneyIndicator() => new(MONEY_NAME, root =>
    {
        ScreenRoot(root);
        var badge = Badge(SafeArea(root), "Money", TopRight, new Vector2(-40, -60), new Vector2(290, 120));
        // Both boxes are placed from the badge's left edge: the coin covers 22 to 94 and the
        // amount 100 to 280, inside the badge's 290.
        var coin = Box(badge, "Coin", new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(72, 72));
        Picture(coin, UIPalette.Gold, UISprites.CIRCLE);
        var amount = Box(badge, "Amount", new Vector2(0f, 0.5f), new Vector2(100, 0), new Vector2(180, 120));
        var text = Label(amount, "Text", "0$", 60, UIPalette.Cream);
        root.AddComponent<UIPMoneyIndicator>().WithParts(text);
    })
    { StartsActive = false };

    public static Template CreateRoundProgress() => new(PROGRESS_NAME, root =>
    {
        ScreenRoot(root);
        var track = Badge(SafeArea(root), "Progress", TopCentre, new Vector2(0, -206), new Vector2(PROGRESS_WIDTH, 60));

        // The fill grows from the left inside the track's rim of 8 on each side.
        var fill = Box(track, "Fill", new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(0, 44));
        var fillImage = Picture(fill, UIPalette.Play, UISprites.ROUNDED_RECT);
        var text = Label(track, "Text", "0 / 0", 40, UIPalette.Cream);
        // 640 - 16 = 624: starting at 8, a full bar ends at 632 and leaves the same rim on the
        // right.
        root.AddComponent<UIPRoundProgress>().WithParts(fillImage, text).WithFullWidth(PROGRESS_WIDTH - 16);
    });
}
