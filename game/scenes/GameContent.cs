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

    /// <summary>Reads the content; templates the records name must already be registered with the engine.</summary>
    public static GameContent Load(GameEngine engine, string root)
    {
        var configs = ContentPaths.Configs(root);
        ContentReader Read(string file) => ContentReader.Load(Path.Combine(configs, file), "configs/" + file);
        return new GameContent
        {
            Root = root,
            Core = ConfigFiles.ReadCore(Read(ConfigFiles.CORE), engine.Templates),
            Levels = ConfigFiles.LoadLevels(root),
            Difficulty = ConfigFiles.ReadDifficulty(Read(ConfigFiles.DIFFICULTY)),
            Colors = NomlingColorsFile.Read(Read(NomlingColorsFile.FILE)),
            Visuals = VisualsFile.Read(Read(VisualsFile.FILE)),
            ColorSchemes = ColorSchemesFile.Read(Read(ColorSchemesFile.FILE_NAME), SceneMaterials.Current),
            Sounds = SoundsFile.Read(Read(SoundsFile.FILE_NAME)),
            Vibrations = VibrationsFile.Read(Read(VibrationsFile.FILE)),
            Round = RoundFile.Read(Read(RoundFile.FILE)),
            UI = UIConfigLoader.Load(Path.Combine(configs, "ui.json"), engine.Templates),
        };
    }
}
