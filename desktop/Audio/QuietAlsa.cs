using System.Runtime.InteropServices;

namespace Nomlings.Desktop.Audio;

/// <summary>
/// Keeps ALSA from printing its own lines while the mixer probes for a device: without a sound
/// card it writes several errors to the terminal before we can say, once, that there is none.
/// </summary>
internal static unsafe partial class QuietAlsa
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
            return;
        _installed = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing will print.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    // ALSA calls this with more (variadic) arguments; they are ignored.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
