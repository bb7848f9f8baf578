using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Nomlings;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console. Started from a
/// terminal, it borrows the terminal's, so --version, --help and the subcommands print there.
/// Started from Explorer there is none to borrow and nothing changes.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int ATTACH_PARENT_PROCESS = -1;
    private const int STD_OUTPUT_HANDLE = -11;

    public static void AttachToParent()
    {
        // Output already redirected to a file or a pipe needs no console.
        var handle = GetStdHandle(STD_OUTPUT_HANDLE);
        if (handle != 0 && handle != -1)
            return;
        AttachConsole(ATTACH_PARENT_PROCESS);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int standardHandle);
}
