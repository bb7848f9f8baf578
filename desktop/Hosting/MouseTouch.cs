using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Desktop;

/// <summary>
/// Turns the left mouse button into the game's one touch: press on the button going down, moves
/// while it is held, release when it goes up. Positions arrive in window pixels from the top
/// left and leave from the bottom left, like every screen position in the engine. Losing focus
/// lets go of a held touch at once, since the release may never reach an unfocused window.
/// </summary>
internal sealed class MouseTouch(PointerEventSystem pointer)
{
    private bool _touching;
    private Vector2 _last;

    public bool IsTouching => _touching;

    /// <param name="windowPosition">The mouse in window pixels, origin top left.</param>
    public void Update(Vector2 windowPosition, int screenHeight, bool buttonDown, bool focused)
    {
        if (!focused)
        {
            if (_touching)
                pointer.CancelAll();
            _touching = false;
            return;
        }

        var position = new Vector2(windowPosition.X, screenHeight - windowPosition.Y);
        if (buttonDown && !_touching)
        {
            _touching = true;
            pointer.Press(position);
        }
        else if (buttonDown && position != _last)
        {
            pointer.Move(position);
        }
        else if (!buttonDown && _touching)
        {
            _touching = false;
            pointer.Release(position);
        }

        _last = position;
    }
}
