using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo.Audio;
using Tandelo.Configs;
using Tandelo.UI;

namespace Tandelo.Scenes;

/// <summary>
/// Every designer record of the game, read once from the content folder and checked; a bad
/// file stops the game before anything starts, with a message naming file, field and reason.
/// </summary>
public sealed class GameContent
{
    public required string Root { get; init; }

    public required CoreConfig Core { get; init; }

    public required LevelsConfig Levels { get; init; }

    public required DynamicDifficultyConfig Difficulty { get; init; }

    public required NomlingColorsConfig Colors { get; init; }

    public required VisualsConfig Visuals { get; init; }

    public required ColorSchemesConfig ColorSchemes { get; init; }

    public required SoundsConfig Sounds { get; init; }

    public required VibrationsConfig Vibrations { get; init; }

    public required UIConfig UI { get; init; }

    public required RoundConfig Round { get; init; }

    /// <summary>
    /// Reads the content; templates the records name must already be registered with the engine.
    /// Every file is read even when an earlier one is bad, so one <see cref="ContentException"/>
    /// names everything wrong.
    /// </summary>
    public static GameContent Load(GameEngine engine, string root)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var configs = ContentPaths.Configs(root);

        // The clips are synthesised once per process, when first asked for: the longest job, so first.
        var ahead = new List<Action> { NomlingsGame.Prepare };
        ReadAhead Ahead<T>(string folder, string prefix, string file)
            where T : class
        {
            var read = new ReadAhead(Path.Combine(folder, file), prefix + file, static r => r.Parse<T>());
            ahead.Add(read.Run);
            return read;
        }

        var core = Ahead<CoreRecord>(configs, CONFIGS, ConfigFiles.CORE);
        var levelList = Ahead<LevelsRecord>(configs, CONFIGS, ConfigFiles.LEVELS);
        var difficulty = Ahead<DynamicDifficultyConfig>(configs, CONFIGS, ConfigFiles.DIFFICULTY);
        var colors = Ahead<NomlingColorsRecord>(configs, CONFIGS, NomlingColorsFile.FILE);
        var visuals = Ahead<VisualsRecord>(configs, CONFIGS, VisualsFile.FILE);
        var schemes = Ahead<ColorSchemesRecord>(configs, CONFIGS, ColorSchemesFile.FILE_NAME);
        var sounds = Ahead<SoundsRecord>(configs, CONFIGS, SoundsFile.FILE_NAME);
        var vibrations = Ahead<VibrationsRecord>(configs, CONFIGS, VibrationsFile.FILE);
        var round = Ahead<RoundRecord>(configs, CONFIGS, RoundFile.FILE);
        var levelsFolder = ContentPaths.Levels(root);
        var levelFiles = Directory.Exists(levelsFolder)
            ? Directory.GetFiles(levelsFolder, "*.json").ToDictionary(static p => p, p => Ahead<LevelRecord>(levelsFolder, LEVELS, Path.GetFileName(p)), StringComparer.Ordinal)
            : [];

        // Parsing touches no engine and most of its cost is first-use work per record type, so
        // the files are parsed side by side; checking and building stay on this thread, in order.
        Parallel.ForEach(ahead, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(ahead.Count, Environment.ProcessorCount) }, static run => run());

        var problems = new List<ContentProblem>();
        T Try<T>(Func<T> read)
        {
            try
            {
                return read();
            }
            catch (ContentException e)
            {
                problems.AddRange(e.Problems);
                return default!;
            }
        }

        ContentReader OpenLevel(string path, string display) =>
            levelFiles.TryGetValue(path, out var read) ? read.Reader : ContentReader.Load(path, display);

        var content = new GameContent
        {
            Root = root,
            Core = Try(() => ConfigFiles.ReadCore(core.Reader, engine.Templates)),
            Levels = Try(() => ConfigFiles.ReadLevels(levelList.Reader, levelsFolder, OpenLevel)),
            Difficulty = Try(() => ConfigFiles.ReadDifficulty(difficulty.Reader)),
            Colors = Try(() => NomlingColorsFile.Read(colors.Reader)),
            Visuals = Try(() => VisualsFile.Read(visuals.Reader)),
            ColorSchemes = Try(() => ColorSchemesFile.Read(schemes.Reader, SceneMaterials.Current)),
            Sounds = Try(() => SoundsFile.Read(sounds.Reader)),
            Vibrations = Try(() => VibrationsFile.Read(vibrations.Reader)),
            Round = Try(() => RoundFile.Read(round.Reader)),
            UI = Try(() => UIConfigLoader.Load(Path.Combine(configs, UIConfigLoader.FILE_NAME), engine.Templates, CONFIGS + UIConfigLoader.FILE_NAME)),
        };
        // What only shows across files, once each of them is sound.
        if (problems.Count == 0)
        {
            if (ConfigFiles.CheckRoundLength(content.Core, content.Difficulty, CONFIGS + ConfigFiles.DIFFICULTY) is { } tooLong)
                problems.Add(tooLong);
            if (ConfigFiles.CheckWindDown(content.Core, content.Levels.Levels, CONFIGS + ConfigFiles.CORE) is { } tooSlow)
                problems.Add(tooSlow);
            problems.AddRange(ScreenTemplates.CheckListed(content.UI, CONFIGS + UIConfigLoader.FILE_NAME));
            problems.AddRange(LevelPaths.CheckLengths(engine, content.Levels.Levels, content.Difficulty.MaxNomlingsSpeed));
        }

        if (problems.Count > 0)
            throw new ContentException(problems);
        return content;
    }

    private const string CONFIGS = "configs/";
    private const string LEVELS = "levels/";

    /// <summary>One file loaded and parsed on a worker; its reader, or the file's error, afterwards.</summary>
    private sealed class ReadAhead(string path, string display, Action<ContentReader> parse)
    {
        private ContentReader? _reader;
        private ContentException? _error;

        public ContentReader Reader => _error is null ? _reader! : throw _error;

        public void Run()
        {
            try
            {
                var reader = ContentReader.Load(path, display);
                parse(reader);
                _reader = reader;
            }
            catch (ContentException e)
            {
                _error = e;
            }
        }
    }
}
