/*
 * Turns presses and drags on the input surface into two independent stick outputs, each with an
 * anchor point, an output vector and an active flag. The two binding methods capture scaled
 * settings and the anchor in locals that their stream handlers share, so a setting changed later
 * has no effect until the next binding. JoystickMath turns the pointer's offset from the anchor
 * into a vector of length 0 to 1.
 */
using System.Numerics;
using Nomlings.Engine;
using R3;

namespace Pallakit.Modules.Input;

// The static joystick keeps its anchor for the whole gesture; the dynamic one drags its anchor
// along behind the finger.
public sealed partial class MInput
{
    private void BindJoystickInput(InputSurface surface)
    {
        var screen = Engine.Screen;
        var min = JoystickMath.Scale(_sJoystickMinInputDistanceFromAnchor, screen);
        var max = JoystickMath.ScaleMaximum(_sJoystickMaxInputDistanceFromAnchor, screen);
        _staticJoystickInputActive.Value = false;
        var anchor = Vector2.Zero;

        // Reads the captured anchor at call time, so an anchor moved by a press counts from the
        // next drag on. On a 1920 x 1080 screen with the default 10 and 150, an offset of 80
        // pixels gives length (80 - 10) / 140 = 0.5.
        void Compute(Vector2 pointer) => _currentStaticJoystickInput.Value = JoystickMath.Output(pointer - anchor, min, max);

        if (_usePresetAnchorPosition)
        {
            // ManagerInitialization has already refused a null preset. The position is read once
            // here, so an anchor that moves afterwards isn't followed.
            anchor = PivotOnScreen(_presetAnchor!);
            _staticJoystickInputStartPoint.Value = anchor;
            surface.PointerDown.Subscribe(e =>
            {
                // Computed before the flag rises, so a subscriber reacting to the flag reads this
                // press's output.
                Compute(e.Position);
                _staticJoystickInputActive.Value = true;
            }).AddTo(LifetimeDisposables);
            surface.PointerUp.Subscribe(_ => _staticJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
        }
        else
        {
            surface.PointerDown.Subscribe(e =>
            {
                anchor = e.Position;
                _staticJoystickInputStartPoint.Value = anchor;
            }).AddTo(LifetimeDisposables);
            surface.BeginDrag.Subscribe(_ => _staticJoystickInputActive.Value = true).AddTo(LifetimeDisposables);
            surface.EndDrag.Subscribe(_ => _staticJoystickInputActive.Value = false).AddTo(LifetimeDisposables);
        }

        surface.Drag.Subscribe(e => Compute(e.Position)).AddTo(LifetimeDisposables);
    }

    private void BindDragDirectionalInput(InputSurface surface)
    {
        var screen = Engine.Screen;
        var min = JoystickMath.Scale(_dJoystickMinInputDistanceFromAnchor, screen);
        var max = JoystickMath.ScaleMaximum(_dJoystickMaxInputDistanceFromAnchor, screen);
        var anchorMaxDistance = JoystickMath.Scale(_anchorPointMaxDistance, screen);
        var anchorVelocity = JoystickMath.Scale(_anchorPointVelocity, screen);
        var smooth = _useSmoothAnchorMovement;
        _dynamicJoystickInputActive.Value = false;
        var anchor = Vector2.Zero;
        var current = Vector2.Zero;

        surface.PointerDown.Subscribe(e =>
        {
            anchor = e.Position;
            _dynamicJoystickInputStartPoint.Value = anchor;
        }).AddTo(LifetimeDisposables);

        surface.Drag.Subscribe(e =>
        {
            current = e.Position;
            // The jump lands half the limit behind the pointer: with a limit of 180 and a gap of
            // 200, the new gap is 90.
            if (!smooth && Vector2.Distance(current, anchor) > anchorMaxDistance)
                anchor = current + (JoystickMath.Direction(anchor - current) * anchorMaxDistance * 0.5f);
            _dynamicJoystickInputStartPoint.Value = anchor;
            _currentDynamicJoystickInput.Value = JoystickMath.Output(current - anchor, min, max);
        }).AddTo(LifetimeDisposables);

        if (smooth)
        {
            // Pixels per frame, not per second: the trail speed is tied to the frame rate, as designed.
            Observable.EveryUpdate(Engine.UpdateProvider)
                .Where(_ => _dynamicJoystickInputActive.Value)
                .Subscribe(_ =>
                {
                    // With a limit of 180 and a step of 7, a gap of 200 shrinks to 193, 186 and
                    // 179, then holds.
                    var distance = Vector2.Distance(current, anchor);
                    if (distance <= anchorMaxDistance)
                        return;

                    // Never past the pointer, whatever the settings.
                    anchor -= JoystickMath.Direction(anchor - current) * MathF.Min(anchorVelocity, distance);
                    _dynamicJoystickInputStartPoint.Value = anchor;
                })
                .AddTo(LifetimeDisposables);
        }

        surface.BeginDrag.Subscribe(_ => _dynamicJoystickInputActive.Value = true).AddTo(LifetimeDisposables);
        surface.EndDrag.Subscribe(_ =>
        {
            // Zeroed before the flag drops, so a subscriber reacting to the flag already reads
            // zero.
            _currentDynamicJoystickInput.Value = Vector2.Zero;
            _dynamicJoystickInputActive.Value = false;
        }).AddTo(LifetimeDisposables);
    }

    private static Vector2 PivotOnScreen(RectTransform rect)
    {
        var r = rect.ScreenRect;
        // The pivot is a fraction of the rectangle: X 100, width 200 and pivot 0.5 give 200.
        return new Vector2(r.X + (r.Width * rect.Pivot.X), r.Y + (r.Height * rect.Pivot.Y));
    }
}
