using System.Numerics;
using Nomlings.Engine;
using Pallakit.Utilities;
using R3;

namespace Tandelo;

/// <summary>
/// Turns the drag events of its object into movement on a horizontal plane that rises to a
/// hover height, and republishes each event on its own stream.
/// </summary>
public sealed class Draggable : Behaviour
{
    private readonly CompositeDisposable _hoverDisposable = new();
    private Triggerable? _triggerCaller;
    private Camera? _mainCamera;
    private AnimationCurve _hoverCurve = AnimationCurve.Linear(0, 0, 1, 1);
    private Vector3 _dragOffset;
    private float _curHeight;
    private bool _held;

    public readonly Subject<PointerEventData> OnBeginDragCommand = new();
    public readonly Subject<PointerEventData> OnDragCommand = new();
    public readonly Subject<PointerEventData> OnEndDragCommand = new();

    /// <summary>A drag called off without a drop (the window lost focus): the part goes back unmerged.</summary>
    public readonly Subject<PointerEventData> OnCancelDragCommand = new();

    /// <summary>World height the carried part rises to.</summary>
    public float MaxHoverHeight = 1.5f;

    /// <summary>Seconds of the rise.</summary>
    public float TimeToRise = 0.35f;

    public Triggerable TriggerCaller => _triggerCaller ??= GameObject.GetComponent<Triggerable>() ?? GameObject.AddComponent<Triggerable>();

    public Camera? MainCamera => _mainCamera is { IsDestroyed: false } ? _mainCamera : _mainCamera = Camera.Main;

    /// <summary>Template set-up: the shape of the rise, mapping 0..1 to the blend towards the hover height.</summary>
    public Draggable WithHoverCurve(AnimationCurve curve)
    {
        _hoverCurve = curve;
        return this;
    }

    /// <summary>Height of the current drag plane (for tests and the renderer's shadow).</summary>
    public float CurrentHeight => _curHeight;

    public void SetActions(Action<PointerEventData> onStartDrag, Action<PointerEventData> onEndDrag, Action<PointerEventData>? onDuringDrag = null)
    {
        TriggerCaller.SetTrigger(EventTriggerType.BeginDrag, onStartDrag);
        TriggerCaller.SetTrigger(EventTriggerType.EndDrag, onEndDrag);
        if (onDuringDrag is not null)
            TriggerCaller.SetTrigger(EventTriggerType.Drag, onDuringDrag);
    }

    /// <summary>Stops a running rise and drops every handler: the part no longer reacts until it is enabled again.</summary>
    public void ClearActions()
    {
        _hoverDisposable.Clear();
        TriggerCaller.ResetTriggers();
    }

    protected override void OnEnable()
    {
        TriggerCaller.SetTrigger(EventTriggerType.BeginDrag, OnBeginDrag);
        TriggerCaller.SetTrigger(EventTriggerType.Drag, OnDrag);
        TriggerCaller.SetTrigger(EventTriggerType.EndDrag, OnEndDrag);
        TriggerCaller.SetTrigger(EventTriggerType.PointerCancel, OnCancelDrag);
    }

    protected override void OnDisable()
    {
        _held = false;
        ClearActions();
    }

    /// <summary>Whether a drag of this part has begun and not yet ended or been called off.</summary>
    public bool IsHeld => _held;

    private void OnBeginDrag(PointerEventData data)
    {
        // From where the press fell, not where the drag threshold was crossed: the part stays
        // under the point that was grabbed.
        if (TryCast(data.PressPosition, 0f, out var ground))
        {
            var p = Transform.Position;
            _dragOffset = new Vector3(p.X - ground.X, 0f, p.Z - ground.Z);
        }

        _held = true;
        _curHeight = 0f;
        _hoverDisposable.Clear();
        var startHeight = Transform.Position.Y;
        var rise = StartRoutine(CorCol.LerpValue01(TimeToRise, t =>
            _curHeight = MathX.LerpUnclamped(startHeight, MaxHoverHeight, MathX.Clamp01(_hoverCurve.Evaluate(t))), null));
        _hoverDisposable.Add(Disposable.Create(rise, static r => r.Stop()));
        OnBeginDragCommand.OnNext(data);
    }

    private void OnDrag(PointerEventData data)
    {
        if (TryCast(data.Position, _curHeight, out var hit))
            Transform.Position = hit + _dragOffset;
        OnDragCommand.OnNext(data);
    }

    private void OnEndDrag(PointerEventData data)
    {
        _held = false;
        _curHeight = 0f;
        _hoverDisposable.Clear();
        OnEndDragCommand.OnNext(data);
    }

    // A press that never became a drag has nothing to call off.
    private void OnCancelDrag(PointerEventData data)
    {
        if (!_held)
            return;
        _held = false;
        _curHeight = 0f;
        _hoverDisposable.Clear();
        OnCancelDragCommand.OnNext(data);
    }

    /// <summary>Where the pointer ray meets the horizontal plane at <paramref name="height"/>; false if parallel or behind.</summary>
    private bool TryCast(Vector2 screen, float height, out Vector3 point)
    {
        point = default;
        var camera = MainCamera;
        if (camera is null)
            return false;
        var ray = camera.ScreenPointToRay(screen);
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-6f)
            return false;
        var t = (height - ray.Origin.Y) / dy;
        if (t < 0f)
            return false;
        point = ray.Origin + (ray.Direction * t);
        return true;
    }
}
