using System.Runtime.InteropServices;

namespace Nomlings.Desktop;

/// <summary>
/// Mouse button presses and releases as the X server sends them (XInput 2 raw events on the
/// root window, through a connection of our own). Raylib only says whether a button is down at
/// each frame, so a press and release that both arrive between two frames (a touchpad tap, a
/// quick click) never show there; these events do. Only on X11 with XInput 2.1; elsewhere
/// <see cref="TryOpen"/> gives null and the frame's button state is all there is.
/// </summary>
internal sealed class RawMouseButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XI = "libXi.so.6";
    private const int GENERIC_EVENT = 35;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_RAW_BUTTON_RELEASE = 16;
    private const int LEFT_BUTTON = 1;
    private const int EVENT_SIZE = 192;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EVENT_SIZE);
    private bool _disposed;

    private RawMouseButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener, or null where there is no X display with XInput 2.1.</summary>
    public static RawMouseButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || !Select(display))
            {
                XCloseDisplay(display);
                return null;
            }

            return new RawMouseButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Select(IntPtr display)
    {
        int major = 2, minor = 1;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return false;
        var bits = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.WriteInt32(bits, (1 << XI_RAW_BUTTON_PRESS) | (1 << XI_RAW_BUTTON_RELEASE));
            var mask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 4, Mask = bits };
            var ok = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0;
            XFlush(display);
            return ok;
        }
        finally
        {
            Marshal.FreeHGlobal(bits);
        }
    }

    /// <summary>Appends the left button's presses (true) and releases (false) since the last call, in order.</summary>
    public void Drain(List<bool> edges)
    {
        if (_disposed)
            return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GENERIC_EVENT || Marshal.ReadInt32(_event, 32) != _opcode)
                continue;
            if (!XGetEventData(_display, _event))
                continue;
            try
            {
                var type = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == LEFT_BUTTON && type is XI_RAW_BUTTON_PRESS or XI_RAW_BUTTON_RELEASE)
                    edges.Add(type == XI_RAW_BUTTON_PRESS);
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(XI)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(XI)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}

/// <summary>
/// Counts the clicks the window's frame state never showed: left-button press-release pairs the
/// raw events saw, less those the frames saw. Either side may run a frame ahead of the other, so
/// the counts are kept over time, and a lost click is given out only while the button is up.
/// </summary>
internal sealed class LostClicks
{
    private long _rawPairs;
    private long _seenPairs;
    private bool _rawDown;

    /// <param name="rawEdges">The raw presses (true) and releases (false) since the last frame, in order.</param>
    /// <returns>Clicks to make up for this frame.</returns>
    public int Update(IReadOnlyList<bool> rawEdges, bool pressed, bool released, bool down, bool counting)
    {
        if (!counting)
        {
            // Clicks elsewhere (another window has the focus or the mouse) are not ours.
            _rawPairs = _seenPairs = 0;
            _rawDown = false;
            return 0;
        }

        foreach (var press in rawEdges)
        {
            if (press)
            {
                _rawDown = true;
            }
            else if (_rawDown)
            {
                _rawDown = false;
                _rawPairs++;
            }
        }

        if (released)
            _seenPairs++;
        if (down || pressed)
            return 0;
        var lost = _rawPairs - _seenPairs;
        if (lost <= 0)
            return 0;
        _seenPairs += lost;
        return (int)Math.Min(lost, 4);
    }
}
