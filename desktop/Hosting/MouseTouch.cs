using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Desktop;

/// <summary>What the window saw of the mouse since the last frame.</summary>
/// <param name="WindowPosition">The mouse in window pixels, origin top left.</param>
/// <param name="Pressed">The left button went down since the last frame.</param>
/// <param name="Released">The left button went up since the last frame.</param>
/// <param name="Down">The left button is down now.</param>
/// <param name="Focused">The window has the keyboard focus.</param>
/// <param name="OnWindow">The mouse is over the window.</param>
/// <param name="LostClicks">Clicks that came and went between two frames without showing in the button state.</param>
internal readonly record struct MouseSample(Vector2 WindowPosition, bool Pressed, bool Released, bool Down, bool Focused = true, bool OnWindow = true, int LostClicks = 0);

/// <summary>
/// Turns the left mouse button into the game's one touch. The button's edges go into the pointer
/// queue in the order they happened, so a press and a release that fall into one frame still make
/// a click; a mouse at rest gives hover positions. Positions arrive in window pixels from the top
/// left and leave from the bottom left, like every screen position in the engine. Losing focus
/// calls a held touch off: the release may never reach an unfocused window, and a press the
/// player never finished must not click or drop anything.
/// </summary>
internal sealed class MouseTouch(IPointerInput pointer)
{
    private bool _touching;
    private bool _hovering;
    private Vector2 _last;

    public bool IsTouching => _touching;

    public void Update(in MouseSample sample, int screenHeight)
    {
        if (!sample.Focused)
        {
            if (_touching)
                pointer.Cancel();
            _touching = false;
            _hovering = false;
            return;
        }

        var position = new Vector2(sample.WindowPosition.X, screenHeight - sample.WindowPosition.Y);
        var moved = position != _last;
        _last = position;

        if (_touching)
        {
            if (moved)
                pointer.Move(position);

            // Up and down again within one frame: the first touch ends before the next begins.
            if (sample.Released || !sample.Down)
            {
                pointer.Release(position);
                _touching = false;
            }

            if (!(sample.Pressed && sample.Down) || _touching)
                return;
        }

        // Each a whole click where the mouse is, before anything this frame begins.
        for (var i = 0; i < sample.LostClicks; i++)
        {
            pointer.Press(position);
            pointer.Release(position);
        }

        if (sample.Pressed)
        {
            pointer.Press(position);
            _touching = true;
            _hovering = false;

            // Down and up again within one frame: a click all the same.
            if (!sample.Down)
            {
                pointer.Release(position);
                _touching = false;
            }

            return;
        }

        if (sample.OnWindow && (moved || !_hovering))
        {
            pointer.Hover(position);
            _hovering = true;
        }
    }
}
