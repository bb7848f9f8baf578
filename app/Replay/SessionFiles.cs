using System.Reflection;
using System.Security.Cryptography;
using Nomlings.Engine;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.Scenes;

namespace Nomlings.Commands;

/// <summary>Starts a taped session and checks a taped one against this build and its content.</summary>
public static class SessionFiles
{
    public const string LEVEL_IN_MENU = "LevelInMenu";

    /// <summary>The build's version as the game reports it.</summary>
    public static string GameVersion =>
        typeof(NomlingsGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(NomlingsGame).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>Writes a session to <paramref name="path"/>, making its folder; null when written, else why not.</summary>
    public static string? Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Does ahead, on any thread, the slow first-time parts of <see cref="StartRecording"/>: the
    /// first hash of a process loads the system's cryptography library, and the version is read by reflection.
    /// </summary>
    public static void Prepare()
    {
        SHA256.HashData(ReadOnlySpan<byte>.Empty);
        _ = GameVersion;
    }

    /// <summary>
    /// Fixes the session's seeds and starts taping it; call before boot, after the ports are set.
    /// The clock-seeded generators get a seed of the clock's, now written down.
    /// </summary>
    public static SessionRecorder StartRecording(GameEngine engine, int engineSeed, string contentRoot, MainSceneOptions options, int? clockSeed = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var seed = clockSeed ?? Random.Shared.Next();
        AutoplayRunner.FixRandomness(engine, seed);
        var files = ContentFingerprint.Files(contentRoot);
        var header = new SessionHeader(
            GameVersion,
            ContentFingerprint.Combined(files),
            files,
            engineSeed,
            seed,
            engine.Screen.Width,
            engine.Screen.Height,
            SessionPreferences.Snapshot(engine.Ports.TryGet<IPreferenceStore>()),
            new Dictionary<string, string> { [LEVEL_IN_MENU] = options.LoadLevelInMenu ? "on" : "off" });
        return new SessionRecorder(engine, header);
    }

    /// <summary>What differs between the session's build and content and these, one line each; empty when nothing does.</summary>
    public static IReadOnlyList<string> Differences(SessionHeader header, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(header);
        var differences = new List<string>();
        if (header.GameVersion != GameVersion)
            differences.Add($"game version: recorded with {header.GameVersion}, this is {GameVersion}");
        var files = ContentFingerprint.Files(contentRoot);
        if (ContentFingerprint.Combined(files) != header.ContentHash)
        {
            var changed = ContentFingerprint.Differences(header.ContentFiles, files);
            differences.Add("content: " + (changed.Count == 0 ? "the recorded file list does not match its hash" : string.Join(", ", changed)));
        }

        return differences;
    }

    public static MainSceneOptions SceneOptions(SessionHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        return new MainSceneOptions { LoadLevelInMenu = !header.Launch.TryGetValue(LEVEL_IN_MENU, out var v) || v != "off" };
    }
}
