using Nomlings.Engine;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop;

/// <summary>
/// Puts the open window where the last run left it (see <see cref="WindowPlacement"/>) and, while
/// it runs, follows its windowed size and place, so that leaving from fullscreen still remembers the window behind it.
/// </summary>
internal sealed class WindowMemory(string path, Logger log)
{
    private WindowSettings _current = new() { Width = WindowPlacement.DEFAULT_WIDTH, Height = WindowPlacement.DEFAULT_HEIGHT };

    /// <summary>Sizes and places the window; true when it should open fullscreen.</summary>
    public bool Place()
    {
        var saved = WindowSettings.Load(path, log);
        var plan = WindowPlacement.Plan(saved, WorkAreas(), out var why);
        if (why is not null)
            log.Info($"[Window]: {why}; the window opens at its default size on the primary monitor.");
        SetWindowSize(plan.Width, plan.Height);
        SetWindowPosition(plan.X, plan.Y);
        _current = new WindowSettings { Width = plan.Width, Height = plan.Height, X = plan.X, Y = plan.Y, Fullscreen = plan.Fullscreen };
        return plan.Fullscreen;
    }

    /// <summary>Called each frame: notes the windowed size and place, and whether it is fullscreen.</summary>
    public void Track()
    {
        var fullscreen = IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        if (fullscreen || IsWindowMinimized())
        {
            if (fullscreen != _current.Fullscreen)
                _current = _current with { Fullscreen = fullscreen };
            return;
        }

        var at = GetWindowPosition();
        var (x, y, w, h) = ((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        if (x != _current.X || y != _current.Y || w != _current.Width || h != _current.Height || _current.Fullscreen)
            _current = new WindowSettings { Width = w, Height = h, X = x, Y = y, Fullscreen = false };
    }

    public void Save() => _current.Save(path, log);

    /// <summary>Each monitor's work area, the primary first: the window manager's, where it tells, within each monitor.</summary>
    private static List<DesktopRect> WorkAreas()
    {
        var desktop = DisplayProbe.WorkArea();
        var areas = new List<DesktopRect>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            var monitor = new DesktopRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
            areas.Add(desktop is { } d && d.Overlap(monitor) is ( > 0, > 0) ? Intersect(monitor, d) : monitor);
        }

        return areas;
    }

    private static DesktopRect Intersect(DesktopRect a, DesktopRect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new DesktopRect(x, y, Math.Min(a.Right, b.Right) - x, Math.Min(a.Bottom, b.Bottom) - y);
    }
}
