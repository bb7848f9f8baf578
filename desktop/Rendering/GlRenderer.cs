using System.Runtime.InteropServices;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// What the OpenGL driver is, read from the current context, and the one switch the game flips on
/// it: a software rasteriser (Mesa's llvmpipe under xvfb or on a machine without a GPU) pays for
/// every multisample, so there the window draws without them.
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
