using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Modules.Input;

/// <summary>
/// Turns the touches on one full-screen input surface into taps, holds, swipes, two joysticks,
/// pointer movement and drag streams for gameplay code. Distances are pixels of a 1920 x 1080
/// screen unless noted; the joysticks scale them to the running screen at each initialisation.
/// </summary>
public sealed partial class MInput : Manager<MInput>
{
    private readonly Subject<Unit> _onTap = new();
    private readonly Subject<Unit> _onLeftTap = new();
    private readonly Subject<Unit> _onRightTap = new();
    private readonly Subject<Vector2> _onTapWithPosition = new();
    private readonly Subject<Unit> _onSwipeUp = new();
    private readonly Subject<Unit> _onSwipeDown = new();
    private readonly Subject<Unit> _onSwipeLeft = new();
    private readonly Subject<Unit> _onSwipeRight = new();
    private readonly Subject<Unit> _onHoldStarted = new();
    private readonly Subject<float> _onHoldReleased = new();
    private readonly ReactiveProperty<bool> _isPressed = new(false);
    private readonly ReactiveProperty<Vector2> _currentPointerMovement = new(Vector2.Zero);
    private readonly ReactiveProperty<bool> _staticJoystickInputActive = new(false);
    private readonly ReactiveProperty<Vector2> _staticJoystickInputStartPoint = new(Vector2.Zero);
    private readonly ReactiveProperty<Vector2> _currentStaticJoystickInput = new(Vector2.Zero);
    private readonly ReactiveProperty<bool> _dynamicJoystickInputActive = new(false);
    private readonly ReactiveProperty<Vector2> _dynamicJoystickInputStartPoint = new(Vector2.Zero);
    private readonly ReactiveProperty<Vector2> _currentDynamicJoystickInput = new(Vector2.Zero);
    private readonly Subject<Vector2> _onDragBegin = new();
    private readonly Subject<Vector2> _onDrag = new();
    private readonly Subject<Vector2> _onDragEnd = new();

    private Image? _inputImage;
    private float _dJoystickMinInputDistanceFromAnchor = 10f;
    private float _dJoystickMaxInputDistanceFromAnchor = 150f;
    private float _anchorPointMaxDistance = 180f;
    private bool _useSmoothAnchorMovement = true;
    private float _anchorPointVelocity = 7f;
    private float _sJoystickMinInputDistanceFromAnchor = 10f;
    private float _sJoystickMaxInputDistanceFromAnchor = 150f;
    private bool _usePresetAnchorPosition;
    private RectTransform? _presetAnchor;
    private float _horizontalSwipeSensitivity = 0.7f;
    private float _verticalSwipeSensitivity = 0.7f;
    private float _secondHorizontalSwipeSensitivity = 0.55f;
    private float _secondVerticalSwipeSensitivity = 0.55f;
    private float _swipeResetDistance = 100f;
    private float _pointerPositionTimeAgoTime = 0.5f;

    /// <summary>Pointer pressed anywhere on the surface.</summary>
    public Observable<Unit> OnTap => _onTap;

    /// <summary>Pointer pressed at or left of half the screen width.</summary>
    public Observable<Unit> OnLeftTap => _onLeftTap;

    public Observable<Unit> OnRightTap => _onRightTap;

    public Observable<Vector2> OnTapWithPosition => _onTapWithPosition;

    public Observable<Unit> OnSwipeUp => _onSwipeUp;

    public Observable<Unit> OnSwipeDown => _onSwipeDown;

    public Observable<Unit> OnSwipeLeft => _onSwipeLeft;

    public Observable<Unit> OnSwipeRight => _onSwipeRight;

    public Observable<Unit> OnHoldStarted => _onHoldStarted;

    /// <summary>Pointer released; the payload is the game seconds it was held.</summary>
    public Observable<float> OnHoldReleased => _onHoldReleased;

    public ReadOnlyReactiveProperty<bool> IsPressed => _isPressed;

    /// <summary>Pixel movement of the latest drag event; back to zero 10 ms after the last one and at release.</summary>
    public ReadOnlyReactiveProperty<Vector2> CurrentPointerMovement => _currentPointerMovement;

    public ReadOnlyReactiveProperty<bool> StaticJoystickInputActive => _staticJoystickInputActive;

    public ReadOnlyReactiveProperty<Vector2> StaticJoystickInputStartPoint => _staticJoystickInputStartPoint;

    /// <summary>Length 0 to 1; kept after release, read it while the joystick is active.</summary>
    public ReadOnlyReactiveProperty<Vector2> CurrentStaticJoystickInput => _currentStaticJoystickInput;

    public ReadOnlyReactiveProperty<bool> DynamicJoystickInputActive => _dynamicJoystickInputActive;

    public ReadOnlyReactiveProperty<Vector2> DynamicJoystickInputStartPoint => _dynamicJoystickInputStartPoint;

    /// <summary>Length 0 to 1; zero after drag end.</summary>
    public ReadOnlyReactiveProperty<Vector2> CurrentDynamicJoystickInput => _currentDynamicJoystickInput;

    public Observable<Vector2> OnDragBegin => _onDragBegin;

    public Observable<Vector2> OnDrag => _onDrag;

    public Observable<Vector2> OnDragEnd => _onDragEnd;

    /// <summary>The input surface: a full-screen, invisible image. Required.</summary>
    public Image? InputImage { get => _inputImage; set => _inputImage = value; }

    /// <summary>Dynamic joystick dead zone.</summary>
    public float DJoystickMinInputDistanceFromAnchor { get => _dJoystickMinInputDistanceFromAnchor; set => _dJoystickMinInputDistanceFromAnchor = value; }

    /// <summary>Dynamic joystick distance for full output.</summary>
    public float DJoystickMaxInputDistanceFromAnchor { get => _dJoystickMaxInputDistanceFromAnchor; set => _dJoystickMaxInputDistanceFromAnchor = value; }

    /// <summary>How far the dynamic anchor may trail the pointer.</summary>
    public float AnchorPointMaxDistance { get => _anchorPointMaxDistance; set => _anchorPointMaxDistance = value; }

    /// <summary>Dynamic anchor follows gradually (true) or jumps (false); read at initialisation.</summary>
    public bool UseSmoothAnchorMovement { get => _useSmoothAnchorMovement; set => _useSmoothAnchorMovement = value; }

    /// <summary>Dynamic anchor follow speed, pixels per frame.</summary>
    public float AnchorPointVelocity { get => _anchorPointVelocity; set => _anchorPointVelocity = value; }

    /// <summary>Static joystick dead zone.</summary>
    public float SJoystickMinInputDistanceFromAnchor { get => _sJoystickMinInputDistanceFromAnchor; set => _sJoystickMinInputDistanceFromAnchor = value; }

    /// <summary>Static joystick distance for full output.</summary>
    public float SJoystickMaxInputDistanceFromAnchor { get => _sJoystickMaxInputDistanceFromAnchor; set => _sJoystickMaxInputDistanceFromAnchor = value; }

    /// <summary>Static joystick anchored at <see cref="PresetAnchor"/> instead of the press point.</summary>
    public bool UsePresetAnchorPosition { get => _usePresetAnchorPosition; set => _usePresetAnchorPosition = value; }

    /// <summary>Preset static anchor (its pivot on the screen); required with <see cref="UsePresetAnchorPosition"/>.</summary>
    public RectTransform? PresetAnchor { get => _presetAnchor; set => _presetAnchor = value; }

    /// <summary>First horizontal swipe of a gesture: it needs (1 - this) of the screen width.</summary>
    public float HorizontalSwipeSensitivity { get => _horizontalSwipeSensitivity; set => _horizontalSwipeSensitivity = value; }

    /// <summary>First vertical swipe of a gesture: it needs (1 - this) of the screen width.</summary>
    public float VerticalSwipeSensitivity { get => _verticalSwipeSensitivity; set => _verticalSwipeSensitivity = value; }

    public float SecondHorizontalSwipeSensitivity { get => _secondHorizontalSwipeSensitivity; set => _secondHorizontalSwipeSensitivity = value; }

    /// <summary>Further vertical swipes of a gesture; 0 asks for the full screen height.</summary>
    public float SecondVerticalSwipeSensitivity { get => _secondVerticalSwipeSensitivity; set => _secondVerticalSwipeSensitivity = value; }

    /// <summary>Screen pixels (not scaled) the pointer must move within the look-back time to keep a swipe going.</summary>
    public float SwipeResetDistance { get => _swipeResetDistance; set => _swipeResetDistance = value; }

    /// <summary>Look-back time in seconds.</summary>
    public float PointerPositionTimeAgoTime { get => _pointerPositionTimeAgoTime; set => _pointerPositionTimeAgoTime = value; }

    protected override Task ManagerInitialization()
    {
        // Checked before anything binds, so a bad set-up leaves no half-wired streams behind;
        // like a missing config elsewhere, the manager says why and stays unregistered.
        if (_inputImage is null)
        {
            LogError("Input image is not stated");
            AbortRegistration();
            return Task.CompletedTask;
        }

        if (_usePresetAnchorPosition && _presetAnchor is null)
        {
            LogError("Preset anchor is not stated");
            AbortRegistration();
            return Task.CompletedTask;
        }

        var surface = InputSurface.Of(_inputImage);
        BindSwipeInput(surface);
        BindHoldInput(surface);
        BindTapInput(surface);
        BindJoystickInput(surface);
        BindPointerMovementInput(surface);
        BindDragDirectionalInput(surface);
        BindOnDragEvents(surface);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable()
    {
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();
        _absenceOfPointerMovementDisposable.Clear();
    }

    private void BindTapInput(InputSurface surface) =>
        surface.PointerDown.Subscribe(e =>
        {
            _onTap.OnNext(Unit.Default);
            _onTapWithPosition.OnNext(e.Position);
            if (e.Position.X > Engine.Screen.Width / 2)
                _onRightTap.OnNext(Unit.Default);
            else
                _onLeftTap.OnNext(Unit.Default);
        }).AddTo(LifetimeDisposables);

    private void BindHoldInput(InputSurface surface)
    {
        var pressedAt = 0.0;
        surface.PointerDown.Subscribe(_ =>
        {
            _onHoldStarted.OnNext(Unit.Default);
            _isPressed.Value = true;
            pressedAt = Engine.Clock.Time;
        }).AddTo(LifetimeDisposables);
        surface.PointerUp.Subscribe(_ =>
        {
            _onHoldReleased.OnNext((float)(Engine.Clock.Time - pressedAt));
            _isPressed.Value = false;
        }).AddTo(LifetimeDisposables);
    }

    private void BindOnDragEvents(InputSurface surface)
    {
        surface.BeginDrag.Subscribe(e => _onDragBegin.OnNext(e.Position)).AddTo(LifetimeDisposables);
        surface.Drag.Subscribe(e => _onDrag.OnNext(e.Position)).AddTo(LifetimeDisposables);
        surface.EndDrag.Subscribe(e => _onDragEnd.OnNext(e.Position)).AddTo(LifetimeDisposables);
    }
}
