using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop;

/// <summary>
/// Reads the window at the start of each frame: its size into the engine's screen, the frame
/// rate the game asks for, the fullscreen keys (F11, Alt+Enter) and the mouse as the touch.
/// </summary>
internal sealed class WindowInput(bool uncapped = false)
{
    private MouseTouch? _touch;
    private int _appliedFrameRate = -1;

    public void Run(GameEngine engine)
    {
        ApplyFrameRate(engine);
        // A minimised window reports no size; the game keeps its last one.
        if (!IsWindowMinimized())
            engine.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        if (IsKeyPressed(KeyboardKey.F11) || (AltHeld() && IsKeyPressed(KeyboardKey.Enter)))
            ToggleBorderlessWindowed();
        _touch ??= new MouseTouch(PointerEventSystem.Of(engine));
        _touch.Update(GetMousePosition(), engine.Screen.Height, IsMouseButtonDown(MouseButton.Left), IsWindowFocused());
    }

    private void ApplyFrameRate(GameEngine engine)
    {
        var target = uncapped ? 0 : engine.Clock.TargetFrameRate > 0 ? engine.Clock.TargetFrameRate : DesktopOptions.DEFAULT_FRAME_RATE;
        if (target == _appliedFrameRate)
            return;
        _appliedFrameRate = target;
        SetTargetFPS(target);
    }

    private static bool AltHeld() => IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
}
