using System.Numerics;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop;

/// <summary>
/// Reads the window at the start of each frame: its size into the engine's screen, the left
/// mouse button as the touch (origin at the bottom left, like the engine's screen positions),
/// the fullscreen keys, and focus: when the window loses it, a held touch is let go.
/// </summary>
internal sealed class WindowInput
{
    private bool _touching;
    private Vector2 _lastPosition;
    private bool _focused = true;
    private int _appliedFrameRate = -1;

    public void Run(GameEngine engine)
    {
        ApplyFrameRate(engine);
        engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        if (IsKeyPressed(KeyboardKey.F11) || (AltHeld() && IsKeyPressed(KeyboardKey.Enter)))
            ToggleBorderlessWindowed();

        var pointer = PointerEventSystem.Of(engine);
        var focused = IsWindowFocused();
        if (!focused)
        {
            if (_focused)
                LetGo(pointer);
            _focused = false;
            return;
        }

        _focused = true;
        var position = ScreenPosition(engine);
        var down = IsMouseButtonDown(MouseButton.Left);
        if (down && !_touching)
        {
            _touching = true;
            pointer.Press(position);
        }
        else if (down && position != _lastPosition)
        {
            pointer.Move(position);
        }
        else if (!down && _touching)
        {
            _touching = false;
            pointer.Release(position);
        }

        _lastPosition = position;
    }

    private void LetGo(PointerEventSystem pointer)
    {
        // The release may never reach us while unfocused; end the touch where it is.
        pointer.CancelAll();
        _touching = false;
    }

    private void ApplyFrameRate(GameEngine engine)
    {
        var target = engine.Clock.TargetFrameRate > 0 ? engine.Clock.TargetFrameRate : DesktopOptions.DEFAULT_FRAME_RATE;
        if (target == _appliedFrameRate)
            return;
        _appliedFrameRate = target;
        SetTargetFPS(target);
    }

    private static Vector2 ScreenPosition(GameEngine engine)
    {
        var m = GetMousePosition();
        return new Vector2(m.X, engine.Screen.Height - m.Y);
    }

    private static bool AltHeld() => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
}
