/*
 * Measures the Nomling colours against one another, the ground and track colours of the schemes,
 * and the goal's colours. CheckPalette loads four records afresh, reduces them to plain colour
 * lists, and hands these to PaletteCheck, whose findings go into the report. Validate calls it
 * after the checks of the single files, so a load failure here only adds a line saying the palette
 * was not checked.
 */
using Nomlings.Engine;
using Tandelo.AppManagers;

namespace Tandelo.Configs;

public static partial class ContentValidator
{
    /// <summary>
    /// The Nomling palette against itself, the colour schemes and the goal (<see cref="PaletteCheck"/>).
    /// It needs the colours, the levels, the schemes and round.json; with one of them broken it is
    /// left out (that file's own error says why).
    /// </summary>
    private static void CheckPalette(string root, ContentReport report, List<string>? lines)
    {
        const string colorsFile = CONFIGS + NomlingColorsFile.FILE;
        const string schemesFile = CONFIGS + ColorSchemesFile.FILE_NAME;
        const string roundFile = CONFIGS + RoundFile.FILE;
        NomlingColorsConfig colors;
        LevelsConfig levels;
        ColorSchemesConfig schemes;
        RoundConfig round;
        // Opened outside the try because the scene materials the schemes were read against are
        // compared by reference further down.
        using var scope = new ScratchEngine();
        try
        {
            var configs = ContentPaths.Configs(root);
            colors = NomlingColorsFile.Read(ContentReader.Load(Path.Combine(configs, NomlingColorsFile.FILE), colorsFile));
            levels = ConfigFiles.LoadLevels(root);
            schemes = ColorSchemesFile.Read(ContentReader.Load(Path.Combine(configs, ColorSchemesFile.FILE_NAME), schemesFile), SceneMaterials.Current);
            round = RoundFile.Read(ContentReader.Load(Path.Combine(configs, RoundFile.FILE), roundFile));
        }
        catch (ContentException)
        {
            report.Add(colorsFile, ContentFinding.NotChecked, "palette: the colours, levels, colour schemes or round.json have errors");
            return;
        }

        var palette = new List<PaletteColor>();
        // A colour beyond the end of Names is called by its index: with 3 names and 5 materials,
        // the fourth becomes "Colors[3]".
        for (var i = 0; i < colors.NomlingMaterials.Length; i++)
            palette.Add(new(i < colors.Names.Length ? colors.Names[i] : $"Colors[{i}]", colors.NomlingMaterials[i].Regular.Color, colors.MarkOf(i)));
        // Max throws on an empty sequence, so an empty level list counts as 0 colours drawn.
        var drawn = levels.Levels.Count == 0 ? 0 : levels.Levels.Max(l => NomlingsQueue.ColorCount(l.ColorsAmount, palette.Count));

        var materials = SceneMaterials.Current;
        var surfaces = new List<(string, PaletteSurface)>();
        foreach (var (name, scheme) in schemes.MaterialsSchemes)
        {
            foreach (var entry in scheme.SchemeColors)
            {
                // Matched by identity, not by name, so the schemes must have been read against
                // this same SceneMaterials.
                if (ReferenceEquals(entry.TargetMaterial, materials.Ground) || ReferenceEquals(entry.TargetMaterial, materials.Track))
                    surfaces.Add((schemesFile, new PaletteSurface($"{name} {entry.TargetMaterial!.Name}", entry.ShemeColor.Value)));
            }
        }

        var goal = new List<(string, PaletteSurface)>
        {
            (roundFile, new PaletteSurface("GoalHoleColor", round.GoalHoleColor)),
            (roundFile, new PaletteSurface("GoalRimColor", round.GoalRimColor)),
        };
        var findings = PaletteCheck.Check(palette, drawn, colorsFile, surfaces, goal, lines);
        foreach (var f in findings)
            report.Add(f.File, f.Finding, "palette: " + f.Message);
        // Warnings still allow the Ok line; only an error withholds it.
        if (!findings.Exists(static f => f.Finding == ContentFinding.Error))
            report.Add(colorsFile, ContentFinding.Ok, $"palette: {drawn} colours a level can draw, against {surfaces.Count} grounds and tracks and the goal");
    }
}
