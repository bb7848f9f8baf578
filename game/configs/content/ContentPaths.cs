namespace Tandelo.Configs;

/// <summary>Where the designer content lives: next to the binaries, or a folder given explicitly.</summary>
public static class ContentPaths
{
    /// <summary>The content folder that ships beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string Configs(string root) => Path.Combine(root, "configs");

    public static string Levels(string root) => Path.Combine(root, "levels");
}
