using System.Diagnostics;

namespace Nomlings.Engine;

/// <summary>The desktop families that open addresses differently.</summary>
public enum DesktopPlatform
{
    Linux,
    MacOS,
    Windows,
}

/// <summary>
/// Opens an address with the platform's opener: xdg-open on Linux, open on macOS, the shell's
/// URL handler on Windows. The address is always one argument of its own, never part of a shell
/// command line, so nothing in it can be run as a command.
/// </summary>
public sealed class DesktopBrowserOpener : IBrowserOpener
{
    private readonly Action<ProcessStartInfo> _start;
    private readonly DesktopPlatform _platform;
    private readonly PortLog _log;

    /// <param name="start">Starts the opener process; tests pass one that records instead.</param>
    /// <param name="platform">The platform to open for; the running one when null.</param>
    public DesktopBrowserOpener(Action<ProcessStartInfo>? start = null, DesktopPlatform? platform = null, Logger? log = null)
    {
        _start = start ?? StartProcess;
        _platform = platform ?? CurrentPlatform;
        _log = new PortLog(log, "[BrowserOpener]: ");
    }

    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    public bool Open(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            _log.Error($"refused to open \"{address}\": only absolute http or https addresses are opened.");
            return false;
        }

        try
        {
            _start(StartInfoFor(uri.AbsoluteUri, _platform));
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"couldn't open \"{uri.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo StartInfoFor(string address, DesktopPlatform platform)
    {
        if (platform == DesktopPlatform.Windows)
        {
            // ShellExecute of a URL goes straight to the registered browser; no cmd.exe is involved.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(platform == DesktopPlatform.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    // Shell-execute may hand the address to a running browser and return no process; that is fine.
    private static void StartProcess(ProcessStartInfo info) => Process.Start(info)?.Dispose();
}
