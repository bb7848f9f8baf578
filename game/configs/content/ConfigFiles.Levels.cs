using System.Numerics;
using Nomlings.Engine;
using Pallakit.Utilities;

namespace Tandelo.Configs;

/// <summary>levels.json as written: the level files in play order and what follows the last.</summary>
public sealed record LevelsRecord
{
    public string WhenAllLevelsCompletedChoose { get; set; } = nameof(LevelsConfig.OnAllCompletedChoose.RandomFromAll);

    public Int2 Interval { get; set; } = Int2.zero;

    public Vector3 LevelSpawnPosition { get; set; } = Vector3.Zero;

    public required List<string> Levels { get; set; }
}

public static partial class ConfigFiles
{
    public const string LEVELS = "levels.json";

    /// <summary>Reads configs/levels.json and every level file it lists from the content folder <paramref name="root"/>.</summary>
    public static LevelsConfig LoadLevels(string root) =>
        ReadLevels(ContentReader.Load(Path.Combine(ContentPaths.Configs(root), LEVELS), "configs/" + LEVELS), ContentPaths.Levels(root));

    /// <summary>
    /// Reads the level list; each entry names a file in <paramref name="levelsFolder"/> (".json"
    /// may be left off). Problems of the list and of every listed level file are thrown together.
    /// </summary>
    /// <param name="open">Opens a level file by its path and name in messages; <see cref="ContentReader.Load"/> when none.</param>
    public static LevelsConfig ReadLevels(ContentReader r, string levelsFolder, Func<string, string, ContentReader>? open = null)
    {
        ArgumentNullException.ThrowIfNull(r);
        open ??= static (path, display) => ContentReader.Load(path, display);
        var record = r.Parsed<LevelsRecord>(out var check);
        if (record is null)
        {
            check.ThrowIfAny();
            return null!;
        }

        check.Name(nameof(record.WhenAllLevelsCompletedChoose), record.WhenAllLevelsCompletedChoose, out LevelsConfig.OnAllCompletedChoose whenAllCompleted);
        check.Range(ContentCheck.Path(nameof(record.Interval), 0), record.Interval.x, -ContentLimits.MAX_LEVELS, ContentLimits.MAX_LEVELS);
        check.Range(ContentCheck.Path(nameof(record.Interval), 1), record.Interval.y, -ContentLimits.MAX_LEVELS, ContentLimits.MAX_LEVELS);
        check.Within(nameof(record.LevelSpawnPosition), record.LevelSpawnPosition, ContentLimits.MAX_COORDINATE);
        check.Count(nameof(record.Levels), record.Levels.Count, 1, ContentLimits.MAX_LEVELS);

        var config = new LevelsConfig
        {
            WhenAllLevelsCompletedChoose = whenAllCompleted,
            Interval = record.Interval,
            LevelSpawnPosition = record.LevelSpawnPosition,
        };
        var levelProblems = new List<ContentProblem>();
        var byFile = new Dictionary<string, LevelTemplate?>(StringComparer.Ordinal);
        var fileByName = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < record.Levels.Count && i < ContentLimits.MAX_LEVELS; i++)
        {
            var field = ContentCheck.Path(nameof(record.Levels), i);
            var entry = record.Levels[i];
            if (string.IsNullOrWhiteSpace(entry))
            {
                check.Error(field, "must be the name of a level file");
                continue;
            }

            var file = LevelFileName(entry);
            if (file.IndexOfAny(['/', '\\']) >= 0)
            {
                check.Error(field, $"'{file}' must be a file name in levels/, not a path");
                continue;
            }

            // Listing a level twice plays it twice; it stays one template.
            if (!byFile.TryGetValue(file, out var level))
            {
                var path = Path.Combine(levelsFolder, file);
                if (!File.Exists(path))
                {
                    check.Error(field, $"no level file levels/{file}");
                    continue;
                }

                var display = "levels/" + file;
                try
                {
                    level = LevelFiles.Read(open(path, display));
                    if (fileByName.TryGetValue(level.Name, out var other))
                        levelProblems.Add(new ContentProblem(display, nameof(LevelTemplate.Name), $"'{level.Name}' is already the name of {other}"));
                    fileByName[level.Name] = display;
                }
                catch (ContentException e)
                {
                    levelProblems.AddRange(e.Problems);
                    level = null;
                }

                byFile[file] = level;
            }

            if (level is not null)
                config.Levels.Add(level);
        }

        check.Add(levelProblems);
        check.ThrowIfAny();
        return config;
    }

    /// <summary>The level file a list entry names.</summary>
    public static string LevelFileName(string entry) =>
        entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? entry : entry + ".json";
}
