using System.Numerics;

namespace Nomlings.Engine;

/// <summary>What a tween linked to a game object does when that object goes away.</summary>
public enum LinkBehaviour
{
    /// <summary>The tween is killed once the object is destroyed (or its destruction requested).</summary>
    KillOnDestroy,

    /// <summary>The tween is killed as soon as the object is no longer active in the hierarchy.</summary>
    KillOnDeactivate,
}

/// <summary>
/// An animation over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of
/// them. A tween takes its first step in the frame after it was made (so a frame's time that passed
/// before it existed doesn't count), and it advances with game time unless set to unscaled time.
/// Disposing a tween kills it, so it can live in a disposal group.
/// </summary>
public abstract class Tween : IDisposable
{
    /// <summary>The easing of a tween that was given none.</summary>
    public const Ease DEFAULT_EASE = Ease.OutQuad;

    /// <summary>Times are compared with this slack, so float frame times don't cost a frame.</summary>
    internal const double TIME_EPSILON = 1e-6;

    private TaskCompletionSource? _done;
    private Action? _onComplete;
    private double _elapsed;
    private float _delay;

    private protected Tween(GameEngine engine)
    {
        Engine = engine;
        CreatedFrame = engine.Clock.FrameCount;
    }

    public GameEngine Engine { get; }

    /// <summary>Seconds of length, the delay not counted.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds before the tween begins.</summary>
    public float Delay => _delay;

    /// <summary>Advances with real time, also while the game is paused.</summary>
    public bool IsUnscaled { get; internal set; }

    public GameObject? LinkTarget { get; private set; }

    public LinkBehaviour LinkBehaviour { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Ran to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Its delay is over and it has taken its start values.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The sequence that owns this tween, if any; a nested tween is driven and killed by it.</summary>
    public Sequence? Parent { get; internal set; }

    internal long CreatedFrame { get; }

    internal bool HasRun => IsStarted || _elapsed > 0;

    /// <summary>Seconds of <paramref name="duration"/> checked for a tween factory.</summary>
    private protected static float CheckDuration(float duration, string name = "duration")
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(name, duration, "A tween's duration must be zero or more seconds.");
        return duration;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => Color.LerpUnclamped(a, b, t));

    /// <summary>A tween of any value type, with the interpolation it needs (unclamped: easings overshoot).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        var tween = new Tweener<T>(GameEngine.Current, getter, setter, endValue, CheckDuration(duration), lerp);
        TweenSystem.Of(tween.Engine).Add(tween);
        return tween;
    }

    /// <summary>Fades the alpha of a colour; its other channels are read afresh at every step and left alone.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public static Sequence Sequence()
    {
        var sequence = new Sequence(GameEngine.Current);
        TweenSystem.Of(sequence.Engine).Add(sequence);
        return sequence;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end values and
    /// runs its callbacks. A tween inside a sequence is left to its sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || Parent is not null)
            return;
        if (complete)
            Goto(Delay + Duration);
        if (IsActive)
            End();
    }

    public void Dispose() => Kill();

    /// <summary>Completes when the tween ends, whether it ran to its end or was killed; never throws.</summary>
    public Task WaitForCompletion()
    {
        if (!IsActive)
            return Task.CompletedTask;
        _done ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _done.Task;
    }

    internal void ApplyDelay(float seconds)
    {
        if (HasRun || Parent is not null)
            throw new InvalidOperationException("A tween's delay must be set before it runs or joins a sequence.");
        _delay = CheckDuration(seconds, nameof(seconds));
    }

    internal void ApplyLink(GameObject target, LinkBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(target);
        LinkTarget = target;
        LinkBehaviour = behaviour;
    }

    internal void AddOnComplete(Action callback) => _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(GameClock clock)
    {
        if (IsLinkGone())
        {
            End();
            return;
        }

        _elapsed += IsUnscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        try
        {
            Goto(_elapsed);
        }
        catch (Exception e)
        {
            // A failing setter would fail every frame: log it once and stop.
            Engine.Log.Exception(e, LinkTarget);
            if (IsActive)
                End();
        }
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds after its own start, delay included.</summary>
    internal void Goto(double time)
    {
        if (!IsActive || time + TIME_EPSILON < _delay)
            return;
        if (!IsStarted)
        {
            IsStarted = true;
            OnStart();
            if (!IsActive)
                return;
        }

        var local = time - _delay;
        var finished = local + TIME_EPSILON >= Duration;
        Render(finished ? Duration : (float)local, finished);
        if (finished && IsActive)
            Complete();
    }

    /// <summary>Takes the start values when the delay is over.</summary>
    private protected abstract void OnStart();

    /// <summary>Shows the state at <paramref name="localTime"/> seconds after the delay.</summary>
    private protected abstract void Render(float localTime, bool finished);

    /// <summary>Ends what this tween owns when it is killed.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>Ends a nested tween together with its killed sequence.</summary>
    internal void EndNested()
    {
        if (IsActive)
            End();
    }

    private void Complete()
    {
        IsComplete = true;
        IsActive = false;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, LinkTarget);
        }

        _done?.TrySetResult();
    }

    private void End()
    {
        IsActive = false;
        OnKilled();
        _done?.TrySetResult();
    }

    private bool IsLinkGone()
    {
        var target = LinkTarget;
        if (target is null)
            return false;
        if (target.IsDestroyed || target.IsDestroyRequested)
            return true;
        return LinkBehaviour == LinkBehaviour.KillOnDeactivate && !target.ActiveInHierarchy;
    }
}
