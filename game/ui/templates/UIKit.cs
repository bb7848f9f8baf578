using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.UI;

namespace Tandelo.UI;

/// <summary>Sprite names the renderer knows; other names are looked up as pictures in the content folder.</summary>
public static class UISprites
{
    public const string CIRCLE = "Circle";
    public const string ROUNDED_RECT = "RoundedRect";
    public const string STAR = "Star";
    public const string HAND = "Hand";
    public const string SOFT_DOT = "SoftDot";
}

/// <summary>The screens' colours: one warm, friendly palette for every window and panel.</summary>
public static class UIPalette
{
    public static readonly Color Leaf = new(0.36f, 0.66f, 0.42f);
    public static readonly Color Play = new(0.33f, 0.80f, 0.42f);
    public static readonly Color PlayShadow = new(0.20f, 0.55f, 0.28f);
    public static readonly Color Cream = new(1.00f, 0.98f, 0.93f);
    public static readonly Color Ink = new(0.16f, 0.18f, 0.26f);
    public static readonly Color Pill = new(0.12f, 0.14f, 0.24f, 0.55f);
    public static readonly Color Menu = new(0.15f, 0.17f, 0.27f, 0.96f);
    public static readonly Color Dim = new(0.06f, 0.08f, 0.16f, 0.6f);
    public static readonly Color Card = new(1.00f, 0.98f, 0.94f);
    public static readonly Color Gold = new(1.00f, 0.80f, 0.22f);
    public static readonly Color Amber = new(0.98f, 0.58f, 0.12f);
    public static readonly Color Coral = new(0.95f, 0.45f, 0.42f);
    public static readonly Color Sky = new(0.38f, 0.72f, 0.96f);
    public static readonly Color Pink = new(1.00f, 0.50f, 0.72f);
    public static readonly Color Muted = new(0.45f, 0.47f, 0.55f);
    public static readonly Color IconOn = new(0.40f, 0.88f, 0.50f);
    public static readonly Color IconOff = new(0.62f, 0.64f, 0.70f);
}

/// <summary>Small builders for composing screen templates in canvas units of the 1080 x 1920 reference canvas.</summary>
internal static class UIKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = Vector2.Zero;

    /// <summary>The root of a screen: it fills the canvas and draws nothing itself, so it lets touches through.</summary>
    public static RectTransform ScreenRoot(GameObject root)
    {
        root.Layer = UIManager.UI_LAYER;
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A child that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Stretch();
        return go;
    }

    /// <summary>The part of the screen free of notches, for content that must stay readable and reachable.</summary>
    public static GameObject SafeArea(GameObject parent)
    {
        var go = Fill(parent, "SafeArea");
        go.AddComponent<UISafeArea>();
        return go;
    }

    /// <summary>A child of a fixed size, placed at <paramref name="position"/> from the anchor point; the pivot defaults to the anchor.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = Node(parent, name);
        var rect = go.GetComponent<RectTransform>()!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }

    public static Image Picture(GameObject go, Color color, string? sprite = null, bool catchesTouches = false)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.PreserveAspect = sprite is UISprites.CIRCLE or UISprites.STAR or UISprites.HAND;
        image.RaycastTarget = catchesTouches;
        return image;
    }

    /// <summary>A label filling <paramref name="parent"/>.</summary>
    public static Text Label(GameObject parent, string name, string content, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Fill(parent, name).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded button with a darker lip under it and a centred caption.</summary>
    public static Button PillButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color lip, string caption, float fontSize, Color captionColor)
    {
        var go = Box(parent, name, anchor, position, size);
        var shadow = Box(go, "Lip", Centre, new Vector2(0, -14), size);
        Picture(shadow, lip, UISprites.ROUNDED_RECT);
        var faceGo = Fill(go, "Face");
        var image = Picture(faceGo, face, UISprites.ROUNDED_RECT, catchesTouches: true);
        Label(go, "Caption", caption, fontSize, captionColor);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A dark, rounded badge for HUD read-outs.</summary>
    public static GameObject Badge(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Box(parent, name, anchor, position, size);
        Picture(go, UIPalette.Pill, UISprites.ROUNDED_RECT);
        return go;
    }

    private static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform) { Layer = UIManager.UI_LAYER };
        go.AddComponent<RectTransform>();
        return go;
    }
}
