namespace Nomlings.Desktop;

/// <summary>Where F12 saves its pictures: the user's pictures folder, under nomlings/.</summary>
internal static class ScreenshotFolder
{
    /// <summary>The folder: $XDG_PICTURES_DIR, else ~/Pictures, with nomlings/ beneath.</summary>
    public static string Resolve(Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var pictures = environment("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures) || !Path.IsPathRooted(pictures))
            pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, "nomlings");
    }

    /// <summary>A file name from the moment, with a counter if that name is taken.</summary>
    public static string NextFile(string folder, DateTime now)
    {
        var stem = $"nomlings-{now:yyyyMMdd-HHmmss}";
        var path = Path.Combine(folder, stem + ".png");
        for (var i = 2; File.Exists(path); i++)
            path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }

    public static string ForNow() =>
        NextFile(Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), DateTime.Now);
}
