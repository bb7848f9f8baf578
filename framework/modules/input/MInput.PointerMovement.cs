/*
 * Publishes the pointer's pixel movement between drag events and returns it to zero at release or
 * through a real-time timer that each drag restarts.
 */
using System.Numerics;
using R3;

namespace Pallakit.Modules.Input;

public sealed partial class MInput
{
    private static readonly TimeSpan InputBufferTime = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Holds the pending timer; Clear cancels it and leaves the group usable, which Dispose would
    /// not.
    /// </summary>
    private readonly CompositeDisposable _absenceOfPointerMovementDisposable = new();

    private void BindPointerMovementInput(InputSurface surface)
    {
        _absenceOfPointerMovementDisposable.Clear();
        var pointerPrevPos = Vector2.Zero;

        // Measuring from the press keeps the previous gesture out of the first drag: a press at X
        // 100 and a drag to 104 give 4.
        surface.PointerDown.Subscribe(e => pointerPrevPos = e.Position).AddTo(LifetimeDisposables);
        surface.Drag.Subscribe(e =>
        {
            _currentPointerMovement.Value = e.Position - pointerPrevPos;
            pointerPrevPos = e.Position;

            // A finger that stops sends no more drags: without this the last movement would stick.
            _absenceOfPointerMovementDisposable.Clear();
            Observable.Timer(InputBufferTime, Engine.RealTimeProvider)
                .Subscribe(_ => _currentPointerMovement.Value = Vector2.Zero)
                .AddTo(_absenceOfPointerMovementDisposable);
        }).AddTo(LifetimeDisposables);
        surface.PointerUp.Subscribe(_ => _currentPointerMovement.Value = Vector2.Zero).AddTo(LifetimeDisposables);
    }
}
