/*
 * Recognises swipes while the finger is still dragging, with a separate start position, count and
 * direction for each axis. A press sets the starts and launches a per-frame check on each axis;
 * each drag first looks for a reversal, then measures the distance from the start and fires a
 * swipe once it reaches the threshold. A reversal or a failed check resets that axis alone, so the
 * other can continue. Release stops the checks without measuring again.
 */
using System.Numerics;
using R3;

namespace Pallakit.Modules.Input;

// Swipes: several per gesture, each measured from the previous one's end; a reversal or a
// pointer that rests restarts the count from where the pointer is.
public sealed partial class MInput
{
    private readonly ReactiveProperty<Vector2> _currentPointerPosition = new(Vector2.Zero);
    /// <summary>
    /// Trails the drag positions by the look-back time; the gap to the current position shows how
    /// far the pointer moved in that time.
    /// </summary>
    private readonly ReactiveProperty<Vector2> _pointerPositionTimeAgo = new(Vector2.Zero);
    /// <summary>
    /// Kept apart from LifetimeDisposables because these checks must stop at every release and
    /// restart at every press.
    /// </summary>
    private readonly CompositeDisposable _absenceOfPointerHorizontalMovementDisposable = new();
    private readonly CompositeDisposable _absenceOfPointerVerticalMovementDisposable = new();
    private int _horizontalSwipesCount;
    private int _verticalSwipesCount;
    private float _swipeStartPositionX;
    private float _swipeStartPositionY;
    private SwipeDirection _swipeHorizontalDirection;
    private SwipeDirection _swipeVerticalDirection;

    private void BindSwipeInput(InputSurface surface)
    {
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();

        // The previous drag event's position, carried across gestures.
        var prevX = 0f;
        var prevY = 0f;
        // A negative setting counts as no look-back.
        var lookBack = TimeSpan.FromSeconds(Math.Max(0f, _pointerPositionTimeAgoTime));

        surface.PointerDown.Subscribe(e =>
        {
            _currentPointerPosition.Value = e.Position;
            // Both positions start at the press, so the checks never compare against a point left
            // from before it.
            _pointerPositionTimeAgo.Value = e.Position;
            _horizontalSwipesCount = 0;
            _verticalSwipesCount = 0;
            _swipeStartPositionX = e.Position.X;
            _swipeStartPositionY = e.Position.Y;
            RestartAbsenceCheck(_absenceOfPointerHorizontalMovementDisposable, lookBack, static p => p.X, ResetHorizontalSwipe);
            RestartAbsenceCheck(_absenceOfPointerVerticalMovementDisposable, lookBack, static p => p.Y, ResetVerticalSwipe);
        }).AddTo(LifetimeDisposables);

        surface.Drag.Subscribe(e =>
        {
            var x = e.Position.X;
            // Must run before RecogniseSwipe updates the current position: the reset then takes
            // the previous drag's position, the turning point, as the new start. Going right to
            // 300 and back to 280 restarts from 300.
            if ((x > prevX && _swipeHorizontalDirection != SwipeDirection.Right) || (x < prevX && _swipeHorizontalDirection != SwipeDirection.Left))
                ResetHorizontalSwipe();
            _swipeHorizontalDirection = e.Delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
            prevX = x;

            var y = e.Position.Y;
            if ((y > prevY && _swipeVerticalDirection != SwipeDirection.Up) || (y < prevY && _swipeVerticalDirection != SwipeDirection.Down))
                ResetVerticalSwipe();
            _swipeVerticalDirection = e.Delta.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
            prevY = y;
        }).AddTo(LifetimeDisposables);

        // Gesture timing runs on real time: the finger doesn't slow down when the game does.
        surface.Drag
            .Select(static e => e.Position)
            .Delay(lookBack, Engine.RealTimeProvider)
            .Subscribe(p => _pointerPositionTimeAgo.Value = p)
            .AddTo(LifetimeDisposables);

        // Subscribed after the reversal handler, so the distance is measured from a start that has
        // already been corrected.
        surface.Drag.Subscribe(e => RecogniseSwipe(e.Position)).AddTo(LifetimeDisposables);

        surface.PointerUp.Subscribe(e =>
        {
            _currentPointerPosition.Value = e.Position;
            _absenceOfPointerHorizontalMovementDisposable.Clear();
            _absenceOfPointerVerticalMovementDisposable.Clear();
        }).AddTo(LifetimeDisposables);
    }

    /// <summary>From one look-back time after the press, every frame: a pointer that barely moved restarts its swipe.</summary>
    private void RestartAbsenceCheck(CompositeDisposable group, TimeSpan lookBack, Func<Vector2, float> axis, Action reset)
    {
        // Drops the previous press's check; otherwise two would run on the same axis.
        group.Clear();
        Observable.EveryUpdate(Engine.UpdateProvider)
            .Delay(lookBack, Engine.RealTimeProvider)
            .Subscribe(_ =>
            {
                // With the default 100 pixels and 0.5 seconds, moving 80 pixels along this axis in
                // that time resets it, while 120 keeps it going.
                if (MathF.Abs(axis(_currentPointerPosition.Value) - axis(_pointerPositionTimeAgo.Value)) < _swipeResetDistance)
                    reset();
            })
            .AddTo(group);
    }

    private void RecogniseSwipe(Vector2 position)
    {
        _currentPointerPosition.Value = position;
        var screen = Engine.Screen;

        var x = position.X;
        // At the defaults on a 1920-pixel-wide screen, the first swipe needs 0.3 x 1920 = 576
        // pixels and each further one 0.45 x 1920 = 864.
        var horizontal = _horizontalSwipesCount == 0 ? _horizontalSwipeSensitivity : _secondHorizontalSwipeSensitivity;
        if (MathF.Abs(x - _swipeStartPositionX) >= (1f - horizontal) * screen.Width)
        {
            (x > _swipeStartPositionX ? _onSwipeRight : _onSwipeLeft).OnNext(Unit.Default);
            _horizontalSwipesCount++;
            // The next swipe is measured from here, and one drag event fires at most one swipe per
            // axis, however far it jumped.
            _swipeStartPositionX = x;
        }

        // Vertical thresholds are fractions of the width too, like the horizontal ones.
        var y = position.Y;
        float vertical;
        if (_verticalSwipesCount == 0)
            vertical = (1f - _verticalSwipeSensitivity) * screen.Width;
        else if (_secondVerticalSwipeSensitivity != 0f)
            vertical = (1f - _secondVerticalSwipeSensitivity) * screen.Width;
        else
            vertical = screen.Height;
        if (MathF.Abs(y - _swipeStartPositionY) >= vertical)
        {
            (y > _swipeStartPositionY ? _onSwipeUp : _onSwipeDown).OnNext(Unit.Default);
            _verticalSwipesCount++;
            _swipeStartPositionY = y;
        }
    }

    private void ResetHorizontalSwipe()
    {
        // A zero count brings back the first-swipe threshold. Repeating the reset while the
        // pointer rests changes nothing, since the start is already at the current position.
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        _swipeStartPositionX = _currentPointerPosition.Value.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = _currentPointerPosition.Value.Y;
    }
}
