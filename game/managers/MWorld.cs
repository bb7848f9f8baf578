using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>
/// Owns the level in play: chooses it from the level counter, instantiates it, applies the
/// difficulty to the instance and removes it again before the next load.
/// </summary>
public sealed class MWorld : Manager<MWorld>
{
    private LevelsConfig? _levelsConfig;
    private MData? _data;
    private MConfig? _config;
    private LevelData? _currentLevelObject;
    private LevelTemplate? _currentLevelTemplate;
    private LevelAnalyticsData _currentLevelAnalyticsData = new();

    /// <summary>True from the end of a load until a round starts on that level or it is cleared.</summary>
    public ReactiveProperty<bool> LevelLoaded { get; } = new(false);

    /// <summary>Fired during every load, after the old level is gone and before the next is chosen.</summary>
    public Subject<Unit> LevelReloading { get; } = new();

    /// <summary>The level instance in play; none until the first load, kept by a clear.</summary>
    public ReactiveProperty<LevelData?> CurrentLevel { get; } = new(null);

    /// <summary>The analytics record of the last load.</summary>
    public LevelAnalyticsData CurrentLevelAnalyticsData => _currentLevelAnalyticsData;

    /// <summary>Scene set-up: the level list this manager chooses from.</summary>
    public MWorld WithLevels(LevelsConfig? levels)
    {
        _levelsConfig = levels;
        return this;
    }

    protected override async Task ManagerInitialization()
    {
        LevelLoaded.Value = false;
        _data = await Managers.ResolveAsync<MData>();
        _config = await Managers.ResolveAsync<MConfig>();
    }

    /// <summary>Replaces the level in play with the one the level counter selects.</summary>
    public async Task LoadLevel()
    {
        await ClearLevel();
        LevelReloading.OnNext(Unit.Default);
        _currentLevelAnalyticsData = new LevelAnalyticsData();

        var data = _data ?? throw new InvalidOperationException("MWorld has no MData to read the level counter from.");
        var level = GetLevel(data.Level.Value, _currentLevelAnalyticsData);
        await Place(level);
    }

    /// <summary>
    /// Builds the last loaded level again, the same template whatever the level counter would now
    /// choose, with the difficulty of today; its analytics record names the same level.
    /// </summary>
    public async Task ReplayLevel()
    {
        if (_currentLevelTemplate is null)
        {
            await LoadLevel();
            return;
        }

        var level = _currentLevelTemplate;
        var previous = _currentLevelAnalyticsData;
        await ClearLevel();
        LevelReloading.OnNext(Unit.Default);
        _currentLevelAnalyticsData = new LevelAnalyticsData
        {
            LevelNumber = previous.LevelNumber,
            LevelName = previous.LevelName,
            LevelLoop = previous.LevelLoop,
            IsRandom = previous.IsRandom,
        };
        await Place(level);
    }

    private async Task Place(LevelTemplate level)
    {
        _currentLevelTemplate = level;
        var instance = Engine.Templates.Instantiate(level.Template);
        instance.Transform.Position = _levelsConfig!.LevelSpawnPosition;
        instance.Transform.Rotation = System.Numerics.Quaternion.Identity;
        _currentLevelObject = instance.GetComponent<LevelData>()
            ?? throw new InvalidOperationException($"Level template '{level.Name}' has no LevelData on its root.");

        // Listeners hear of the level before the difficulty is applied; they read the numbers later.
        CurrentLevel.Value = _currentLevelObject;
        ApplyDynamicDifficulty();

        // The one moment a collection pause is welcome: the screen is covered or the menu is up.
        Engine.Ports.TryGet<IMemoryReclaimer>()?.Reclaim();

        await FillLevel();
        LevelLoaded.Value = true;
    }

    /// <summary>Marks no level as waiting and destroys the instance in play, if any.</summary>
    public Task ClearLevel()
    {
        LevelLoaded.Value = false;
        if (_currentLevelObject is not null)
        {
            if (EngineObject.IsAlive(_currentLevelObject.GameObject))
                Destroy(_currentLevelObject.GameObject);
            _currentLevelObject = null;
        }

        return Task.CompletedTask;
    }

    /// <summary>A step for filling the level once it is in place; nothing to fill yet.</summary>
    public Task FillLevel() => Task.CompletedTask;

    /// <summary>The level template that <paramref name="levelIndex"/> selects; fills the choice into <paramref name="analyticsData"/>.</summary>
    private LevelTemplate GetLevel(int levelIndex, LevelAnalyticsData analyticsData)
    {
        var config = _levelsConfig;
        if (config is null || config.Levels.Count == 0)
        {
            LogError("No levels to choose from: the levels config is missing or lists no level.");
            throw new InvalidOperationException("MWorld has no levels to choose from.");
        }

        if (levelIndex < 0)
        {
            Engine.Log.Error("[LevelsConfig]: level index is less than 0!", GameObject);
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, "The level index is less than 0.");
        }

        analyticsData.IsRandom = false;
        analyticsData.LevelLoop = levelIndex;
        var count = config.Levels.Count;
        int chosen;
        if (levelIndex < count)
        {
            chosen = levelIndex;
        }
        else
        {
            // A reversed interval is read from its lower to its higher end.
            var first = Math.Min(config.Interval.x, config.Interval.y);
            var last = Math.Max(config.Interval.x, config.Interval.y);
            switch (config.WhenAllLevelsCompletedChoose)
            {
                case LevelsConfig.OnAllCompletedChoose.RandomFromAll:
                    chosen = Engine.Random.Range(0, count);
                    analyticsData.IsRandom = true;
                    break;
                case LevelsConfig.OnAllCompletedChoose.LoopAll:
                    chosen = levelIndex % count;
                    break;
                case LevelsConfig.OnAllCompletedChoose.RandomFromInterval:
                    chosen = Engine.Random.Range(first, last + 1);
                    analyticsData.IsRandom = true;
                    break;
                case LevelsConfig.OnAllCompletedChoose.LoopInterval:
                    chosen = first + ((levelIndex - count) % (last - first + 1));
                    break;
                default:
                    throw new ArgumentOutOfRangeException(
                        nameof(config.WhenAllLevelsCompletedChoose), config.WhenAllLevelsCompletedChoose, "Not a way of choosing a level.");
            }
        }

        if (chosen < 0 || chosen >= count)
            throw new ArgumentOutOfRangeException(nameof(levelIndex), chosen, $"The chosen level index is outside the {count} listed levels.");

        var level = config.Levels[chosen];
        analyticsData.LevelNumber = chosen;
        analyticsData.LevelName = level.Name;
        analyticsData.LevelNumber += 1;
        return level;
    }

    /// <summary>Moves the instance's speed and pair count by half the difficulty's steps, then clamps them.</summary>
    private void ApplyDynamicDifficulty()
    {
        var level = CurrentLevel.Value;
        var difficulty = _data!.CurrentDifficulty.Value;
        var c = _config?.DynamicDifficulty;
        if (level is null)
            return;
        if (c is null)
        {
            LogError("No DynamicDifficulty record in MConfig: the level keeps its designed numbers.");
        }
        else
        {
            var steps = difficulty / 2;
            level.NomlingsVelocity = Clamp(level.NomlingsVelocity + (c.NomlingsSpeedChangePerLevel * steps), c.MinNomlingsSpeed, c.MaxNomlingsSpeed);
            level.NomlingPairsCount = PairsAtDifficulty(level.NomlingPairsCount, difficulty, c);
        }

        // Same object: nobody is told twice.
        CurrentLevel.Value = level;
        _currentLevelAnalyticsData.LevelDifficulty = difficulty;
    }

    /// <summary>
    /// The most pairs a round can hold on any listed level, at any difficulty the steps reach; the
    /// designed counts alone without a difficulty record.
    /// </summary>
    public int MostPairsInAnyRound()
    {
        var most = 0;
        if (_levelsConfig is null)
            return most;
        var c = _config?.DynamicDifficulty;
        foreach (var level in _levelsConfig.Levels)
        {
            var pairs = level.NomlingPairsCount;
            if (c is not null)
            {
                // The count moves one way with the difficulty, so its ends are at the ladder's ends.
                var (low, high) = ((int)MathF.Floor(c.MinMaxDifficulties.X), (int)MathF.Ceiling(c.MinMaxDifficulties.Y));
                pairs = Math.Max(PairsAtDifficulty(pairs, low, c), PairsAtDifficulty(pairs, high, c));
            }

            most = Math.Max(most, pairs);
        }

        return most;
    }

    private static int PairsAtDifficulty(int designed, int difficulty, DynamicDifficultyConfig c) =>
        Clamp(designed + (c.NomlingsPairsCountChangePerLevel * (difficulty / 2)), c.MinNomlingsPairsCount, c.MaxNomlingsPairsCount);

    // Lower bound first, so bounds set the wrong way round never throw.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    private static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
