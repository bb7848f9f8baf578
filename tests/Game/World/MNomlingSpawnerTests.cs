/*
 * Drives MNomlingSpawner through simulated time and checks when, in which order and with which
 * colours Nomlings leave its queue. Start prepares the level, the configs and the pool before it
 * adds the spawner, and loads level 0 unless told not to. The tests then call StartSpawning, step
 * the host in frames of 0.02 seconds and read the outcome through Spawned, which keeps only
 * followers the pool counts as spawned.
 */
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.Extensions;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;
using Tandelo.Templates;

namespace Nomlings.Tests.Game.World;

public sealed class MNomlingSpawnerTests : IDisposable
{
    private readonly WorldFixture _w = new(levelCount: 1, frameSeconds: 0.02);
    /// <summary>
    /// Both fields are filled by Start, so a test has to call it before it uses them or Spawned.
    /// </summary>
    private ObjectPool _pool = null!;
    private MNomlingSpawner _spawner = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>Spawn distance 3 and a level at speed 2: a period of 1.5 seconds.</summary>
    private MNomlingSpawner Start(int pairs = 3, int colors = 2, bool load = true)
    {
        _w.Levels.Levels[0] = WorldFixture.Level("L0", pairs, velocity: 2f, colors);
        _w.Core.NomlingsSpawnDistance = 3f;
        _w.Core.NomlingPrefab = NomlingTemplate.Create();
        _pool = new GameObject(MNomlingSpawner.POOL_NAME).AddComponent<ObjectPool>();
        _w.Start();
        _w.Add<MNomlingColorConfigs>(c => c.WithConfig(Colors(4)));
        _spawner = _w.Add<MNomlingSpawner>();
        // The spawner must be registered after these steps; otherwise the set-up fails here and
        // not in some later assertion.
        _w.T.Step(2);
        Assert.Same(_spawner, Managers.Resolve<MNomlingSpawner>());
        if (load)
            _w.Load(0);
        return _spawner;
    }

    /// <summary>
    /// Gives one material pair and one colour per index. Start asks for four, which is the third
    /// argument a test must pass to NomlingsQueue.Build to get the same queue.
    /// </summary>
    private static NomlingColorsConfig Colors(int count) => new()
    {
        NomlingMaterials = [.. Enumerable.Range(0, count).Select(i => new NomlingMaterials(new Material($"C{i}", Color.White), new Material($"C{i}+", Color.White)))],
        NomlingColors = [.. Enumerable.Repeat(Color.White, count)],
    };

    /// <summary>Spawned Nomlings, in spawn order.</summary>
    private List<CSplineFollower> Spawned() =>
        [.. EngineObject.FindObjectsByType<CSplineFollower>().Where(f => _pool.IsSpawned(f.GameObject)).OrderBy(f => f.OrderNumber)];

    [Fact]
    public void First_Nomling_comes_at_once_then_one_every_distance_over_speed()
    {
        Start();
        var level = _w.World.CurrentLevel.Value!;

        _spawner.StartSpawning();

        var first = Assert.Single(Spawned());
        var follower = first.SFollower;
        Assert.Equal((0, true, 2f, 0f), (first.OrderNumber, follower.Follow, follower.Speed, follower.Distance));
        Assert.Same(level.LevelSpline, follower.Path);
        Assert.Equal(new Vector3(0, 0, 15), first.Transform.Position); // on the path before its first tick

        // The steps stop just short of each period and then just past it: 1.48 and 1.52 around 1.5
        // seconds, then 2.96 and 3.02 around 3.
        _w.T.StepSeconds(1.48);
        Assert.Single(Spawned());
        _w.T.StepSeconds(0.04);
        Assert.Equal([0, 1], Spawned().Select(f => f.OrderNumber));
        _w.T.StepSeconds(1.44);
        Assert.Equal(2, Spawned().Count);
        _w.T.StepSeconds(0.06);
        Assert.Equal([0, 1, 2], Spawned().Select(f => f.OrderNumber));
        _w.T.AssertNoErrors();
    }

    [Fact]
    public void A_round_spawns_its_queue_in_order_and_the_ticker_then_ends()
    {
        Start(pairs: 3, colors: 3);
        // The random source is static and shared. Seeding it alike before both builds makes the
        // spawner draw the same shuffle as the expected queue, so nothing may draw from it between
        // the second seeding and StartSpawning.
        IListExtension.rng = new Random(11);
        var expected = NomlingsQueue.Build(3, 3, 4);
        IListExtension.rng = new Random(11);

        _spawner.StartSpawning();
        // Three pairs are six Nomlings, the last due after five periods or 7.5 seconds, so 20
        // seconds leave ample time for the ticker to end.
        _w.T.StepSeconds(20);

        var spawned = Spawned();
        Assert.Equal(Enumerable.Range(0, 6), spawned.Select(f => f.OrderNumber));
        Assert.Equal(expected, spawned.Select(f => f.GetComponent<CNomlingID>()!.ColorID.Value));
        Assert.Equal(0, _spawner.QueuedCount);
        Assert.Equal(0, _w.T.Engine.GameTimeProvider.ActiveTimers);
    }

    [Fact]
    public void Stop_between_ticks_spawns_nothing_more_and_the_next_start_begins_anew()
    {
        Start(pairs: 3);
        _spawner.StartSpawning();
        // Spawns fall at 0 and 1.5 seconds, which leaves four of the six IDs queued.
        _w.T.StepSeconds(2.0);
        Assert.Equal(2, Spawned().Count);

        _spawner.StopSpawning();
        _w.T.StepSeconds(5);
        Assert.Equal(2, Spawned().Count);
        Assert.Equal(4, _spawner.QueuedCount); // left as it was

        _spawner.StartSpawning();
        // The earlier Nomlings 0 and 1 are still out, and the restart numbers from 0 again, so
        // sorting gives 0, 0, 1. The queue was rebuilt with six IDs and one left at once, hence
        // five.
        Assert.Equal([0, 0, 1], Spawned().Select(f => f.OrderNumber));
        Assert.Equal(5, _spawner.QueuedCount);
        _w.T.StepSeconds(1.52);
        Assert.Equal([0, 0, 1, 1], Spawned().Select(f => f.OrderNumber));
    }

    [Fact]
    public void Spawning_follows_game_time()
    {
        Start(pairs: 3);
        _spawner.StartSpawning();
        _w.T.Engine.Clock.TimeScale = 0f;

        // Ten seconds would cover six periods at normal speed, yet at time scale 0 only the first
        // Nomling is out.
        _w.T.StepSeconds(10);
        Assert.Single(Spawned());

        _w.T.Engine.Clock.TimeScale = 1f;
        _w.T.StepSeconds(1.52);
        Assert.Equal(2, Spawned().Count);
    }

    [Fact]
    public void No_pairs_spawns_nobody_and_the_ticker_ends_at_once()
    {
        _w.Difficulty.MinNomlingsPairsCount = 0;
        Start(pairs: 1);
        // The count is changed on the loaded level, not on its template, and still takes effect
        // because it is read when spawning starts.
        _w.World.CurrentLevel.Value!.NomlingPairsCount = 0;

        _spawner.StartSpawning();
        _w.T.StepSeconds(5);

        Assert.Empty(Spawned());
        Assert.Equal(0, _w.T.Engine.GameTimeProvider.ActiveTimers);
        _w.T.AssertNoErrors();
    }

    [Fact]
    public void Without_a_level_it_logs_and_spawns_nothing()
    {
        Start(load: false);

        _spawner.StartSpawning();
        _w.T.StepSeconds(3);

        // One message after three seconds shows that the failure is logged once and not again at
        // later ticks.
        Assert.Equal(["[MNomlingSpawner]: No current level in MWorld!"], _w.T.Errors);
        Assert.Empty(Spawned());
    }
}
