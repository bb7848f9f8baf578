using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.World;

/// <summary>
/// A headless game with the managers that level loading needs: MData on an in-memory store,
/// MConfig with a core and a difficulty record, and MWorld over a list of straight test levels.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    public WorldFixture(int levelCount = 5, double frameSeconds = 0.02)
    {
        T = new TestHost(frameSeconds);
        Ports = T.Engine.Ports.UseTestFakes();
        for (var i = 0; i < levelCount; i++)
            Levels.Levels.Add(Level($"L{i}"));
    }

    public TestHost T { get; }

    public FakePorts Ports { get; }

    public LevelsConfig Levels { get; } = new();

    public CoreConfig Core { get; } = new();

    /// <summary>Wide bounds, so that only a test that sets them sees clamping.</summary>
    public DynamicDifficultyConfig Difficulty { get; } = new()
    {
        MinNomlingsSpeed = 0.1f,
        MaxNomlingsSpeed = 100f,
        MinNomlingsPairsCount = 0,
        MaxNomlingsPairsCount = 1000,
    };

    public MData Data { get; private set; } = null!;

    public MWorld World { get; private set; } = null!;

    /// <summary>A straight level along -z, 30 units long.</summary>
    public static LevelTemplate Level(string name, int pairs = 8, float velocity = 2f, int colors = 3) =>
        new(name, [new Vector3(0, 0, 15), new Vector3(0, 0, -15)], pairs, velocity, colors);

    /// <summary>Creates and registers the managers.</summary>
    public WorldFixture Start()
    {
        Data = Add<MData>();
        Add<MConfig>(c =>
        {
            c.WithCore(Core);
            c.DynamicDifficulty = Difficulty;
        });
        World = Add<MWorld>(w => w.WithLevels(Levels));
        T.Step();
        Assert.Same(World, Managers.Resolve<MWorld>());
        return this;
    }

    public T Add<T>(Action<T>? setup = null)
        where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var manager = go.AddComponent<T>();
        setup?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>Loads the level for <paramref name="counter"/>; the load completes within the call.</summary>
    public LevelAnalyticsData Load(int counter, int difficulty = 0)
    {
        Data.Level.Value = counter;
        Data.CurrentDifficulty.Value = difficulty;
        var load = World.LoadLevel();
        Assert.True(load.IsCompletedSuccessfully, load.Exception?.ToString());
        return World.CurrentLevelAnalyticsData;
    }

    public void Dispose() => T.Dispose();
}
