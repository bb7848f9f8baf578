namespace Nomlings.Engine;

/// <summary>
/// The per-user folders the desktop game keeps its files in, following the XDG base directories:
/// settings under <c>$XDG_CONFIG_HOME/nomlings</c> (else <c>~/.config/nomlings</c>), other data under
/// <c>$XDG_DATA_HOME/nomlings</c> (else <c>~/.local/share/nomlings</c>), run logs under
/// <c>$XDG_STATE_HOME/nomlings/logs</c> (else <c>~/.local/state/nomlings/logs</c>, or
/// <c>~/Library/Logs/nomlings</c> on macOS). Windows uses its AppData folders.
/// </summary>
public static class DataFolders
{
    public const string APP_FOLDER = "nomlings";

    public static string Config() => Config(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsWindows());

    public static string Data() => Data(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsWindows());

    public static string Logs() => Logs(Environment.GetEnvironmentVariable, Home(), OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    internal static string Logs(Func<string, string?> env, string home, bool windows, bool macOS)
    {
        if (!windows && macOS && !IsAbsolute(env("XDG_STATE_HOME")))
            return Path.Combine(home, "Library", "Logs", APP_FOLDER);
        return Path.Combine(Resolve(windows ? null : env("XDG_STATE_HOME"), windows ? Environment.SpecialFolder.LocalApplicationData : null, home, Path.Combine(".local", "state")), "logs");
    }

    internal static string Config(Func<string, string?> env, string home, bool windows) =>
        Resolve(env("XDG_CONFIG_HOME"), windows ? Environment.SpecialFolder.ApplicationData : null, home, ".config");

    internal static string Data(Func<string, string?> env, string home, bool windows) =>
        Resolve(env("XDG_DATA_HOME"), windows ? Environment.SpecialFolder.LocalApplicationData : null, home, Path.Combine(".local", "share"));

    private static string Resolve(string? xdg, Environment.SpecialFolder? windowsFolder, string home, string homeRelative)
    {
        // The XDG rules say a relative path in these variables is invalid and must be ignored.
        if (IsAbsolute(xdg))
            return Path.Combine(xdg!, APP_FOLDER);
        if (windowsFolder is { } wf && Environment.GetFolderPath(wf) is { Length: > 0 } appData)
            return Path.Combine(appData, APP_FOLDER);
        return Path.Combine(home, homeRelative, APP_FOLDER);
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }
}
