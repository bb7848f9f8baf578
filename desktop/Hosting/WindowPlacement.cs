namespace Nomlings.Desktop;

/// <summary>A rectangle of the desktop in pixels, from the top left as window systems count.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>How much of <paramref name="other"/> lies inside this one, in each direction.</summary>
    public (int Width, int Height) Overlap(DesktopRect other) =>
        (Math.Max(0, Math.Min(Right, other.Right) - Math.Max(X, other.X)), Math.Max(0, Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y)));
}

/// <summary>Where the first window opens and how big: a size and place, and whether it is fullscreen.</summary>
public readonly record struct WindowPlan(int Width, int Height, int X, int Y, bool Fullscreen);

/// <summary>
/// The window's first size and place. New players get the portrait 540 × 960 window, made
/// smaller in the same shape where the monitor's work area is too small for it, centred on the
/// primary monitor. A remembered size and place come back as they were, the size kept inside the
/// work area; a place no monitor shows enough of to grab the title bar is dropped for the default.
/// </summary>
public static class WindowPlacement
{
    public const int DEFAULT_WIDTH = DesktopOptions.DEFAULT_WIDTH;
    public const int DEFAULT_HEIGHT = DesktopOptions.DEFAULT_HEIGHT;
    public const int MIN_WIDTH = 180;
    public const int MIN_HEIGHT = 320;
    public const int MAX_SIDE = 16384;

    /// <summary>Room the window system's title bar and borders take around the drawing area.</summary>
    public const int FRAME = 40;

    /// <summary>How much of the title bar must show on a monitor for the window to be reachable there.</summary>
    private const int GRIP_WIDTH = 80;
    private const int GRIP_HEIGHT = 20;

    /// <summary>The portrait default, shrunk in proportion until it fits <paramref name="workArea"/> with its frame.</summary>
    public static (int Width, int Height) DefaultSize(DesktopRect workArea)
    {
        var roomWidth = workArea.Width - FRAME;
        var roomHeight = workArea.Height - FRAME;
        if (roomWidth <= 0 || roomHeight <= 0)
            return (DEFAULT_WIDTH, DEFAULT_HEIGHT);
        var scale = Math.Min(1.0, Math.Min(roomWidth / (double)DEFAULT_WIDTH, roomHeight / (double)DEFAULT_HEIGHT));
        var width = Math.Max(MIN_WIDTH, (int)Math.Floor(DEFAULT_WIDTH * scale));
        var height = Math.Max(MIN_HEIGHT, (int)Math.Floor(DEFAULT_HEIGHT * scale));
        return (width, height);
    }

    /// <summary>
    /// The plan for the first window. <paramref name="workAreas"/> are the monitors' work areas,
    /// the primary first; <paramref name="why"/> says why remembered settings were dropped, if they were.
    /// </summary>
    public static WindowPlan Plan(WindowSettings? saved, IReadOnlyList<DesktopRect> workAreas, out string? why)
    {
        ArgumentNullException.ThrowIfNull(workAreas);
        why = null;
        var primary = workAreas.Count > 0 ? workAreas[0] : new DesktopRect(0, 0, DEFAULT_WIDTH + FRAME, DEFAULT_HEIGHT + FRAME);
        if (saved is not null)
        {
            var grip = new DesktopRect(saved.X, saved.Y, Math.Min(saved.Width, GRIP_WIDTH * 2), GRIP_HEIGHT);
            var home = workAreas.FirstOrDefault(a => a.Overlap(grip) is var (w, h) && w >= Math.Min(GRIP_WIDTH, grip.Width) && h >= GRIP_HEIGHT);
            if (home != default)
            {
                var width = Math.Clamp(saved.Width, MIN_WIDTH, Math.Max(MIN_WIDTH, home.Width - FRAME));
                var height = Math.Clamp(saved.Height, MIN_HEIGHT, Math.Max(MIN_HEIGHT, home.Height - FRAME));
                return new WindowPlan(width, height, saved.X, saved.Y, saved.Fullscreen);
            }

            why = $"the saved place {saved.X},{saved.Y} is off every monitor";
        }

        var (w0, h0) = DefaultSize(primary);
        return new WindowPlan(w0, h0, primary.X + ((primary.Width - w0) / 2), primary.Y + ((primary.Height - h0) / 2), saved?.Fullscreen == true && why is null);
    }
}
