using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.Components;

namespace Tandelo.AppManagers;

/// <summary>
/// Fills a round with Nomlings: builds the round's queue of colour IDs, then releases one Nomling
/// from the pool at the start of the level's path every spawn period until the queue is empty.
/// </summary>
public sealed class MNomlingSpawner : Manager<MNomlingSpawner>
{
    public const string POOL_NAME = "MainPool";

    private readonly CompositeDisposable _spawnDisposable = new();
    private Queue<int> _nomlingsQueue = new();
    private MWorld? _mWorld;
    private MConfig? _config;
    private MNomlingColorConfigs? _mNomlingColorConfigs;
    private ObjectPool? _nomlingsPool;
    private int _roundsStarted;

    /// <summary>Colour IDs still to be spawned this round, front first.</summary>
    public int QueuedCount => _nomlingsQueue.Count;

    protected override async Task ManagerInitialization()
    {
        _mWorld = await Managers.ResolveAsync<MWorld>();
        _config = await Managers.ResolveAsync<MConfig>();
        _mNomlingColorConfigs = await Managers.ResolveAsync<MNomlingColorConfigs>();

        // The pool registers itself when its object wakes; by the next tick it is there.
        await Wait.NextFrame();
        _nomlingsPool = ObjectPool.Get(POOL_NAME);
    }

    protected override void OnManagerDisable() => _spawnDisposable.Clear();

    /// <summary>Builds a fresh queue and spawns its first Nomling at once, then one every period.</summary>
    public void StartSpawning()
    {
        var level = _mWorld?.CurrentLevel.Value;
        if (level is null)
        {
            LogError("No current level in MWorld!");
            return;
        }

        var distance = _config!.Core.NomlingsSpawnDistance;
        var velocity = level.NomlingsVelocity;
        var period = distance / velocity;

        // Level loading keeps the speed inside positive bounds; anything else would never tick.
        if (!float.IsFinite(period) || period <= 0f)
        {
            LogError($"Can't spawn with a spawn distance of {distance} at a speed of {velocity}.");
            return;
        }

        if (++_roundsStarted == 2)
            PrefillPool();
        GenerateNomlingsQueue();

        // A new round never continues the old round's ticker.
        _spawnDisposable.Clear();
        Observable.Interval(TimeSpan.FromSeconds(period), Engine.GameTimeProvider)
            .Prepend(Unit.Default)
            .TakeWhile(_ => _nomlingsQueue.Count > 0)
            .Select((_, orderNumber) => orderNumber)
            .Subscribe(SpawnNomling)
            .AddTo(_spawnDisposable);
    }

    /// <summary>No further Nomling is spawned; those on the path are left alone.</summary>
    public void StopSpawning() => _spawnDisposable.Clear();

    /// <summary>
    /// Builds the pool's Nomlings and merge bursts for the largest round ahead, so that a long
    /// session's heap stays flat instead of growing to the longest line it happens to play. The
    /// first round builds what it needs as it goes, keeping a process's first round as quick as
    /// it was; this runs as the second starts. Every Nomling of a round may be out at once, and
    /// each merge's burst stays out for <see cref="Systems.ESParticleSystemEffects.EFFECT_LIFETIME"/>
    /// seconds, so a round has no more bursts out than it has pairs.
    /// </summary>
    private void PrefillPool()
    {
        if (_nomlingsPool is null || _mWorld is null)
            return;
        var pairs = _mWorld.MostPairsInAnyRound();
        if (_config!.Core.NomlingPrefab is { } nomling)
            _nomlingsPool.Prefill(nomling, pairs * 2);
        if (_config.Core.MergeExplosionPrefab is { } burst)
            _nomlingsPool.Prefill(burst, pairs);
    }

    private void GenerateNomlingsQueue()
    {
        var level = _mWorld!.CurrentLevel.Value!;
        var maxColor = _mNomlingColorConfigs?.MaxColor ?? 0;
        if (maxColor < 1)
            LogError("There are no Nomling colours to spawn.");
        _nomlingsQueue = new Queue<int>(NomlingsQueue.Build(level.NomlingPairsCount, level.ColorsAmount, maxColor));
    }

    private void SpawnNomling(int orderNumber)
    {
        var level = _mWorld?.CurrentLevel.Value;
        if (level is null)
        {
            LogError("No current level in MWorld!");
            return;
        }

        // Without a template or a pool every later tick would fail the same way: stop the round's spawning.
        var template = _config!.Core.NomlingPrefab;
        if (template is null || _nomlingsPool is null)
        {
            LogError(template is null ? "CoreConfig has no NomlingPrefab to spawn." : $"There is no object pool named '{POOL_NAME}' to spawn from.");
            StopSpawning();
            return;
        }

        var nomling = _nomlingsPool.Spawn(template);
        var follower = nomling.GetComponent<SplineFollower>();
        var id = nomling.GetComponent<CNomlingID>();
        var order = nomling.GetComponent<CSplineFollower>();
        if (follower is null || id is null || order is null)
        {
            LogError($"The Nomling template '{template.Name}' lacks a SplineFollower, CNomlingID or CSplineFollower on its root.");
            _nomlingsPool.Despawn(nomling);
            StopSpawning();
            return;
        }

        id.ColorID.Value = _nomlingsQueue.Dequeue();
        order.OrderNumber = orderNumber;

        follower.Path = level.LevelSpline;
        follower.Speed = level.NomlingsVelocity;
        follower.Follow = true;
        follower.Restart(0f);
        follower.PlaceOnPath();
    }
}
