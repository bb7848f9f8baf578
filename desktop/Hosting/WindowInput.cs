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

    /// <summary>A recorded session plays: its own screen size and touches stand in for the window's.</summary>
    public bool Playback { get; init; }

    /// <summary>Called when F10 is pressed.</summary>
    public Action? RecordKey { get; init; }

    public void Run(GameEngine engine)
    {
        ApplyFrameRate(engine);
        if (IsKeyPressed(KeyboardKey.F10))
            RecordKey?.Invoke();
        if (Playback)
            return;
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
