using Tandelo.Templates;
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
/// Keeps the line of Nomlings together, lets the player pick one up and drop it on another,
/// merges equal colours, and reports the end of the path and an emptied path to the round.
/// </summary>
[OnEntitiesWithComponents(typeof(CNomlingID), typeof(CDraggableCharacter), typeof(CSplineFollower), typeof(CNomlingView))]
public sealed class ESNomlingMovement : OnEntitySystem
{
    public const string POOL_NAME = "MainPool";
    public const float DEFAULT_DROP_SEARCH_LENGTH = 1.25f;

    private const int HITS_BUFFER_SIZE = 8;
    private const double END_WATCH_ARM_DELAY = 2.0;
    private const float ALL_MERGED_CHECK_DELAY = 1f;

    /// <summary>A Nomling stops once the one behind it is this much further than the spawn spacing…</summary>
    private const float STOP_MARGIN = 0.3f;

    /// <summary>…and walks again once it has closed up to this much inside it.</summary>
    private const float RESUME_MARGIN = 0.05f;

    private readonly Subject<Unit> _nomlingReachedEnd = new();
    private readonly CompositeDisposable _roundDisposable = new();
    private readonly Collider[] _hits = new Collider[HITS_BUFFER_SIZE];

    // Targets popping after a merge: still on the path, but already spent.
    private readonly HashSet<Entity> _mergedTargets = [];

    // The Nomlings taken, front of the line first: the one behind an entry is the next entry.
    private readonly NomlingLine _line = new();

    private float _dropSearchRadius = 0.5f;
    private float _dropSearchLength = DEFAULT_DROP_SEARCH_LENGTH;
    private LayerMask _dragDropMask = LayerMask.Bit(NomlingLayers.DragDrop);
    private MGame? _mGame;
    private MConfig? _config;
    private Camera? _mainCamera;
    private ObjectPool? _nomlingsPool;
    private CNomlingView? _currentTargetedView;
    private CNomlingView? _currentSelectedView;

    public float DropSearchRadius => _dropSearchRadius;

    public float DropSearchLength => _dropSearchLength;

    public LayerMask DragDropMask => _dragDropMask;

    /// <summary>Scene set-up: the capsule that looks for a drop target, in world units.</summary>
    public ESNomlingMovement WithDropSearch(float radius, float length = DEFAULT_DROP_SEARCH_LENGTH)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _dropSearchRadius = radius;
        _dropSearchLength = length;
        return this;
    }

    /// <summary>Scene set-up: the layers of the Nomlings' drop colliders, and only those.</summary>
    public ESNomlingMovement WithDragDropMask(LayerMask mask)
    {
        _dragDropMask = mask;
        return this;
    }

    protected override async Task OnSystemEnable()
    {
        _config = await Managers.ResolveAsync<MConfig>();
        _mGame = await Managers.ResolveAsync<MGame>();
        if (_config is null || _mGame is null)
            throw new InvalidOperationException("[ESNomlingMovement]: MConfig and MGame are required; the Nomlings stay still.");
        _mainCamera = Camera.Main;
        Observable.EveryUpdate(Engine.FixedUpdateProvider).Subscribe(this, static (_, s) => s.OnFixedStep()).AddTo(LifetimeDisposables);
        _mGame.OnRoundStarted.Subscribe(this, static (_, s) => s.OnRoundStarted()).AddTo(LifetimeDisposables);
        _mGame.OnRoundLeft.Subscribe(this, static (_, s) => s.ClearPath()).AddTo(LifetimeDisposables);

        // The pool object may be created in the same frame as this system.
        await Engine.Tasks.NextFrame();
        _nomlingsPool = ObjectPool.Get(POOL_NAME);
    }

    // Released entities get no unregistered hook when the system itself goes off.
    protected override void OnSystemDisable()
    {
        _line.Clear();
        _mergedTargets.Clear();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var follower = entity.EComponent<CSplineFollower>()!;
        var drag = entity.EComponent<CDraggableCharacter>()!;
        var draggable = drag.MainDraggable;
        _line.Add(entity, follower, drag);

        follower.ReachedSplineEnd.Subscribe(_ => OnReachedEnd(entity)).AddToEntityDisposable(this, entity);
        follower.Following.Subscribe(follower, static (on, f) => f.SFollower.Follow = on).AddToEntityDisposable(this, entity);
        draggable.OnBeginDragCommand.Subscribe(_ => OnPickUp(entity)).AddToEntityDisposable(this, entity);
        draggable.OnEndDragCommand.Subscribe(_ => OnDrop(entity)).AddToEntityDisposable(this, entity);
        draggable.OnCancelDragCommand.Subscribe(_ => OnDragCancelled(entity)).AddToEntityDisposable(this, entity);
        _mGame!.NomlingReachedEnd.Take(1).Subscribe(_ =>
        {
            follower.SFollower.Speed = _config!.Core.OnRoundEndNomlingsVelocity;
            ResetAll();
        }).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        _line.Remove(entity);
        _mergedTargets.Remove(entity);
        var drag = entity.EComponent<CDraggableCharacter>()!;
        AttachBody(entity, drag);

        // Released while held (despawned at the end of the path): leave no highlight behind.
        if (drag.BeingDragged.Value)
        {
            if (_currentTargetedView is not null)
                _currentTargetedView.Selected.Value = false;
            entity.EComponent<CNomlingView>()!.Selected.Value = false;
        }
    }

    private void OnRoundStarted()
    {
        _roundDisposable.Clear();
        Observable.Timer(TimeSpan.FromSeconds(END_WATCH_ARM_DELAY), Engine.GameTimeProvider)
            .Subscribe(this, static (_, s) => s.ArmEndWatch())
            .AddTo(_roundDisposable);
    }

    /// <summary>A round left undecided: every Nomling leaves the path at once, and the end watch is dropped.</summary>
    private void ClearPath()
    {
        _roundDisposable.Clear();
        foreach (var entity in EntityComponent<CSplineFollower>.GetAllEntities().ToArray())
            Despawn(entity);
    }

    /// <summary>After the first end of path of the round, reports the first frame with no Nomling left.</summary>
    private void ArmEndWatch()
    {
        _nomlingReachedEnd.Take(1).Subscribe(this, static (_, s) =>
            Observable.EveryUpdate(s.Engine.UpdateProvider)
                .Where(s, static (_, x) => x._line.Count == 0)
                .Take(1)
                .Subscribe(s, static (_, x) => x._mGame!.AllNomlingsGone.OnNext(Unit.Default))
                .AddTo(s._roundDisposable))
            .AddTo(_roundDisposable);
    }

    private void OnFixedStep()
    {
        for (var i = 0; i < _line.Count; i++)
        {
            var entry = _line[i];
            if (entry.Drag.BeingDragged.Value)
                TryHighlightNomling(entry.Entity);
        }

        ManageMovement();
    }

    /// <summary>
    /// The spacing rule, for the whole line at once: a Nomling stops when the one behind it has
    /// fallen back, and walks again once that one has closed up. The last one always walks.
    /// </summary>
    private void ManageMovement()
    {
        _line.Sort();
        var spacing = _config!.Core.NomlingsSpawnDistance;
        var behind = -1;
        for (var i = _line.Count - 1; i >= 0; i--)
        {
            var entry = _line[i];
            // Equal order numbers share the one behind them (the first with a higher number).
            if (i + 1 < _line.Count && _line[i + 1].Follower.OrderNumber > entry.Follower.OrderNumber)
                behind = i + 1;
            if (behind < 0)
            {
                entry.Follower.Following.Value = true;
                continue;
            }

            var d = Vector3.Distance(entry.Entity.Transform.Position, _line[behind].Entity.Transform.Position);
            if (d >= spacing + STOP_MARGIN)
                entry.Follower.Following.Value = false;
            if (d <= spacing - RESUME_MARGIN)
                entry.Follower.Following.Value = true;
        }
    }

    private void OnPickUp(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>()!;
        var view = entity.EComponent<CNomlingView>()!;

        // The path follower carries the entity; the finger carries the body on its own.
        drag.MainDraggable.Transform.SetParent(null, worldPositionStays: true);
        drag.BeingDragged.Value = true;
        view.Selected.Value = true;
        _currentSelectedView = view;
        Vibrations.PlayVibration(VibrationsTypes.NomlingPickUp);
    }

    private void OnDrop(Entity entity)
    {
        TryMergeNomlings(entity);
        entity.EComponent<CDraggableCharacter>()!.BeingDragged.Value = false;
        entity.EComponent<CNomlingView>()!.Selected.Value = false;
    }

    /// <summary>A drag called off (focus lost): the body goes back onto its walking entity, merging with nothing.</summary>
    private void OnDragCancelled(Entity entity)
    {
        if (_currentTargetedView is not null)
            _currentTargetedView.Selected.Value = false;
        var drag = entity.EComponent<CDraggableCharacter>()!;
        var body = drag.MainDraggable.Transform;
        body.SetParent(entity.Transform, worldPositionStays: true);
        ResetBodyPose(body);
        drag.BeingDragged.Value = false;
        entity.EComponent<CNomlingView>()!.Selected.Value = false;
    }

    private void TryHighlightNomling(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>()!;
        var id = entity.EComponent<CNomlingID>()!.ColorID.Value;
        var candidate = CalculateClosestNomling(drag.CharacterCenter.Position, drag.MainDraggable.Transform, id);
        if (candidate is not null)
        {
            var view = candidate.EComponent<CNomlingView>()!;
            if (_currentTargetedView is not null && _currentTargetedView != view)
                _currentTargetedView.Selected.Value = false;
            view.Selected.Value = true;
            _currentTargetedView = view;
        }
        else if (_currentTargetedView is not null)
        {
            _currentTargetedView.Selected.Value = false;
        }
    }

    private void TryMergeNomlings(Entity entity)
    {
        if (_currentTargetedView is not null)
            _currentTargetedView.Selected.Value = false;
        if (_currentSelectedView is not null)
            _currentSelectedView.Selected.Value = false;

        var drag = entity.EComponent<CDraggableCharacter>()!;
        var body = drag.MainDraggable.Transform;
        body.SetParent(entity.Transform, worldPositionStays: true);
        var id = entity.EComponent<CNomlingID>()!.ColorID.Value;
        var target = CalculateClosestNomling(drag.CharacterCenter.Position, body, id);
        if (target is null || target.EComponent<CNomlingID>()!.ColorID.Value != id)
        {
            ResetBodyPose(body);
            return;
        }

        drag.OnMerged.OnNext(Unit.Default);
        ResetBodyPose(body);
        Despawn(entity);
        _mergedTargets.Add(target);
        target.EComponent<CDraggableCharacter>()!.MainDraggable.ClearActions();
        target.EComponent<CSplineFollower>()!.Merged.OnNext(Unit.Default);
        StartRoutine(CorCol.DelayAction(ALL_MERGED_CHECK_DELAY, () =>
        {
            if (_line.Count == 0)
                _mGame!.AllNomlingsMerged.OnNext(Unit.Default);
        }));
        Vibrations.PlayVibration(VibrationsTypes.NomlingPickUp);
    }

    /// <summary>
    /// The Nomling to drop on: the nearest one of the dropped colour in the search capsule, else
    /// the nearest of any colour, else none. The capsule runs from <paramref name="castOrigin"/>
    /// away from the camera, so it finds what the player sees under the carried body.
    /// </summary>
    private Entity? CalculateClosestNomling(Vector3 castOrigin, Transform dropTransform, int dragId)
    {
        var camera = _mainCamera is { IsDestroyed: false, IsActiveAndEnabled: true } ? _mainCamera : _mainCamera = Camera.Main;
        var u = camera is null ? -Vector3.UnitY : castOrigin - camera.Transform.Position;
        u = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : -Vector3.UnitY;
        var count = Physics.OverlapCapsuleNonAlloc(castOrigin, castOrigin + (u * _dropSearchLength), _dropSearchRadius, _hits, _dragDropMask);

        Entity? best = null;
        var bestDistance = float.MaxValue;
        var sameColour = false;
        var dropPosition = dropTransform.Position;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (hit.Transform == dropTransform)
                continue;

            // A body carried by another finger has no parent; a spent target is not a target.
            var candidate = hit.Transform.Parent?.GameObject.GetComponent<Entity>();
            var candidateId = candidate?.EComponent<CNomlingID>();
            if (candidate is null || candidateId is null || _mergedTargets.Contains(candidate))
                continue;
            var isSame = candidateId.ColorID.Value == dragId;
            if (sameColour && !isSame)
                continue;
            if (isSame && !sameColour)
            {
                bestDistance = float.MaxValue;
                sameColour = true;
            }

            var d = Vector3.DistanceSquared(dropPosition, hit.Transform.Position);
            if (d <= bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best;
    }

    private void OnReachedEnd(Entity entity)
    {
        _mGame!.NomlingReachedEnd.OnNext(Unit.Default);
        _nomlingReachedEnd.OnNext(Unit.Default);
        AttachBody(entity, entity.EComponent<CDraggableCharacter>()!);
        StartRoutine(CorCol.DelayByFrame(() => Despawn(entity)));
    }

    /// <summary>Once a Nomling has reached the end, none can be picked up any more.</summary>
    private static void ResetAll()
    {
        foreach (var entity in EntityComponent<CDraggableCharacter>.Entities)
            entity.EComponent<CDraggableCharacter>()!.MainDraggable.ClearActions();
    }

    private static void AttachBody(Entity entity, CDraggableCharacter drag)
    {
        var body = drag.MainDraggable.Transform;
        if (body.IsDestroyed || entity.IsDestroyed)
            return;
        body.SetParent(entity.Transform, worldPositionStays: true);
        ResetBodyPose(body);
    }

    private static void ResetBodyPose(Transform body)
    {
        body.LocalPosition = Vector3.Zero;
        body.LocalRotation = Quaternion.Identity;
    }

    private void Despawn(Entity entity)
    {
        var go = entity.GameObject;
        if (go.IsDestroyed)
            return;
        if (_nomlingsPool is null || _nomlingsPool.IsDestroyed)
        {
            LogError($"No object pool named '{POOL_NAME}'; '{go.Name}' is switched off instead.");
            go.SetActive(false);
            return;
        }

        if (_nomlingsPool.IsSpawned(go))
        {
            _nomlingsPool.Despawn(go);
        }
        else if (go.ActiveSelf)
        {
            // Not from the pool at all; one that something else (a pop) returned already is inactive.
            LogError($"'{go.Name}' is not spawned from the pool '{POOL_NAME}'; it is switched off instead.");
            go.SetActive(false);
        }
    }
}
