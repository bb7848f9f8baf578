namespace Nomlings.Engine;

/// <summary>Chainable settings of a tween: <c>Tween.To(...).SetEase(Ease.InQuad).OnComplete(...)</c>.</summary>
public static class TweenSettings
{
    public static Tweener<T> SetEase<T>(this Tweener<T> tween, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting; set before the tween runs or joins a sequence.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>Runs on real time, so the tween goes on while the game is paused. Ignored inside a sequence.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>, so it dies with it. Ignored inside a sequence.</summary>
    public static T SetLink<T>(this T tween, GameObject target, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ApplyLink(target, behaviour);
        return tween;
    }

    /// <summary>Calls <paramref name="callback"/> when the tween runs to its end (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AddOnComplete(callback);
        return tween;
    }
}
