/*
 * Checks a content folder and gathers the results in one ContentReport, turning a file's
 * ContentException into error lines so that the next file is still checked. Validate reads the
 * core and difficulty records first, because later checks compare them with each other and with
 * the levels; null stands for a record that failed to load and switches those comparisons off.
 * Records with an edit-time normalisation go through Apply, which reports the changes and rewrites
 * the file only when fix is set. Checks that need templates or materials run inside a
 * ScratchEngine, which puts the previous engine back when disposed.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nomlings.Engine;
using Pallakit.Core.UI;
using Tandelo.Balance;

namespace Tandelo.Configs;

/// <summary>
/// The designers' editor check: loads every content file, applies the edit-time normalisation of
/// the levels and difficulty records, and reports what it changed or rejected. Files are written
/// back only when asked to, and only when normalisation changed them.
/// </summary>
public static partial class ContentValidator
{
    /// <summary>
    /// Prefix of the names shown in the report, with a forward slash on every platform; disk paths
    /// come from ContentPaths instead.
    /// </summary>
    private const string CONFIGS = "configs/";
    /// <summary>
    /// Names built with this prefix are compared ordinally with LevelsConfig sources and with the
    /// files named in problems, so they must be spelled the same way there.
    /// </summary>
    private const string LEVELS = "levels/";

    /// <summary>The config files this check reads through its own steps.</summary>
    private static readonly string[] OwnConfigs = [ConfigFiles.CORE, ConfigFiles.DIFFICULTY, ConfigFiles.LEVELS];

    /// <summary>
    /// Skipped comments don't become nodes, so a file that Apply rewrites comes back without its
    /// comments.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <param name="root">The content folder (holding configs/ and levels/).</param>
    /// <param name="fix">Write normalised records back to their files.</param>
    /// <param name="templateNames">The game's template names, to check the core record's references; none leaves them unchecked.</param>
    /// <param name="paletteReport">Receives the palette report's lines (figures and closest pairs), when given.</param>
    public static ContentReport Validate(string root, bool fix, IReadOnlyCollection<string>? templateNames = null, List<string>? paletteReport = null)
    {
        var report = new ContentReport();
        if (!Directory.Exists(root))
        {
            report.Error(root, "(folder)", "no content folder here");
            return report;
        }

        // Both calls return null after reporting their own errors, so the comparison below runs
        // only on two records that loaded. A round that comes out too long is filed under the
        // difficulty file, not the core file.
        var core = CheckCore(root, report, templateNames);
        var difficulty = CheckDifficulty(root, fix, report);
        if (core is not null && difficulty is not null && ConfigFiles.CheckRoundLength(core, difficulty, CONFIGS + ConfigFiles.DIFFICULTY) is { } tooLong)
            report.Error(tooLong);
        // CheckLevelFiles fills this list with every level file it finds and returns the broken
        // subset. CheckLevels needs both: the list to find unlisted files, the subset to avoid
        // reporting the same error twice.
        var levelFiles = new List<string>();
        var levelFilesWithErrors = CheckLevelFiles(root, report, levelFiles);
        CheckLevels(root, fix, report, levelFiles, levelFilesWithErrors, difficulty, core);

        // The lambda both loads the record and returns the text of its Ok line; an empty string
        // gives an Ok line without a message.
        CheckOther(root, report, NomlingColorsFile.FILE, r => $"{NomlingColorsFile.Read(r).NomlingMaterials.Length} colours");
        CheckOther(root, report, VisualsFile.FILE, r =>
        {
            VisualsFile.Read(r);
            return "";
        });
        CheckColorSchemes(root, fix, report);
        CheckOther(root, report, SoundsFile.FILE_NAME, r =>
        {
            var sounds = SoundsFile.Read(r);
            return $"{sounds.Sounds.Count} sounds, {sounds.Music.Count} music tracks";
        });
        CheckOther(root, report, VibrationsFile.FILE, r => $"{VibrationsFile.Read(r).Vibrations.Count} vibrations");
        CheckOther(root, report, RoundFile.FILE, r =>
        {
            var round = RoundFile.Read(r);
            return string.Create(CultureInfo.InvariantCulture, $"danger from {round.DangerShare:0.##} of the path, stars up to {round.ThreeStarsUpTo:0.##} / {round.TwoStarsUpTo:0.##}");
        });
        CheckUi(root, report, templateNames);
        CheckSkillProfiles(root, report);
        CheckPalette(root, report, paletteReport);

        // The names some step above has dealt with. A config file given a new check must be added
        // here too, or it will also be reported as not checked.
        var known = new HashSet<string>(
            [.. OwnConfigs, NomlingColorsFile.FILE, VisualsFile.FILE, ColorSchemesFile.FILE_NAME, SoundsFile.FILE_NAME, VibrationsFile.FILE, RoundFile.FILE, UIConfigLoader.FILE_NAME, SkillProfiles.FILE],
            StringComparer.Ordinal);
        var folder = ContentPaths.Configs(root);
        if (Directory.Exists(folder))
        {
            // Sorted ordinally because GetFiles promises no order; the report then reads the same
            // on every machine. Subfolders are not searched.
            foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                if (!known.Contains(Path.GetFileName(path)))
                    report.Add(CONFIGS + Path.GetFileName(path), ContentFinding.NotChecked, "no loader of this check reads this file");
            }
        }

        return report;
    }

    /// <summary>
    /// Returns the core record for the comparisons with difficulty and levels, or null once its
    /// errors are in the report.
    /// </summary>
    private static CoreConfig? CheckCore(string root, ContentReport report, IReadOnlyCollection<string>? templateNames)
    {
        var display = CONFIGS + ConfigFiles.CORE;
        try
        {
            var path = Path.Combine(ContentPaths.Configs(root), ConfigFiles.CORE);
            var r = ContentReader.Load(path, display);
            // Without a catalogue, the names the file itself mentions are registered, so its
            // references resolve and the rest of the record can still be checked. The Ok line then
            // says that the names were not verified.
            var names = templateNames ?? ReferencedTemplates(path);
            using var scope = new ScratchEngine();
            // The reader gets only the registry, so a template with an empty build action is
            // enough to make a name known.
            foreach (var name in names)
                scope.Engine.Templates.Register(new Template(name, static _ => { }));
            var core = ConfigFiles.ReadCore(r, scope.Engine.Templates);
            report.Add(display, ContentFinding.Ok, templateNames is null ? "template names not checked (no template catalogue given)" : "");
            return core;
        }
        catch (ContentException e)
        {
            report.Error(e);
            return null;
        }
    }

    /// <summary>A record another part of the game reads: loaded to see that it loads, nothing normalised.</summary>
    private static void CheckOther(string root, ContentReport report, string file, Func<ContentReader, string> read)
    {
        var display = CONFIGS + file;
        var path = Path.Combine(ContentPaths.Configs(root), file);
        // Tested ahead of Load so that an absent file is reported as missing rather than with the
        // system's read error.
        if (!File.Exists(path))
        {
            report.Error(display, "(file)", "is missing");
            return;
        }

        try
        {
            // Some records build engine objects (materials), so give them an engine to build in.
            using var scope = new ScratchEngine();
            // The argument is evaluated before Add is called, so a record that throws leaves no Ok
            // line behind, only the errors from the catch.
            report.Add(display, ContentFinding.Ok, read(ContentReader.Load(path, display)));
        }
        catch (ContentException e)
        {
            report.Error(e);
        }
    }

    /// <summary>The colour schemes, with the editor's normalisation of each scheme's material list.</summary>
    private static void CheckColorSchemes(string root, bool fix, ContentReport report)
    {
        var display = CONFIGS + ColorSchemesFile.FILE_NAME;
        var path = Path.Combine(ContentPaths.Configs(root), ColorSchemesFile.FILE_NAME);
        try
        {
            using var scope = new ScratchEngine();
            var config = ColorSchemesFile.Read(ContentReader.Load(path, display), SceneMaterials.Current);
            var changes = config.Normalize();
            // Overwrites the top-level fields that ToJson produces and leaves others in the file
            // alone. Each value is cloned because a JsonNode can have only one parent, and these
            // already belong to the object ToJson returned.
            Apply(report, display, path, fix, changes, node =>
            {
                foreach (var (key, value) in ColorSchemesFile.ToJson(config))
                    node[key] = value?.DeepClone();
            });
            report.Add(display, ContentFinding.Ok, $"{config.MaterialsSchemes.Count} schemes, rule {config.ChangeLogic}");
        }
        catch (ContentException e)
        {
            report.Error(e);
        }
    }

    /// <summary>The balance simulator's skill profiles: the game itself doesn't read them, so they may be left out.</summary>
    private static void CheckSkillProfiles(string root, ContentReport report)
    {
        // Absence is allowed here, so it leaves no line in the report, unlike in CheckOther.
        if (!File.Exists(Path.Combine(ContentPaths.Configs(root), SkillProfiles.FILE)))
            return;
        try
        {
            report.Add(CONFIGS + SkillProfiles.FILE, ContentFinding.Ok, $"{SkillProfiles.Load(root).Count} skill profiles");
        }
        catch (ContentException e)
        {
            report.Error(e);
        }
    }

    /// <summary>
    /// Like CheckOther, but ui.json is parsed from text by UIConfigLoader, which needs a template
    /// registry and reports through UIConfigException. Because the text is read here and not by
    /// ContentReader, read failures are caught here as well.
    /// </summary>
    private static void CheckUi(string root, ContentReport report, IReadOnlyCollection<string>? templateNames)
    {
        var display = CONFIGS + UIConfigLoader.FILE_NAME;
        var path = Path.Combine(ContentPaths.Configs(root), UIConfigLoader.FILE_NAME);
        if (!File.Exists(path))
        {
            report.Error(display, "(file)", "is missing");
            return;
        }

        try
        {
            var text = File.ReadAllText(path);
            using var scope = new ScratchEngine();
            // With no catalogue given, the "Prefab" names found in the text stand in for it, so
            // that unknown names can't fail the parse.
            foreach (var name in templateNames ?? UiTemplateNames(text))
                scope.Engine.Templates.Register(new Template(name, static _ => { }));
            var config = UIConfigLoader.Parse(text, display, scope.Engine.Templates);
            // Turned into a list because it is used twice: to report each problem and to decide
            // whether the file still earns its Ok line.
            var missing = Tandelo.UI.ScreenTemplates.CheckListed(config, display).ToList();
            foreach (var p in missing)
                report.Error(p);
            if (missing.Count > 0)
                return;
            report.Add(display, ContentFinding.Ok, $"{config.UIEntities.Count} UI entities" + (templateNames is null ? ", template names not checked (no template catalogue given)" : ""));
        }
        catch (UIConfigException e)
        {
            report.Error(e);
        }
        catch (IOException e)
        {
            report.Error(display, "(file)", "cannot be read: " + e.Message);
        }
    }

    /// <summary>The "Prefab" names of ui.json, read leniently: the loader itself judges the file.</summary>
    private static List<string> UiTemplateNames(string text)
    {
        var names = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            // TryGetProperty throws on anything but an object, so the kind is tested first. Text
            // of an unexpected shape simply yields no names; a JsonException is swallowed because
            // the loader then parses the same text and reports it.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("UIEntities", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("Prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String)
                        names.Add(prefab.GetString()!);
                }
            }
        }
        catch (JsonException)
        {
        }

        return names;
    }

    /// <summary>
    /// Returns the record after normalisation, even when fix is off, so the later checks of round
    /// and path length work with the normalised values. Returns null when the file doesn't load.
    /// </summary>
    private static DynamicDifficultyConfig? CheckDifficulty(string root, bool fix, ContentReport report)
    {
        var display = CONFIGS + ConfigFiles.DIFFICULTY;
        var path = Path.Combine(ContentPaths.Configs(root), ConfigFiles.DIFFICULTY);
        try
        {
            var config = ConfigFiles.ReadDifficulty(ContentReader.Load(path, display));
            var changes = config.Normalize();
            Apply(report, display, path, fix, changes, node =>
            {
                // Only these four fields are written back; the speeds and pair counts keep the
                // text they have in the file. A field that Normalize starts to change must be
                // added here, or the change will be reported but not saved. The keys come from
                // nameof, so renaming a member also renames the JSON field written.
                node[nameof(config.MinMaxDifficulties)] = new JsonArray(config.MinMaxDifficulties.X, config.MinMaxDifficulties.Y);
                node[nameof(config.MatchesCoundStartAfter)] = config.MatchesCoundStartAfter;
                node[nameof(config.WinsInARowToIncreaseDifficulty)] = config.WinsInARowToIncreaseDifficulty;
                node[nameof(config.LosesInARowToDecreaseDifficulty)] = config.LosesInARowToDecreaseDifficulty;
            });
            report.Add(display, ContentFinding.Ok, string.Create(
                CultureInfo.InvariantCulture,
                $"difficulty from {config.MinMaxDifficulties.X} to {config.MinMaxDifficulties.Y}, speed {config.MinNomlingsSpeed} to {config.MaxNomlingsSpeed}, pairs {config.MinNomlingsPairsCount} to {config.MaxNomlingsPairsCount}"));
            return config;
        }
        catch (ContentException e)
        {
            report.Error(e);
            return null;
        }
    }

    /// <summary>Every level file on its own, so that each broken one is named; returns those with errors.</summary>
    private static HashSet<string> CheckLevelFiles(string root, ContentReport report, List<string> checkedFiles)
    {
        var broken = new HashSet<string>(StringComparer.Ordinal);
        var folder = ContentPaths.Levels(root);
        // Without a levels folder nothing is reported here, and both the list and the set stay
        // empty.
        if (!Directory.Exists(folder))
            return broken;
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var display = LEVELS + Path.GetFileName(path);
            // Added before the read, so that broken files are in the list as well.
            checkedFiles.Add(display);
            try
            {
                var level = LevelFiles.Read(ContentReader.Load(path, display));
                report.Add(display, ContentFinding.Ok, string.Create(
                    CultureInfo.InvariantCulture,
                    $"'{level.Name}', {level.NomlingPairsCount} pairs at {level.NomlingsVelocity} in {level.ColorsAmount} colours, {level.PathPoints.Count} path points"));
            }
            catch (ContentException e)
            {
                report.Error(e);
                broken.Add(display);
            }
        }

        return broken;
    }

    /// <summary>
    /// Checks the level list, then what depends on it together with other records: path lengths
    /// against the difficulty's top speed, the wind-down against the core record, and the files on
    /// disk against the files listed. When the list itself doesn't load, none of these run.
    /// </summary>
    private static void CheckLevels(
        string root, bool fix, ContentReport report, List<string> levelFiles, HashSet<string> levelFilesWithErrors, DynamicDifficultyConfig? difficulty, CoreConfig? core)
    {
        var display = CONFIGS + ConfigFiles.LEVELS;
        var path = Path.Combine(ContentPaths.Configs(root), ConfigFiles.LEVELS);
        LevelsConfig config;
        try
        {
            config = ConfigFiles.ReadLevels(ContentReader.Load(path, display), ContentPaths.Levels(root));
        }
        catch (ContentException e)
        {
            // A broken level file is already reported under its own name.
            foreach (var p in e.Problems)
            {
                // Reading the list reads its level files too, so their problems arrive here a
                // second time. Only problems of files not already reported are added, such as
                // those of the list itself.
                if (!levelFilesWithErrors.Contains(p.File))
                    report.Error(p);
            }

            // One line for each broken file, however many problems it has: three problems in
            // levels/a.json give a single "it lists levels/a.json" line.
            foreach (var file in e.Problems.Select(static p => p.File).Where(levelFilesWithErrors.Contains).Distinct())
                report.Add(display, ContentFinding.NotChecked, $"it lists {file}, which has errors");
            return;
        }

        var changes = config.Normalize();
        // Only Interval is written back, as a two-element array; the level entries stay as they
        // are in the file.
        Apply(report, display, path, fix, changes, node => node[nameof(config.Interval)] = new JsonArray(config.Interval.x, config.Interval.y));
        // Runs after Normalize, so it judges the normalised values. An interval of [8, 3] gives a
        // warning that it is read from level 3 to level 8; the order itself is not changed here.
        if (config._showInterval && config.Interval.x > config.Interval.y)
        {
            report.Add(display, ContentFinding.Warning,
                $"Interval [{config.Interval.x}, {config.Interval.y}] runs backwards; it is read from level {config.Interval.y} to level {config.Interval.x}");
        }

        if (difficulty is not null)
            CheckPathLengths(config, difficulty, report);
        if (core is not null && ConfigFiles.CheckWindDown(core, config.Levels, CONFIGS + ConfigFiles.CORE) is { } tooSlow)
            report.Error(tooSlow);

        // A set, because a level may be listed more than once: 12 entries of which 2 are repeats
        // are reported as 12 levels, 10 different.
        var listedFiles = config.Levels.Select(static l => l.Source).ToHashSet(StringComparer.Ordinal);
        foreach (var file in levelFiles.Where(f => !listedFiles.Contains(f)))
            report.Add(file, ContentFinding.Warning, "not listed in " + display + ", so never played");

        var listed = listedFiles.Count;
        report.Add(display, ContentFinding.Ok, $"{config.Levels.Count} levels listed ({listed} different), after the last: {config.WhenAllLevelsCompletedChoose}");
    }

    /// <summary>
    /// Uses the highest speed the difficulty can set, and an engine that stays open for the whole
    /// loop because CheckLengths works with it.
    /// </summary>
    private static void CheckPathLengths(LevelsConfig config, DynamicDifficultyConfig difficulty, ContentReport report)
    {
        using var scope = new ScratchEngine();
        foreach (var p in LevelPaths.CheckLengths(scope.Engine, config.Levels, difficulty.MaxNomlingsSpeed))
            report.Error(p);
    }

    /// <summary>
    /// Shared last step of every normalisation. It reports each change, and with fix set it parses
    /// the file again as a plain JSON tree and lets the callback replace its own fields. Editing
    /// the tree instead of serialising the record keeps fields that the callback doesn't touch.
    /// </summary>
    private static void Apply(ContentReport report, string display, string path, bool fix, List<string> changes, Action<JsonObject> write)
    {
        if (changes.Count == 0)
            return;
        foreach (var change in changes)
            report.Add(display, ContentFinding.Changed, change);
        if (!fix)
            return;

        // The callers have already read this file into a record, so its root is expected to be an
        // object here.
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: ReadOptions)!.AsObject();
        write(node);
        if (WriteAtomically(path, node.ToJsonString(WriteOptions) + "\n") is { } problem)
            report.Error(display, "(file)", "could not be written: " + problem);
        else
            report.Add(display, ContentFinding.Written, $"{changes.Count} field(s)");
    }

    /// <summary>Writes through a temporary file beside it, so the file is whole or untouched; null when written, else why not.</summary>
    private static string? WriteAtomically(string path, string text)
    {
        // Placed in the same folder so that the move stays on one volume, where it is a rename and
        // not a copy.
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text);
            // The target is touched only here, after the full text is on disk; a failure while
            // writing leaves the old file in place.
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // Deleting a file that doesn't exist is no error, so this also covers a failure
                // before the temporary file was created.
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do on a read-only or full disk: the original file is as it was.
            }

            return e.Message;
        }
    }

    /// <summary>The template names the core record refers to, read leniently: the reader itself judges the file.</summary>
    private static List<string> ReferencedTemplates(string path)
    {
        // Stays empty when the file can't be read or parsed; the reader has opened the same file
        // and reports what is wrong with it.
        var names = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), ReadOptions);
            foreach (var field in new[] { nameof(CoreConfig.NomlingPrefab), nameof(CoreConfig.MergeExplosionPrefab) })
            {
                // Absent, non-string and empty values are passed over. With NomlingPrefab "A" and
                // MergeExplosionPrefab "", the result is just "A".
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(field, out var v)
                    && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } name)
                {
                    names.Add(name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
        }

        return names;
    }

    /// <summary>A throw-away engine for its template registry; whatever engine was current stays current.</summary>
    private sealed class ScratchEngine : IDisposable
    {
        /// <summary>
        /// Must stay above Engine: initialisers run in the order written, and the current engine
        /// has to be noted before a new one is constructed.
        /// </summary>
        private readonly GameEngine? _previous = GameEngine.CurrentOrNull;

        public GameEngine Engine { get; } = new();

        public void Dispose()
        {
            // The scratch engine goes first, so that restoring the previous one is the last change
            // to what is current. With no previous engine there is nothing to restore.
            Engine.Dispose();
            _previous?.MakeCurrent();
        }
    }
}
