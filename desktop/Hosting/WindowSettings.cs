using System.Text.Json;
using System.Text.Json.Serialization;
using Nomlings.Engine;

namespace Nomlings.Desktop;

/// <summary>
/// Where the window was and how big, kept between runs in a small file of its own beside the
/// game's preferences (window placement is the desktop's business, not one of the game's keys).
/// </summary>
public sealed record WindowSettings
{
    public const string FILE_NAME = "window.json";

    public int Width { get; init; }

    public int Height { get; init; }

    public int X { get; init; }

    public int Y { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// The settings in <paramref name="path"/>; null when there are none yet, or when the file is
    /// broken or holds an impossible size (then with one log line, and the window opens at its default).
    /// </summary>
    public static WindowSettings? Load(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
            return null;
        string? problem;
        WindowSettings? settings = null;
        try
        {
            settings = JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings);
            problem = settings is null ? "it is empty" : settings.Problem();
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({JsonSyntaxError.Describe(e)})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it can't be read ({e.Message})";
        }

        if (problem is null)
            return settings;
        log.Warning($"[Window]: {path} is ignored: {problem}; the window opens at its default size.");
        return null;
    }

    /// <summary>Writes the settings; a folder that can't be written to costs one log line, never the exit.</summary>
    public void Save(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(path, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Window]: the window's size and place could not be kept in {path}: {e.Message}");
        }
    }

    private string? Problem() =>
        Width < WindowPlacement.MIN_WIDTH || Height < WindowPlacement.MIN_HEIGHT || Width > WindowPlacement.MAX_SIDE || Height > WindowPlacement.MAX_SIDE
            ? $"the size {Width}x{Height} is outside {WindowPlacement.MIN_WIDTH}x{WindowPlacement.MIN_HEIGHT}..{WindowPlacement.MAX_SIDE}x{WindowPlacement.MAX_SIDE}"
            : null;
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
