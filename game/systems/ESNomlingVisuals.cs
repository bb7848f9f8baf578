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
/// A Nomling's looks: the materials of its colour ID, the outlined body while it is selected,
/// running or idling with its walking state, the ghost left at its place on the path while it is
/// held, and the bounce of its body when it is dropped. A held Nomling is drawn lifted (in front,
/// a little larger); the Nomling of its colour under it is spotlit; a drop that merges with
/// nothing springs the figure back from where it was let go.
/// </summary>
[OnEntitiesWithComponents(typeof(CDraggableCharacter), typeof(CNomlingView), typeof(CNomlingID), typeof(CSplineFollower))]
public sealed class ESNomlingVisuals : OnEntitySystem
{
    private readonly CompositeDisposable _ghostAnimationDisposable = new();
    private readonly int _runHash = Animator.StringToHash("Run");
    private Transform? _ghostTransform;
    private float _returnBounceTime;
    private AnimationCurve _returnBounceCurve;
    private CCharacterAnimator? _ghostAnimator;
    private MNomlingColorConfigs? _mNomlingColorConfigs;
    private MGame? _mGame;
    private bool _watchingRoundStarts;
    private Entity? _held;
    private Vector3 _heldAt;

    /// <summary>Seconds a figure dropped on no match takes to spring back onto its place on the path.</summary>
    public const float SPRING_BACK_SECONDS = 0.3f;

    public ESNomlingVisuals()
    {
        var defaults = new VisualsConfig();
        _returnBounceTime = defaults.ReturnBounceTime;
        _returnBounceCurve = defaults.ReturnBounceCurve;
    }

    /// <summary>Scene set-up: the ghost figure, a child of this system's object carrying a <see cref="CCharacterAnimator"/>.</summary>
    public ESNomlingVisuals WithGhost(Transform? ghost)
    {
        _ghostTransform = ghost;
        return this;
    }

    /// <summary>Scene set-up: the bounce of a dropped Nomling's body (seconds, scale over t from 0 to 1).</summary>
    public ESNomlingVisuals WithReturnBounce(float seconds, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _returnBounceTime = seconds;
        _returnBounceCurve = curve;
        return this;
    }

    protected override async Task OnSystemEnable()
    {
        _mGame = await Managers.ResolveAsync<MGame>() ?? throw new InvalidOperationException("MGame could not be resolved.");
        _mNomlingColorConfigs = await Managers.ResolveAsync<MNomlingColorConfigs>()
            ?? throw new InvalidOperationException("MNomlingColorConfigs could not be resolved.");
        _ghostAnimator = _ghostTransform?.GameObject.GetComponent<CCharacterAnimator>();
        if (_ghostTransform is null || _ghostAnimator is null)
            LogWarning("No ghost figure with a CCharacterAnimator is set; held Nomlings leave no ghost behind.");
    }

    protected override void OnSystemDisable() => _watchingRoundStarts = false;

    protected override void OnEntityRegistered(Entity entity)
    {
        var id = entity.EComponent<CNomlingID>()!;
        var view = entity.EComponent<CNomlingView>()!;
        var drag = entity.EComponent<CDraggableCharacter>()!;
        var follower = entity.EComponent<CSplineFollower>()!;

        WatchRoundStarts();
        id.ColorID.Subscribe(_ => ApplyColors(entity)).AddToEntityDisposable(this, entity);
        view.Selected.Subscribe(selected => ApplySelectionState(entity, selected)).AddToEntityDisposable(this, entity);
        drag.BeingDragged.Skip(1).Subscribe(dragged => SetGhostFollowerState(entity, dragged)).AddToEntityDisposable(this, entity);
        drag.BeingDragged.Skip(1).Subscribe(dragged => SetLifted(entity, dragged)).AddToEntityDisposable(this, entity);
        drag.BeingDragged.Skip(1).Where(static dragged => !dragged).Subscribe(_ => PlayReturnBounce(entity)).AddToEntityDisposable(this, entity);
        var body = drag.MainDraggable.Transform;
        drag.MainDraggable.OnDragCommand.Subscribe(_ => _heldAt = body.Position).AddToEntityDisposable(this, entity);

        if (entity.EComponent<CCharacterAnimator>() is { } animator)
        {
            animator.CharacterAnimator.Play(_runHash);
            follower.Following.Subscribe(running => SetAnimationState(animator, running)).AddToEntityDisposable(this, entity);
        }
    }

    // A Nomling despawned while held (it reached the end in the player's hand) would carry the
    // ghost into the pool and bring it back on its next spawn.
    protected override void OnEntityUnregistered(Entity entity)
    {
        var view = entity.EComponent<CNomlingView>()!;
        view.BodyMeshRenderer.Lifted = view.StrokeMeshRenderer.Lifted = false;
        view.BodyMeshRenderer.Spotlit = false;
        if (_held == entity)
            _held = null;
        if (_ghostTransform is null || _ghostTransform.Parent != entity.Transform)
            return;
        _ghostAnimationDisposable.Clear();
        _ghostTransform.GameObject.SetActive(false);
        ReturnGhostHome();
    }

    // One watch does what one per taken Nomling would: putting the ghost back is idempotent, and
    // a watch per spawn would pile up round after round on the pooled Nomlings.
    private void WatchRoundStarts()
    {
        if (_watchingRoundStarts || _mGame is null)
            return;
        _watchingRoundStarts = true;
        _mGame.OnRoundStarted.Subscribe(_ => ResetGhost()).AddTo(LifetimeDisposables);
    }

    private void ResetGhost()
    {
        if (_ghostTransform is null)
            return;
        ReturnGhostHome();
        _ghostTransform.GameObject.SetActive(false);
    }

    private void ApplyColors(Entity entity)
    {
        if (!TryGetMaterials(entity, out var materials))
            return;
        var view = entity.EComponent<CNomlingView>()!;
        view.StrokeMeshRenderer.SharedMaterial = materials.Regular;
        view.BodyMeshRenderer.SharedMaterial = view.Selected.Value ? materials.Outlined : materials.Regular;
    }

    private void ApplySelectionState(Entity entity, bool selected)
    {
        var view = entity.EComponent<CNomlingView>()!;

        // Every Nomling the drop search finds is highlighted; the one a drop would merge with stands out.
        view.BodyMeshRenderer.Spotlit = selected && _held is { } held && held != entity
            && held.EComponent<CNomlingID>()!.ColorID.Value == entity.EComponent<CNomlingID>()!.ColorID.Value;
        if (!TryGetMaterials(entity, out var materials))
            return;
        view.BodyMeshRenderer.SharedMaterial = selected ? materials.Outlined : materials.Regular;
    }

    private void SetLifted(Entity entity, bool held)
    {
        var view = entity.EComponent<CNomlingView>()!;
        view.BodyMeshRenderer.Lifted = view.StrokeMeshRenderer.Lifted = held;
        if (held)
        {
            _held = entity;
            _heldAt = entity.EComponent<CDraggableCharacter>()!.MainDraggable.Transform.Position;
        }
        else if (_held == entity)
        {
            _held = null;
        }
    }

    private bool TryGetMaterials(Entity entity, out NomlingMaterials materials)
    {
        var all = _mNomlingColorConfigs!.Config.NomlingMaterials;
        var colorId = entity.EComponent<CNomlingID>()!.ColorID.Value;
        if (colorId >= 0 && colorId < all.Length)
        {
            materials = all[colorId];
            return true;
        }

        LogError($"Colour ID {colorId} of '{entity.Name}' has no materials; the colour configuration holds {all.Length}.");
        materials = null!;
        return false;
    }

    private void SetGhostFollowerState(Entity entity, bool dragged)
    {
        if (_ghostTransform is null)
            return;
        _ghostTransform.GameObject.SetActive(dragged);
        if (!dragged)
        {
            // The link to the last held Nomling stays until the next pick-up clears it.
            ReturnGhostHome();
            return;
        }

        _ghostAnimationDisposable.Clear();
        var following = entity.EComponent<CSplineFollower>()!.Following;
        if (_ghostAnimator is { } ghostAnimator)
        {
            SetAnimationState(ghostAnimator, following.Value);
            following.Subscribe(running => SetAnimationState(ghostAnimator, running)).AddTo(_ghostAnimationDisposable);
        }

        _ghostTransform.SetParent(entity.Transform, worldPositionStays: false);
        _ghostTransform.LocalPosition = Vector3.Zero;
        _ghostTransform.LocalRotation = Quaternion.Identity;
    }

    private void ReturnGhostHome() => _ghostTransform!.SetParent(Transform, worldPositionStays: false);

    private void PlayReturnBounce(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>()!;
        drag.ReturnFromDragDisposable.Clear();
        var body = drag.MainDraggable.Transform;
        var curve = _returnBounceCurve;
        var routine = StartRoutine(CorCol.LerpValue01(_returnBounceTime, t => body.LocalScale = Vector3.One * curve.Evaluate(t), null));
        var spring = SpringBack(entity, body);

        // Cut short (a despawn, or the next drop): leave the body at full size, not half-way through.
        drag.ReturnFromDragDisposable.Add(Disposable.Create(() =>
        {
            if (spring is not null)
            {
                spring.Value.Routine.Stop();
                spring.Value.Mesh.LocalPosition = spring.Value.Stroke.LocalPosition = Vector3.Zero;
            }

            if (!routine.IsRunning)
                return;
            routine.Stop();
            body.LocalScale = Vector3.One;
        }));
    }

    /// <summary>
    /// The figure (not the body, whose collider is back on the path at once) flies from where it
    /// was let go back onto its place. Not after a press called off by a pause: that one simply goes home.
    /// </summary>
    private (Routine Routine, Transform Mesh, Transform Stroke)? SpringBack(Entity entity, Transform body)
    {
        if (Engine.Clock.Paused || !entity.GameObject.ActiveInHierarchy)
            return null;
        var away = _heldAt - body.Position;
        if (away.LengthSquared() < 0.01f)
            return null;
        var view = entity.EComponent<CNomlingView>()!;
        var mesh = view.BodyMeshRenderer.Transform;
        var stroke = view.StrokeMeshRenderer.Transform;
        var from = Vector3.Transform(away, Quaternion.Inverse(body.Rotation));
        mesh.LocalPosition = stroke.LocalPosition = from;
        var routine = StartRoutine(CorCol.LerpValue01(SPRING_BACK_SECONDS, t =>
            mesh.LocalPosition = stroke.LocalPosition = from * (1f - Easing.Evaluate(Ease.OutBack, t)), () => mesh.LocalPosition = stroke.LocalPosition = Vector3.Zero));
        return (routine, mesh, stroke);
    }

    private void SetAnimationState(CCharacterAnimator animator, bool running) => animator.CharacterAnimator.SetBool(_runHash, running);
}
