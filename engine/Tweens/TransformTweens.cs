/*
 * Builds tweens that read and write one transform property through closures; Tween.To registers
 * them with the current engine, and the link kills a top-level one once the transform's object is
 * destroyed.
 */
using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Tweens of a transform, linked to its object so they die with it.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration)
    {
        // Checked before Tween.To, which would register the tween before a null transform failed.
        ArgumentNullException.ThrowIfNull(transform);
        // The getter runs when the tween starts, after any delay, not here.
        return Tween.To(() => transform.Position, v => transform.Position = v, endValue, duration).SetLink(transform.GameObject);
    }

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetLink(transform.GameObject);
    }

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetLink(transform.GameObject);
    }

    /// <summary>
    /// Scales all axes to one value: 0.5 becomes (0.5, 0.5, 0.5).
    /// </summary>
    public static Tweener<Vector3> TweenLocalScale(this Transform transform, float endValue, float duration) =>
        TweenLocalScale(transform, new Vector3(endValue), duration);
}
