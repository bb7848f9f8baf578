using System.Runtime.InteropServices;

namespace Nomlings.Desktop;

/// <summary>
/// Whether a window can open here, asked before the window library is started: on Linux it needs
/// an X display (the window is drawn through X11, XWayland on a Wayland desktop), and the native
/// library crashes the process instead of failing when it can't reach one.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can open; otherwise why not, in words for the player.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux()
            ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), CanOpen)
            : null;

    /// <summary>What the environment alone says, without connecting to a display (cheap enough for test discovery).</summary>
    public static string? ProblemFromEnvironment() =>
        OperatingSystem.IsLinux()
            ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), static _ => null)
            : null;

    /// <summary>The decision, given the environment and a way to try a display.</summary>
    internal static string? Problem(string? display, string? wayland, Func<string, bool?> canOpen)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on (DISPLAY is not set); run it on a desktop, under xvfb-run, or with --headless"
                : $"the Wayland desktop {wayland} offers no X display (DISPLAY is not set); the window needs XWayland";
        }

        return canOpen(display) == false ? $"the display {display} can't be opened (is the X server running, and may this user use it?)" : null;
    }

    /// <summary>True or false when libX11 could try the display; null when libX11 is not there to ask.</summary>
    private static bool? CanOpen(string display) => Probe(display).Opens;

    /// <summary>
    /// The desktop's work area (the screen less its panels and docks) as the window manager
    /// announced it to <see cref="Problem()"/>; null where that look was not taken or found none
    /// (no window manager, not X11). It never connects again beside the window library.
    /// </summary>
    public static DesktopRect? WorkArea()
    {
        lock (Gate)
            return _probed?.WorkArea;
    }

    /// <summary>The height of the X screen that look found, all monitors together; null where none was taken.</summary>
    public static int? ScreenHeight()
    {
        lock (Gate)
            return _probed?.ScreenHeight;
    }

    // One look at a display per process, before the window library connects: Xlib wants
    // XInitThreads first of all its calls, and a second connection beside the library's is asking for trouble.
    private static (string Display, bool? Opens, DesktopRect? WorkArea, int? ScreenHeight)? _probed;

    private static (bool? Opens, DesktopRect? WorkArea) Probe(string display)
    {
        lock (Gate)
        {
            if (_probed is not { } known || known.Display != display)
            {
                var (opens, area, height) = Look(display);
                known = (display, opens, area, height);
                _probed = known;
            }

            return (known.Opens, known.WorkArea);
        }
    }

    private static unsafe (bool? Opens, DesktopRect? WorkArea, int? ScreenHeight) Look(string display)
    {
        try
        {
            _ = XInitThreads();
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
                return (false, null, null);
            try
            {
                var height = XDisplayHeight(handle, XDefaultScreen(handle));
                return (true, ReadWorkArea(handle), height > 0 ? height : null);
            }
            finally
            {
                _ = XCloseDisplay(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, null, null);
        }
    }

    private static unsafe DesktopRect? ReadWorkArea(IntPtr handle)
    {
        var atom = XInternAtom(handle, "_NET_WORKAREA", 1);
        if (atom == 0)
            return null;
        var status = XGetWindowProperty(handle, XDefaultRootWindow(handle), atom, 0, 4, 0, XA_CARDINAL, out _, out var format, out var items, out _, out var data);
        try
        {
            // 32-bit items come as C longs; the first desktop's x, y, width and height.
            if (status != 0 || format != 32 || items < 4 || data == IntPtr.Zero)
                return null;
            var values = (nint*)data;
            return values[2] > 0 && values[3] > 0 ? new DesktopRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]) : null;
        }
        finally
        {
            if (data != IntPtr.Zero)
                _ = XFree(data);
        }
    }

    private const nuint XA_CARDINAL = 6;

    private static readonly Lock Gate = new();
    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
