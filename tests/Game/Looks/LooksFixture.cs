using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ECS;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;
using Tandelo.Systems;
using Tandelo.Templates;

namespace Nomlings.Tests.Game.Looks;

/// <summary>
/// A scene with the "MainPool", the managers the looks need (with the shipped colours) and the
/// two systems, the ghost under the visuals system. The tests play the movement system's part
/// by setting its values and firing its signals directly.
/// </summary>
public sealed class LooksFixture : IDisposable
{
    public LooksFixture(bool withMergeEffect = true)
    {
        Colors = NomlingColorsFile.Load(ContentPaths.Configs(ContentPaths.DefaultRoot));
        var core = new CoreConfig { NomlingPrefab = NomlingTemplate, MergeExplosionPrefab = withMergeEffect ? EffectTemplate : null };
        T.Engine.Scenes.Register(new SceneDefinition("Looks", engine =>
        {
            Pool = new GameObject("MainPool").AddComponent<ObjectPool>();
            new GameObject("MConfig").AddComponent<MConfig>().WithCore(core);
            new GameObject("MNomlingColorConfigs").AddComponent<MNomlingColorConfigs>().WithConfig(Colors);
            RoundManagers.Ensure();
            Game = new GameObject("MGame").AddComponent<MGame>();
            Visuals = new GameObject("ESNomlingVisuals").AddComponent<ESNomlingVisuals>();
            Ghost = engine.Templates.Instantiate(GhostTemplate.Create(), Visuals.Transform).Transform;
            Visuals.WithGhost(Ghost);
            Effects = new GameObject("ESParticleSystemEffects").AddComponent<ESParticleSystemEffects>();
        }));
        T.Engine.Scenes.LoadSceneNow("Looks");
        T.Step(2);
        Assert.True(Visuals.Initialized.CurrentValue && Effects.Initialized.CurrentValue);
    }

    public TestHost T { get; } = new(frameSeconds: 0.02);

    public Template NomlingTemplate { get; } = Tandelo.Templates.NomlingTemplate.Create();

    public Template EffectTemplate { get; } = MergeExplosionTemplate.Create();

    public NomlingColorsConfig Colors { get; }

    public ObjectPool Pool { get; private set; } = null!;

    public MGame Game { get; private set; } = null!;

    public ESNomlingVisuals Visuals { get; private set; } = null!;

    public ESParticleSystemEffects Effects { get; private set; } = null!;

    public Transform Ghost { get; private set; } = null!;

    public Animator GhostAnimator => Ghost.GameObject.GetComponent<CCharacterAnimator>()!.CharacterAnimator;

    /// <summary>Spawns a Nomling as the spawner does and lets the systems take it (the late tick of its frame).</summary>
    public Entity Spawn(int colorId, Vector3 position = default)
    {
        var go = Pool.Spawn(NomlingTemplate, position, Quaternion.Identity);
        go.GetComponent<CNomlingID>()!.ColorID.Value = colorId;
        T.Step();
        return go.GetComponent<Entity>()!;
    }

    public void Despawn(Entity n) => Assert.True(Pool.Despawn(n.GameObject));

    public List<CParticleSystemContainer> LiveEffects() => EngineObject.FindObjectsByType<CParticleSystemContainer>();

    public void Dispose() => T.Dispose();
}

/// <summary>Short reads of a Nomling's parts.</summary>
internal static class NomlingParts
{
    public static CNomlingView View(this Entity n) => n.EComponent<CNomlingView>()!;

    public static CDraggableCharacter Drag(this Entity n) => n.EComponent<CDraggableCharacter>()!;

    public static CSplineFollower Follower(this Entity n) => n.EComponent<CSplineFollower>()!;

    public static Transform Body(this Entity n) => n.Drag().MainDraggable.Transform;

    public static Animator Animator(this Entity n) => n.EComponent<CCharacterAnimator>()!.CharacterAnimator;

    /// <summary>What the movement system does at a pick-up, as far as the looks see it.</summary>
    public static void Pick(this Entity n)
    {
        n.Drag().BeingDragged.Value = true;
        n.View().Selected.Value = true;
    }

    public static void Drop(this Entity n)
    {
        n.View().Selected.Value = false;
        n.Drag().BeingDragged.Value = false;
    }
}
