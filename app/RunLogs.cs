using System.Reflection;
using Nomlings.Engine;
using Tandelo.AppCore;

namespace Nomlings;

/// <summary>
/// The run's log file, opened at most once: under <c>DIR/logs</c> for a run given
/// <c>--data-dir DIR</c>, else in the user's log folder (<see cref="DataFolders.Logs()"/>).
/// </summary>
public sealed class RunLogs(string defaultFolder, string header, DateTime startedUtc) : IDisposable
{
    private LogFile? _file;

    /// <summary>The file opened so far, if any.</summary>
    public LogFile? File => _file;

    /// <summary>The user's log folder, the game's name and version, and now.</summary>
    public static RunLogs ForUser() => new(DataFolders.Logs(), Header(), DateTime.UtcNow);

    /// <summary>"Nomlings 1.2.3", the version read from the executable that runs.</summary>
    public static string Header()
    {
        var version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? GameVersion.Text;
        return "Nomlings " + version;
    }

    public LogFile Open(string? dataDirectory = null) =>
        _file ??= LogFile.Open(dataDirectory is null ? defaultFolder : Path.Combine(dataDirectory, "logs"), header, startedUtc);

    public void Dispose() => _file?.Dispose();
}
