using System.Numerics;
using Nomlings.Engine;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The main menu: the blurred level behind it, the title and a big play button.</summary>
public static class MainMenuTemplate
{
    public const string NAME = nameof(UIWMain);
    public const float DEFAULT_BLUR_SIZE = 12f;

    /// <summary>The shared blur asset the menu's image starts with; the window blurs through its own copy.</summary>
    public static Material CreateBlurMaterial()
    {
        var material = new Material("UIBlur", Color.White, MaterialKind.Blur);
        material.SetFloat(MaterialProperties.SIZE, DEFAULT_BLUR_SIZE);
        return material;
    }

    public static Template Create(Material blurMaterial)
    {
        ArgumentNullException.ThrowIfNull(blurMaterial);
        return new Template(NAME, root => Compose(root, blurMaterial)) { StartsActive = false };
    }

    private static void Compose(GameObject root, Material blurMaterial)
    {
        ScreenRoot(root);

        // Catches touches too, so the level behind the menu can't be played before the round starts.
        var blur = Fill(root, "Blur");
        Picture(blur, Color.White, catchesTouches: true).Material = blurMaterial;

        var safe = SafeArea(root);
        var title = Box(safe, "Title", TopCentre, new Vector2(0, -380), new Vector2(1000, 260));
        var shadow = Box(title, "Shadow", Centre, new Vector2(6, -8), new Vector2(1000, 260));
        Label(shadow, "Text", "Nomlings", 170, UIPalette.Ink.WithAlpha(0.35f));
        Label(title, "Text", "Nomlings", 170, UIPalette.Cream);
        var tagline = Box(safe, "Tagline", TopCentre, new Vector2(0, -620), new Vector2(960, 100));
        Label(tagline, "Text", "Match the colours, clear the path!", 56, UIPalette.Cream);

        var play = PillButton(safe, "PlayButton", BottomCentre, new Vector2(0, 420), new Vector2(640, 220), UIPalette.Play, UIPalette.PlayShadow, "PLAY", 110, UIPalette.Cream);

        var window = root.AddComponent<UIWMain>().WithParts(blur, play);
        window.AddAccompanyingPanel<UIPLevelIndicator>();
        window.AddAccompanyingPanel<UIPMoneyIndicator>();
        window.AddAccompanyingPanel<UIPSettings>();
    }
}
