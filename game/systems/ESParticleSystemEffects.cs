using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using Pallakit.Utilities;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>
/// Plays a merge: a burst from the pool in the target's colour that travels with the target while
/// the target pops along a scale curve, then the target goes back to the pool and, two seconds
/// after it came out, the burst too.
/// </summary>
[OnEntitiesWithComponents(typeof(CSplineFollower), typeof(CNomlingID))]
public sealed class ESParticleSystemEffects : OnEntitySystem
{
    public const string POOL_NAME = "MainPool";

    /// <summary>Game seconds the burst stays out of the pool.</summary>
    public const float EFFECT_LIFETIME = 2f;

    private float _mergePopAnimationTime;
    private AnimationCurve _mergePopAnimationCurve;
    private MNomlingColorConfigs? _mNomlingColorConfigs;
    private ObjectPool? _nomlingsPool;
    private MConfig? _config;

    public ESParticleSystemEffects()
    {
        var defaults = new VisualsConfig();
        _mergePopAnimationTime = defaults.MergePopAnimationTime;
        _mergePopAnimationCurve = defaults.MergePopAnimationCurve;
    }

    /// <summary>Scene set-up: the merge target's pop (seconds, scale over t from 0 to 1).</summary>
    public ESParticleSystemEffects WithMergePop(float seconds, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _mergePopAnimationTime = seconds;
        _mergePopAnimationCurve = curve;
        return this;
    }

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>() ?? throw new InvalidOperationException("MConfig could not be resolved.");
        _mNomlingColorConfigs = await Managers.ResolveAsync<MNomlingColorConfigs>()
            ?? throw new InvalidOperationException("MNomlingColorConfigs could not be resolved.");
        _nomlingsPool = ObjectPool.Get(POOL_NAME);
    }

    protected override void OnEntityRegistered(Entity entity) =>
        entity.EComponent<CSplineFollower>()!.Merged.Subscribe(_ => SpawnMergeEffect(entity)).AddToEntityDisposable(this, entity);

    protected override void OnEntityUnregistered(Entity entity)
    {
    }

    private void SpawnMergeEffect(Entity target)
    {
        // A pool made after this system started is found now.
        var pool = _nomlingsPool ??= ObjectPool.Get(POOL_NAME);
        if (pool is null)
            return;
        var targetTransform = target.Transform;
        var effect = SpawnEffect(pool, target);

        // Ends with the target's release: a target despawned by something else, and maybe spawned
        // again at once, is neither moved nor scaled nor despawned by this pop any more.
        var released = new ReleaseFlag();
        released.AddToEntityDisposable(this, target);

        var curve = _mergePopAnimationCurve;
        StartRoutine(CorCol.LerpValue01(
            _mergePopAnimationTime,
            t =>
            {
                if (released.IsSet)
                    return;
                if (effect is not null)
                    effect.Transform.Position = targetTransform.Position;
                targetTransform.LocalScale = Vector3.One * curve.Evaluate(t);
            },
            () =>
            {
                if (!released.IsSet && pool.IsSpawned(target.GameObject))
                    pool.Despawn(target.GameObject);
                targetTransform.LocalScale = Vector3.One;
            }));
    }

    /// <summary>The tinted burst at the target, or none when the core record names no effect.</summary>
    private GameObject? SpawnEffect(ObjectPool pool, Entity target)
    {
        var template = _config!.Core.MergeExplosionPrefab;
        if (template is null)
        {
            // The pop and the despawn still run, or the round could never be won.
            LogError("CoreConfig names no MergeExplosionPrefab; the merge plays without its effect.");
            return null;
        }

        var effect = pool.Spawn(template, target.Transform.Position, Quaternion.Identity);
        var color = TintOf(target);
        if (effect.GetComponent<CParticleSystemContainer>() is { } container)
        {
            foreach (var ps in container.ParticleSystems)
                ps.Main.StartColor = color;
        }

        StartRoutine(CorCol.DelayAction(EFFECT_LIFETIME, () =>
        {
            if (pool.IsSpawned(effect))
                pool.Despawn(effect);
        }));
        return effect;
    }

    private Color TintOf(Entity target)
    {
        var colors = _mNomlingColorConfigs!.Config.NomlingColors;
        var colorId = target.EComponent<CNomlingID>()!.ColorID.Value;
        if (colorId >= 0 && colorId < colors.Length)
            return colors[colorId];
        LogError($"Colour ID {colorId} of '{target.Name}' has no merge colour; the colour configuration holds {colors.Length}.");
        return Color.White;
    }

    private sealed class ReleaseFlag : IDisposable
    {
        public bool IsSet { get; private set; }

        public void Dispose() => IsSet = true;
    }
}
