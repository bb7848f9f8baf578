using System.Runtime.InteropServices;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Whether OpenGL draws on the CPU, and the one switch the game flips for it: a software
/// rasteriser (Mesa's llvmpipe under xvfb or on a machine without a GPU) pays for every
/// multisample, so there the window draws without them. Measured at 540x960 with 40 Nomlings:
/// 4x multisampling costs llvmpipe about half of every frame; switched off in an open window, a
/// third of that remains (the buffers stay multisampled), so a window known in advance to draw on
/// the CPU asks for none.
/// </summary>
internal static partial class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_MULTISAMPLE = 0x809D;
    private const string LIB_GL = "libGL.so.1";

    /// <summary>The driver's renderer name, or null where it cannot be read (not Linux, no libGL).</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var text = GetString(GL_RENDERER);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Before any window: whether OpenGL will surely rasterise on the CPU here, because software
    /// rendering is forced or Linux has no GPU device to drive (no DRM render node, no NVIDIA
    /// device). Under xvfb on a machine with a GPU it says no; <see cref="Name"/> tells afterwards.
    /// </summary>
    public static bool SurelySoftware()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        return !HasDevice("/dev/dri", "renderD*") && !HasDevice("/dev", "nvidia*");
    }

    private static bool HasDevice(string folder, string pattern)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, pattern).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Whether <paramref name="renderer"/> names a rasteriser that runs on the CPU.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    /// <summary>Stops multisampled rasterising in the current context (the window keeps its buffers).</summary>
    public static void DisableMultisample()
    {
        if (OperatingSystem.IsLinux())
            Disable(GL_MULTISAMPLE);
    }

    [LibraryImport(LIB_GL, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport(LIB_GL, EntryPoint = "glDisable")]
    private static partial void Disable(uint capability);
}
