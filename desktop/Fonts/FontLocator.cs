using System.Diagnostics;

namespace Nomlings.Desktop.Fonts;

/// <summary>
/// Finds the TrueType font text is drawn with: the game's own (Nunito, in content/fonts), else one
/// of this machine's (fontconfig first, then the usual folders).
/// </summary>
public static class FontLocator
{
    public const string BUNDLED_REGULAR = "Nunito-SemiBold.ttf";
    public const string BUNDLED_BOLD = "Nunito-ExtraBold.ttf";

    private static readonly string[] CommonPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    ];

    /// <summary>The path of a sans-serif TrueType font, or null when none is found.</summary>
    public static string? FindSans(string? contentRoot, bool bold = false)
    {
        if (contentRoot is not null)
        {
            var bundled = Path.Combine(contentRoot, "fonts", bold ? BUNDLED_BOLD : BUNDLED_REGULAR);
            if (IsUsable(bundled))
                return bundled;
        }

        var matched = FromFontconfig(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans");
        if (matched is not null)
            return matched;
        foreach (var path in CommonPaths)
        {
            var candidate = bold ? path.Replace("Sans.ttf", "Sans-Bold.ttf", StringComparison.Ordinal).Replace("-Regular", "-Bold", StringComparison.Ordinal) : path;
            if (IsUsable(candidate))
                return candidate;
            if (IsUsable(path))
                return path;
        }

        return null;
    }

    /// <summary>The game's own font files that are there, each with what is wrong with it (null when it is sound).</summary>
    public static IEnumerable<(string File, string? Problem)> CheckBundled(string contentRoot)
    {
        foreach (var name in (string[])[BUNDLED_REGULAR, BUNDLED_BOLD])
        {
            var path = Path.Combine(contentRoot, "fonts", name);
            if (File.Exists(path))
                yield return ("fonts/" + name, TrueTypeFile.Problem(path));
        }
    }

    private static bool IsUsable(string path) => File.Exists(path) && TrueTypeFile.Problem(path) is null;

    private static string? FromFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            // fontconfig may hand back a bitmap or OpenType-CFF file Raylib can't read.
            return process.ExitCode == 0 && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && IsUsable(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
