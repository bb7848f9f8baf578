using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Tweens of UI opacity and size, linked to their object so they die with it.</summary>
public static class UITweens
{
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration).SetLink(group.GameObject);
    }

    /// <summary>Fades only the alpha of the graphic's colour; a tint set meanwhile is kept.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tween.ToAlpha(() => graphic.Color, v => graphic.Color = v, endValue, duration).SetLink(graphic.GameObject);
    }

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration).SetLink(rect.GameObject);
    }
}
