using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Tweens of UI opacity, colour and placement, linked to their object so they die with it.</summary>
public static class UITweens
{
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration).SetLink(group.GameObject);
    }

    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.To(() => graphic.Color, v => graphic.Color = v, endValue, duration).SetLink(graphic.GameObject);
    }

    /// <summary>Fades only the alpha of the graphic's colour; a tint set meanwhile is kept.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.ToAlpha(() => graphic.Color, v => graphic.Color = v, endValue, duration).SetLink(graphic.GameObject);
    }

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).SetLink(rect.GameObject);
    }

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration).SetLink(rect.GameObject);
    }
}
