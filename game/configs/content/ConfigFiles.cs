using Nomlings.Engine;

namespace Tandelo.Configs;

/// <summary>Reads the designers' config records from their JSON files, checking every field.</summary>
public static partial class ConfigFiles
{
    public const string CORE = "core.json";
    public const string DIFFICULTY = "difficulty.json";

    /// <summary>Reads the core record; template names must be registered with <paramref name="templates"/>.</summary>
    public static CoreConfig ReadCore(ContentReader r, TemplateRegistry templates)
    {
        var defaults = new CoreConfig();
        var core = new CoreConfig
        {
            NomlingPrefab = TemplateField(r, templates, nameof(CoreConfig.NomlingPrefab)),
            MergeExplosionPrefab = TemplateField(r, templates, nameof(CoreConfig.MergeExplosionPrefab)),
            NomlingsSpawnDistance = r.Float(nameof(CoreConfig.NomlingsSpawnDistance), defaults.NomlingsSpawnDistance),
            OnRoundEndNomlingsVelocity = r.Float(nameof(CoreConfig.OnRoundEndNomlingsVelocity), defaults.OnRoundEndNomlingsVelocity),
        };
        if (core.NomlingsSpawnDistance <= 0f)
            throw r.Error(nameof(CoreConfig.NomlingsSpawnDistance), "must be greater than 0");
        if (core.OnRoundEndNomlingsVelocity <= 0f)
            throw r.Error(nameof(CoreConfig.OnRoundEndNomlingsVelocity), "must be greater than 0");
        return core;
    }

    public static DynamicDifficultyConfig ReadDifficulty(ContentReader r)
    {
        var d = new DynamicDifficultyConfig();
        d.MinMaxDifficulties = r.Vector2(nameof(d.MinMaxDifficulties), d.MinMaxDifficulties);
        d.MatchesCoundStartAfter = r.Int(nameof(d.MatchesCoundStartAfter), d.MatchesCoundStartAfter);
        d.WinsInARowToIncreaseDifficulty = r.Int(nameof(d.WinsInARowToIncreaseDifficulty), d.WinsInARowToIncreaseDifficulty);
        d.LosesInARowToDecreaseDifficulty = r.Int(nameof(d.LosesInARowToDecreaseDifficulty), d.LosesInARowToDecreaseDifficulty);
        d.NomlingsSpeedChangePerLevel = r.Float(nameof(d.NomlingsSpeedChangePerLevel), d.NomlingsSpeedChangePerLevel);
        d.MinNomlingsSpeed = r.Float(nameof(d.MinNomlingsSpeed), d.MinNomlingsSpeed);
        d.MaxNomlingsSpeed = r.Float(nameof(d.MaxNomlingsSpeed), d.MaxNomlingsSpeed);
        d.NomlingsPairsCountChangePerLevel = r.Int(nameof(d.NomlingsPairsCountChangePerLevel), d.NomlingsPairsCountChangePerLevel);
        d.MinNomlingsPairsCount = r.Int(nameof(d.MinNomlingsPairsCount), d.MinNomlingsPairsCount);
        d.MaxNomlingsPairsCount = r.Int(nameof(d.MaxNomlingsPairsCount), d.MaxNomlingsPairsCount);
        // A speed bound at or below zero would stop the line and the spawn ticker for good.
        if (d.MinNomlingsSpeed <= 0f)
            throw r.Error(nameof(d.MinNomlingsSpeed), "must be greater than 0");
        if (d.MaxNomlingsSpeed < d.MinNomlingsSpeed)
            throw r.Error(nameof(d.MaxNomlingsSpeed), $"must not be below MinNomlingsSpeed ({d.MinNomlingsSpeed})");
        if (d.MinNomlingsPairsCount < 0)
            throw r.Error(nameof(d.MinNomlingsPairsCount), "must not be negative");
        if (d.MaxNomlingsPairsCount < d.MinNomlingsPairsCount)
            throw r.Error(nameof(d.MaxNomlingsPairsCount), $"must not be below MinNomlingsPairsCount ({d.MinNomlingsPairsCount})");
        return d;
    }

    private static Template TemplateField(ContentReader r, TemplateRegistry templates, string field)
    {
        var name = r.String(field);
        return templates.TryGet(name, out var t) ? t : throw r.Error(field, $"no template named '{name}'");
    }
}
