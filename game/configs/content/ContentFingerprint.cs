using System.Security.Cryptography;
using System.Text;

namespace Tandelo.Configs;

/// <summary>
/// Hashes of the content the rules read (configs/ and levels/): one per file, by its path below
/// the content folder with '/' separators, and one over all of them, so a recorded session can
/// tell whether it is played back on the same content and name the files that differ. The skill
/// profiles only steer the balance simulator's bot, so they are left out.
/// </summary>
public static class ContentFingerprint
{
    public static IReadOnlyDictionary<string, string> Files(string contentRoot)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in new[] { ContentPaths.Configs(contentRoot), ContentPaths.Levels(contentRoot) })
        {
            if (!Directory.Exists(folder))
                continue;
            foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
                if (name == "configs/" + Balance.SkillProfiles.FILE)
                    continue;
                files[name] = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16];
            }
        }

        return files;
    }

    public static string Combined(IReadOnlyDictionary<string, string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var text = new StringBuilder();
        foreach (var (name, hash) in files.OrderBy(static f => f.Key, StringComparer.Ordinal))
            text.Append(name).Append('=').Append(hash).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>The files that were added, removed or changed from <paramref name="recorded"/> to <paramref name="now"/>.</summary>
    public static IReadOnlyList<string> Differences(IReadOnlyDictionary<string, string> recorded, IReadOnlyDictionary<string, string> now)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        ArgumentNullException.ThrowIfNull(now);
        var names = recorded.Keys.Union(now.Keys).Order(StringComparer.Ordinal);
        var differences = new List<string>();
        foreach (var name in names)
        {
            var had = recorded.TryGetValue(name, out var before);
            var has = now.TryGetValue(name, out var after);
            if (had && !has)
                differences.Add(name + " (missing)");
            else if (!had && has)
                differences.Add(name + " (new)");
            else if (before != after)
                differences.Add(name + " (changed)");
        }

        return differences;
    }
}
