using System.Text.Json;

namespace Tandelo.Configs;

public static partial class ConfigFiles
{
    public const string LEVELS = "levels.json";

    /// <summary>Reads configs/levels.json and every level file it lists from the content folder <paramref name="root"/>.</summary>
    public static LevelsConfig LoadLevels(string root) =>
        ReadLevels(ContentReader.Load(Path.Combine(ContentPaths.Configs(root), LEVELS), "configs/" + LEVELS), ContentPaths.Levels(root));

    /// <summary>Reads the level list; each entry names a file in <paramref name="levelsFolder"/> (".json" may be left off).</summary>
    public static LevelsConfig ReadLevels(ContentReader r, string levelsFolder)
    {
        var config = new LevelsConfig();
        ContentFields.RejectUnknown(r, r.Root, "",
            nameof(config.WhenAllLevelsCompletedChoose), nameof(config.Interval), nameof(config.LevelSpawnPosition), nameof(config.Levels));
        config.WhenAllLevelsCompletedChoose = r.Enum<LevelsConfig.OnAllCompletedChoose>(nameof(config.WhenAllLevelsCompletedChoose), config.WhenAllLevelsCompletedChoose);
        var (x, y) = r.IntPair(nameof(config.Interval), (config.Interval.x, config.Interval.y));
        config.Interval = new(x, y);
        config.LevelSpawnPosition = r.Vector3(nameof(config.LevelSpawnPosition), config.LevelSpawnPosition);

        var entries = r.Array(nameof(config.Levels), minCount: 1);
        var byFile = new Dictionary<string, LevelTemplate>(StringComparer.Ordinal);
        var fileByName = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var field = $"{nameof(config.Levels)}[{i}]";
            if (entries[i].ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entries[i].GetString()))
                throw r.Error(field, "must be the name of a level file");
            var file = LevelFileName(entries[i].GetString()!);
            if (file.IndexOfAny(['/', '\\']) >= 0)
                throw r.Error(field, $"'{file}' must be a file name in levels/, not a path");

            // Listing a level twice plays it twice; it stays one template.
            if (!byFile.TryGetValue(file, out var level))
            {
                var path = Path.Combine(levelsFolder, file);
                if (!File.Exists(path))
                    throw r.Error(field, $"no level file levels/{file}");
                var display = "levels/" + file;
                level = LevelFiles.Read(ContentReader.Load(path, display));
                if (fileByName.TryGetValue(level.Name, out var other))
                    throw new ContentException(display, nameof(LevelTemplate.Name), $"'{level.Name}' is already the name of {other}");
                fileByName[level.Name] = display;
                byFile[file] = level;
            }

            config.Levels.Add(level);
        }

        return config;
    }

    /// <summary>The level file a list entry names.</summary>
    public static string LevelFileName(string entry) =>
        entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? entry : entry + ".json";
}
