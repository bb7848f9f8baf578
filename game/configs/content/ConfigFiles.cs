using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>core.json as written: template names and the spacing of the line.</summary>
public sealed record CoreRecord
{
    private static readonly CoreConfig Defaults = new();

    public required string NomlingPrefab { get; set; }

    public required string MergeExplosionPrefab { get; set; }

    public float NomlingsSpawnDistance { get; set; } = Defaults.NomlingsSpawnDistance;

    public float OnRoundEndNomlingsVelocity { get; set; } = Defaults.OnRoundEndNomlingsVelocity;
}

/// <summary>Reads the designers' config records from their JSON files, checking every field.</summary>
public static partial class ConfigFiles
{
    public const string CORE = "core.json";
    public const string DIFFICULTY = "difficulty.json";

    /// <summary>Reads the core record; template names must be registered with <paramref name="templates"/>.</summary>
    public static CoreConfig ReadCore(ContentReader r, TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(templates);
        Template? nomling = null, merge = null;
        var core = r.Read<CoreRecord>((c, check) =>
        {
            nomling = TemplateField(check, templates, nameof(c.NomlingPrefab), c.NomlingPrefab);
            merge = TemplateField(check, templates, nameof(c.MergeExplosionPrefab), c.MergeExplosionPrefab);
            check.Range(nameof(c.NomlingsSpawnDistance), c.NomlingsSpawnDistance, ContentLimits.MIN_SPAWN_DISTANCE, ContentLimits.MAX_SPAWN_DISTANCE);
            check.Positive(nameof(c.OnRoundEndNomlingsVelocity), c.OnRoundEndNomlingsVelocity, ContentLimits.MAX_SPEED);
        });
        return new CoreConfig
        {
            NomlingPrefab = nomling,
            MergeExplosionPrefab = merge,
            NomlingsSpawnDistance = core.NomlingsSpawnDistance,
            OnRoundEndNomlingsVelocity = core.OnRoundEndNomlingsVelocity,
        };
    }

    /// <summary>
    /// Reads the difficulty record. The whole-number fields may still need the edit-time
    /// normalisation (validate-content reports it), so their bounds are wide.
    /// </summary>
    public static DynamicDifficultyConfig ReadDifficulty(ContentReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.Read<DynamicDifficultyConfig>(static (d, check) =>
        {
            if (check.Range(nameof(d.MinMaxDifficulties) + "[0]", d.MinMaxDifficulties.X, -ContentLimits.MAX_COUNT, ContentLimits.MAX_COUNT)
                && check.Range(nameof(d.MinMaxDifficulties) + "[1]", d.MinMaxDifficulties.Y, -ContentLimits.MAX_COUNT, ContentLimits.MAX_COUNT)
                && d.MinMaxDifficulties.Y < d.MinMaxDifficulties.X)
            {
                check.Error(nameof(d.MinMaxDifficulties), $"the highest difficulty {d.MinMaxDifficulties.Y} must not be below the lowest {d.MinMaxDifficulties.X}");
            }

            check.Range(nameof(d.MatchesCoundStartAfter), d.MatchesCoundStartAfter, -ContentLimits.MAX_COUNT, ContentLimits.MAX_COUNT);
            check.Range(nameof(d.WinsInARowToIncreaseDifficulty), d.WinsInARowToIncreaseDifficulty, -ContentLimits.MAX_COUNT, ContentLimits.MAX_COUNT);
            check.Range(nameof(d.LosesInARowToDecreaseDifficulty), d.LosesInARowToDecreaseDifficulty, -ContentLimits.MAX_COUNT, ContentLimits.MAX_COUNT);
            check.Range(nameof(d.NomlingsSpeedChangePerLevel), d.NomlingsSpeedChangePerLevel, -ContentLimits.MAX_SPEED, ContentLimits.MAX_SPEED);
            check.Range(nameof(d.NomlingsPairsCountChangePerLevel), d.NomlingsPairsCountChangePerLevel, -ContentLimits.MAX_PAIRS, ContentLimits.MAX_PAIRS);

            // A speed bound at or below zero would stop the line and the spawn ticker for good.
            if (check.Positive(nameof(d.MinNomlingsSpeed), d.MinNomlingsSpeed, ContentLimits.MAX_SPEED)
                && check.Positive(nameof(d.MaxNomlingsSpeed), d.MaxNomlingsSpeed, ContentLimits.MAX_SPEED)
                && d.MaxNomlingsSpeed < d.MinNomlingsSpeed)
            {
                check.Error(nameof(d.MaxNomlingsSpeed), $"must not be below MinNomlingsSpeed ({d.MinNomlingsSpeed})");
            }

            // A round without Nomlings would never end.
            if (check.Range(nameof(d.MinNomlingsPairsCount), d.MinNomlingsPairsCount, 1, ContentLimits.MAX_PAIRS)
                && check.Range(nameof(d.MaxNomlingsPairsCount), d.MaxNomlingsPairsCount, 1, ContentLimits.MAX_PAIRS)
                && d.MaxNomlingsPairsCount < d.MinNomlingsPairsCount)
            {
                check.Error(nameof(d.MaxNomlingsPairsCount), $"must not be below MinNomlingsPairsCount ({d.MinNomlingsPairsCount})");
            }
        });
    }

    /// <summary>
    /// The longest round the difficulty allows, its most pairs spaced as the core record says and
    /// walking at its lowest speed, must have every Nomling on the path within this many seconds.
    /// </summary>
    public const float MAX_ROUND_SPAWN_SECONDS = 300f;

    /// <summary>A problem of the difficulty record when its longest round would take too long to spawn.</summary>
    public static ContentProblem? CheckRoundLength(CoreConfig core, DynamicDifficultyConfig difficulty, string file)
    {
        ArgumentNullException.ThrowIfNull(core);
        ArgumentNullException.ThrowIfNull(difficulty);
        var seconds = 2f * difficulty.MaxNomlingsPairsCount * core.NomlingsSpawnDistance / difficulty.MinNomlingsSpeed;
        if (seconds <= MAX_ROUND_SPAWN_SECONDS)
            return null;
        return new ContentProblem(file, nameof(difficulty.MinNomlingsSpeed), FormattableString.Invariant(
            $"at {difficulty.MinNomlingsSpeed} the longest round ({difficulty.MaxNomlingsPairsCount} pairs, {core.NomlingsSpawnDistance} apart) takes {seconds:0} s to walk on; it may take at most {MAX_ROUND_SPAWN_SECONDS} s"));
    }

    /// <summary>Once a Nomling has reached the end, the rest of the line must have left the path within this many seconds.</summary>
    public const float MAX_WIND_DOWN_SECONDS = 60f;

    /// <summary>A problem of the core record when the line would take too long to leave the longest path after a loss.</summary>
    public static ContentProblem? CheckWindDown(CoreConfig core, IEnumerable<LevelTemplate> levels, string file)
    {
        ArgumentNullException.ThrowIfNull(core);
        ArgumentNullException.ThrowIfNull(levels);
        var longest = levels.Select(static l => LevelPaths.PolygonLength(l.PathPoints)).DefaultIfEmpty(0f).Max();
        var seconds = longest / core.OnRoundEndNomlingsVelocity;
        if (seconds <= MAX_WIND_DOWN_SECONDS)
            return null;
        return new ContentProblem(file, nameof(core.OnRoundEndNomlingsVelocity), FormattableString.Invariant(
            $"at {core.OnRoundEndNomlingsVelocity} the line takes {seconds:0} s to leave the longest path ({longest:0.#} long) after a loss; it may take at most {MAX_WIND_DOWN_SECONDS} s"));
    }

    private static Template? TemplateField(ContentCheck check, TemplateRegistry templates, string field, string name)
    {
        if (!check.NotEmpty(field, name))
            return null;
        if (templates.TryGet(name, out var t))
            return t;
        check.Error(field, $"no template named '{name}'");
        return null;
    }
}
