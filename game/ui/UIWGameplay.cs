using System.Collections;
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;

namespace Tandelo.UI;

/// <summary>
/// The window of a round in play. Its own content is the tutorial: a hint and a hand that
/// presses on one Nomling, drags it onto another and lets go, over and over. The tutorial
/// stops game time, so the hand runs on real time and on the game's tick stream, not on
/// this window's object.
/// </summary>
public sealed class UIWGameplay : UIWindow
{
    private const float FINGER_PAUSE = 0.5f;

    private GameObject? _textO;
    private RectTransform? _fingerTransform;
    private Image? _fingerImage;
    private float _fingerPushedScale = 0.7f;
    private float _fingerFadeDuration = 0.5f;
    private float _fingerScaleDownDuration = 0.2f;
    private float _fingerScaleUpDuration = 0.1f;
    private float _fingerMovementDuration = 0.9f;
    private readonly CompositeDisposable _tutorialDisposables = new();
    private Button? _pauseButton;

    /// <summary>Template set-up: the hint object and the hand, whose parent must cover the camera's view.</summary>
    public UIWGameplay WithParts(GameObject hint, RectTransform fingerTransform, Image fingerImage)
    {
        _textO = hint;
        _fingerTransform = fingerTransform;
        _fingerImage = fingerImage;
        return this;
    }

    /// <summary>Template set-up: the button that pauses the round.</summary>
    public UIWGameplay WithPauseButton(Button pauseButton)
    {
        _pauseButton = pauseButton;
        return this;
    }

    public Button? PauseButton => _pauseButton;

    /// <summary>Template set-up: the hand's pressed scale and the seconds of its fades, press, release and drag.</summary>
    public UIWGameplay WithFingerTimings(float pushedScale, float fadeDuration, float scaleDownDuration, float scaleUpDuration, float movementDuration)
    {
        _fingerPushedScale = pushedScale;
        _fingerFadeDuration = fadeDuration;
        _fingerScaleDownDuration = scaleDownDuration;
        _fingerScaleUpDuration = scaleUpDuration;
        _fingerMovementDuration = movementDuration;
        return this;
    }

    /// <summary>Whether the demonstration loop is running.</summary>
    public bool TutorRunning => _tutorialDisposables.Count > 0;

    protected override Task OnCreation()
    {
        _textO?.SetActive(false);
        HideFinger();
        return Task.CompletedTask;
    }

    protected override void OnShowEnd() =>
        _pauseButton?.OnClick.Subscribe(static _ => Managers.Resolve<MPause>()?.Pause()).AddTo(ShowtimeDisposables);

    /// <summary>Shows the hint and starts the hand's loop from the first Nomling to the second.</summary>
    public void ActivateTutor(Transform nomling1, Transform nomling2)
    {
        ArgumentNullException.ThrowIfNull(nomling1);
        ArgumentNullException.ThrowIfNull(nomling2);
        _textO?.SetActive(true);
        var camera = Camera.Main;
        var frame = _fingerTransform?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (camera is null || frame is null)
        {
            LogError("The hand can't be placed: it needs a main camera and a parent rectangle.");
            return;
        }

        var p = camera.WorldToViewportPoint(nomling1.Position);
        var q = camera.WorldToViewportPoint(nomling2.Position);
        var size = frame.Rect;
        InitFingerLifecycle(new Vector2(p.X * size.Width, p.Y * size.Height), new Vector2(q.X * size.Width, q.Y * size.Height));
    }

    /// <summary>Stops the loop wherever it is and hides the hand and the hint.</summary>
    public void FinishTutor()
    {
        _tutorialDisposables.Clear();
        HideFinger();
        _textO?.SetActive(false);
    }

    private void InitFingerLifecycle(Vector2 fingerStartPoint, Vector2 fingerFinishPoint)
    {
        _tutorialDisposables.Clear();
        HideFinger();
        if (_fingerTransform is null)
            return;
        _fingerTransform.AnchoredPosition = fingerStartPoint;
        FrameRoutine.Run(FingerLoop(fingerStartPoint, fingerFinishPoint), Engine.UpdateProvider)
            .Subscribe()
            .AddTo(_tutorialDisposables);
    }

    // Each step begins in the frame the previous one ends, and the last leads back to the first.
    private IEnumerator FingerLoop(Vector2 start, Vector2 finish)
    {
        while (true)
        {
            foreach (var step in Cycle(start, finish))
            {
                while (step.MoveNext())
                    yield return null;
            }
        }
    }

    private IEnumerable<IEnumerator> Cycle(Vector2 start, Vector2 finish)
    {
        yield return FingerFade(1f, _fingerFadeDuration);
        yield return FingerScale(_fingerPushedScale, _fingerScaleDownDuration);
        yield return FingerMovement(finish, _fingerMovementDuration);
        yield return FingerScale(1f, _fingerScaleUpDuration);
        yield return FingerFade(0f, _fingerFadeDuration);
        _fingerTransform!.AnchoredPosition = start;
        HideFinger();
        yield return DelayCor(FINGER_PAUSE);
    }

    private void HideFinger()
    {
        if (_fingerImage is not null)
            _fingerImage.Color = _fingerImage.Color.WithAlpha(0f);
    }

    private static double Now => Time.RealtimeSinceStartup;

    private static IEnumerator DelayCor(float duration)
    {
        var finishTime = Now + duration;
        while (Now <= finishTime)
            yield return null;
    }

    private IEnumerator FingerMovement(Vector2 targetPosition, float duration)
    {
        var startPosition = _fingerTransform!.AnchoredPosition;
        return Interpolate(duration, t => _fingerTransform.AnchoredPosition = startPosition + ((targetPosition - startPosition) * t));
    }

    private IEnumerator FingerFade(float targetAlpha, float duration)
    {
        var image = _fingerImage!;
        var startAlpha = image.Color.A;
        return Interpolate(duration, t => image.Color = image.Color.WithAlpha(startAlpha + ((targetAlpha - startAlpha) * t)));
    }

    private IEnumerator FingerScale(float targetScale, float duration)
    {
        var transform = _fingerTransform!.Transform;
        var startScale = transform.LocalScale.X;
        return Interpolate(duration, t =>
        {
            var s = startScale + ((targetScale - startScale) * t);
            transform.LocalScale = new Vector3(s, s, s);
        });
    }

    // The starting value is read when the step is built, which is its first frame. The last write
    // falls on the last frame before the finish time, so a step may stop a little short.
    private static IEnumerator Interpolate(float duration, Action<float> write)
    {
        var startTime = Now;
        var finishTime = startTime + duration;
        while (Now <= finishTime)
        {
            var t = duration > 0f ? (float)((Now - startTime) / duration) : 1f;
            write(MathX.Clamp01(t));
            yield return null;
        }
    }
}
