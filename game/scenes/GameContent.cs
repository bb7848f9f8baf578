using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo.Configs;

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
        var problems = new List<ContentProblem>();
        ContentReader Read(string file) => ContentReader.Load(Path.Combine(configs, file), "configs/" + file);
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

        var content = new GameContent
        {
            Root = root,
            Core = Try(() => ConfigFiles.ReadCore(Read(ConfigFiles.CORE), engine.Templates)),
            Levels = Try(() => ConfigFiles.LoadLevels(root)),
            Difficulty = Try(() => ConfigFiles.ReadDifficulty(Read(ConfigFiles.DIFFICULTY))),
            Colors = Try(() => NomlingColorsFile.Read(Read(NomlingColorsFile.FILE))),
            Visuals = Try(() => VisualsFile.Read(Read(VisualsFile.FILE))),
            ColorSchemes = Try(() => ColorSchemesFile.Read(Read(ColorSchemesFile.FILE_NAME), SceneMaterials.Current)),
            Sounds = Try(() => SoundsFile.Read(Read(SoundsFile.FILE_NAME))),
            Vibrations = Try(() => VibrationsFile.Read(Read(VibrationsFile.FILE))),
            Round = Try(() => RoundFile.Read(Read(RoundFile.FILE))),
            UI = Try(() => UIConfigLoader.Load(Path.Combine(configs, UIConfigLoader.FILE_NAME), engine.Templates, "configs/" + UIConfigLoader.FILE_NAME)),
        };
        if (problems.Count > 0)
            throw new ContentException(problems);
        return content;
    }
}
