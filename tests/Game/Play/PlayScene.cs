using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Framework.Spine;
using Nomlings.Tests.Framework.UI;
using Nomlings.Tests.Support;
using Pallakit.Core.ECS;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;
using Tandelo.Systems;
using Tandelo.Templates;

namespace Nomlings.Tests.Game.Play;

/// <summary>
/// A small play scene: a camera looking down at a straight path along +Z, the "MainPool" pool,
/// the managers the gameplay systems wait for, the movement and ragdoll systems and the shared
/// ragdoll. Nomlings are spawned from the template by hand, the way the spawner does it.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public const float SPACING = 3f;
    public const float END_VELOCITY = 10f;
    public const float DROP_RADIUS = 0.5f;
    public const float PATH_START_Z = -12f;

    private int _nextOrder;

    /// <param name="tilt">The camera's angle below the horizon: 90 looks straight down, as the unit tests like it.</param>
    /// <param name="withLooks">Adds the visuals and merge-effect systems, so merge targets pop and leave by themselves.</param>
    public PlayScene(float tilt = 90f, float pathLength = 26f, double frameSeconds = 0.02, bool withLooks = false)
    {
        T = new TestHost(frameSeconds);
        Fakes = T.Engine.Ports.UseTestFakes();

        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(tilt, 0, 0));
        cameraGo.Transform.SetPositionAndRotation(new Vector3(0, 0, 1) - (forward * 40f), MathX.Euler(tilt, 0, 0));
        Camera = cameraGo.AddComponent<Camera>();
        Camera.OrthographicSize = 16f;

        Path = new GameObject("Path").AddComponent<SplinePath>();
        Path.SetPoints([new Vector3(0, 0, PATH_START_Z), new Vector3(0, 0, PATH_START_Z + pathLength)]);
        Pool = new GameObject(ESNomlingMovement.POOL_NAME).AddComponent<ObjectPool>();
        Template = NomlingTemplate.Create();
        T.Engine.Templates.Register(Template);

        UI = Screens.Boot();
        Data = Spawn.Manager<MData>("MData");
        Data.VibrationEnabled.Value = true;
        Config = Spawn.Manager<MConfig>("MConfig", c => c.WithCore(new CoreConfig
        {
            NomlingPrefab = Template,
            MergeExplosionPrefab = MergeExplosionTemplate.Create(),
            NomlingsSpawnDistance = SPACING,
            OnRoundEndNomlingsVelocity = END_VELOCITY,
        }));
        Colors = Spawn.Manager<MNomlingColorConfigs>("MNomlingColorConfigs", c => c.WithConfig(NomlingColorsFile.Load(ContentPaths.Configs(ContentPaths.DefaultRoot))));
        RoundManagers.Ensure();
        Game = Spawn.Manager<MGame>("MGame");
        Vibrations = Spawn.Manager<MVibrations>("MVibrations", v => v.WithConfig(new VibrationsConfig
        {
            Vibrations = new VibrationsDictionary { [VibrationsTypes.NomlingPickUp] = new(HapticPattern.LightImpact, true, 20, 80) },
        }));

        Ragdoll = EngineObject.Instantiate(NomlingRagdollTemplate.Create());
        Movement = Spawn.Manager<ESNomlingMovement>("ESNomlingMovement", s => s.WithDropSearch(DROP_RADIUS).WithDragDropMask(LayerMask.Bit(NomlingLayers.DragDrop)));
        RagdollSystem = Spawn.Manager<ESDraggableRagdoll>("ESDraggableRagdoll", s => s.WithRagdoll(Ragdoll, NomlingRagdollTemplate.Anchor(Ragdoll)));
        if (withLooks)
        {
            Spawn.Manager<ESNomlingVisuals>("ESNomlingVisuals", v =>
                v.WithGhost(T.Engine.Templates.Instantiate(GhostTemplate.Create(), v.Transform).Transform));
            Effects = Spawn.Manager<ESParticleSystemEffects>("ESParticleSystemEffects");
        }

        PhysicsRaycaster.Install(T.Engine);
        Pointer = PointerEventSystem.Of(T.Engine);

        Game.NomlingReachedEnd.Subscribe(_ => ReachedEnd++);
        Game.AllNomlingsGone.Subscribe(_ => AllGone++);
        Game.AllNomlingsMerged.Subscribe(_ => AllMerged++);

        T.Step(3);
        Assert.True(Movement.Initialized.CurrentValue && RagdollSystem.Initialized.CurrentValue, "the systems start");
    }

    public TestHost T { get; }

    public FakePorts Fakes { get; }

    public Camera Camera { get; }

    public SplinePath Path { get; }

    public ObjectPool Pool { get; }

    public Template Template { get; }

    public UIManager UI { get; }

    public MData Data { get; }

    public MConfig Config { get; }

    public MNomlingColorConfigs Colors { get; }

    public ESParticleSystemEffects? Effects { get; }

    public MGame Game { get; }

    public MVibrations Vibrations { get; }

    public GameObject Ragdoll { get; }

    public ESNomlingMovement Movement { get; }

    public ESDraggableRagdoll RagdollSystem { get; }

    public PointerEventSystem Pointer { get; }

    public int ReachedEnd { get; private set; }

    public int AllGone { get; private set; }

    public int AllMerged { get; private set; }

    public float Time => (float)T.Engine.Clock.Time;

    /// <summary>Spawns a Nomling on the path at <paramref name="distance"/>, walking at <paramref name="speed"/>, and lets the systems take it.</summary>
    public Nomling OnPath(int colour, float distance, float speed = 0f)
    {
        var n = Take(colour);
        var follower = n.Follower.SFollower;
        follower.Path = Path;
        follower.Speed = speed;
        follower.Follow = true;
        follower.Restart(distance);
        follower.PlaceOnPath();
        T.Step();
        return n;
    }

    /// <summary>Spawns a Nomling standing at <paramref name="position"/>, off any path, and lets the systems take it.</summary>
    public Nomling At(int colour, Vector3 position)
    {
        var n = Take(colour);
        n.Follower.SFollower.Path = null;
        n.Root.Transform.Position = position;
        T.Step();
        return n;
    }

    public void StartRound() => Game.OnRoundStarted.OnNext(Unit.Default);

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Presses on <paramref name="n"/>, drags it over several frames, waits out the rise and lines
    /// the carried body's centre up with <paramref name="over"/> as seen from the camera.
    /// </summary>
    public void PickUpAndHoldOver(Nomling n, Vector3 over)
    {
        var pointer = ScreenOf(n.Drag.CharacterCenter.Position);
        Pointer.Press(pointer);
        T.Step();
        pointer += new Vector2(Pointer.DragThreshold + 5f, 0f);
        Pointer.Move(pointer);
        T.Step();
        Assert.True(n.Drag.BeingDragged.Value, "the drag began");

        var from = pointer;
        var to = pointer + ScreenOf(over) - ScreenOf(n.Drag.CharacterCenter.Position);
        for (var i = 1; i <= 4; i++)
        {
            pointer = Vector2.Lerp(from, to, i / 4f);
            Pointer.Move(pointer);
            T.Step();
        }

        T.StepSeconds(0.4);
        Pointer.Move(pointer + new Vector2(2f, 0f));
        T.Step();
        MoveHeldOver(n, over);
    }

    /// <summary>
    /// Moves the finger so that the carried body's centre is above <paramref name="over"/>, and
    /// steps on to the next fixed step, which runs before the pointer in a frame.
    /// </summary>
    public void MoveHeldOver(Nomling n, Vector3 over)
    {
        Pointer.Move(Pointer.LastPosition + ScreenOf(over) - ScreenOf(n.Drag.CharacterCenter.Position));
        T.Step(2);
    }

    public void Release()
    {
        Pointer.Release(Pointer.LastPosition);
        T.Step();
    }

    public void Dispose() => T.Dispose();

    private Nomling Take(int colour)
    {
        var go = Pool.Spawn(Template);
        var n = new Nomling(go);
        n.Id.ColorID.Value = colour;
        n.Follower.OrderNumber = _nextOrder++;
        return n;
    }
}

/// <summary>One spawned Nomling and the parts the tests look at.</summary>
internal sealed class Nomling(GameObject root)
{
    public GameObject Root { get; } = root;

    public Entity Entity => Root.GetComponent<Entity>()!;

    public CSplineFollower Follower => Root.GetComponent<CSplineFollower>()!;

    public CNomlingID Id => Root.GetComponent<CNomlingID>()!;

    public CDraggableCharacter Drag => Root.GetComponent<CDraggableCharacter>()!;

    public CNomlingView View => Root.GetComponent<CNomlingView>()!;

    public Transform Body => Drag.MainDraggable.Transform;

    public bool Following => Follower.Following.Value;

    public bool CanBePickedUp => Drag.MainDraggable.TriggerCaller.Trigger.Entries.Any(static e => e.EventId == EventTriggerType.BeginDrag);

    public bool IsOut => Root.ActiveSelf;

    public int Merged { get; private set; }

    public int OnMerged { get; private set; }

    /// <summary>Counts the merge signals from now on.</summary>
    public Nomling Watch()
    {
        Follower.Merged.Subscribe(_ => Merged++);
        Drag.OnMerged.Subscribe(_ => OnMerged++);
        return this;
    }
}
