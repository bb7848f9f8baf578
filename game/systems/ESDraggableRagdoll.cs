using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Templates;

namespace Tandelo.Systems;

/// <summary>
/// Shows the one shared ragdoll while a Nomling is held, its anchor following the held Nomling's
/// follow point at every frame tick, and hides it on the drop.
/// </summary>
[OnEntitiesWithComponents(typeof(CNomlingRagdoll), typeof(CNomlingID), typeof(CDraggableCharacter))]
public sealed class ESDraggableRagdoll : OnEntitySystem
{
    private Transform? _ragdollAnchorT;
    private GameObject? _ragdollO;
    private MNomlingColorConfigs? _mNomlingColorConfigs;

    public Transform? RagdollAnchor => _ragdollAnchorT;

    public GameObject? Ragdoll => _ragdollO;

    /// <summary>Scene set-up: the shared ragdoll object and the anchor its bodies hang from.</summary>
    public ESDraggableRagdoll WithRagdoll(GameObject ragdoll, Transform anchor)
    {
        ArgumentNullException.ThrowIfNull(ragdoll);
        ArgumentNullException.ThrowIfNull(anchor);
        _ragdollO = ragdoll;
        _ragdollAnchorT = anchor;
        return this;
    }

    protected override async Task OnSystemEnable()
    {
        if (_ragdollO is null || _ragdollAnchorT is null)
            LogError("The ragdoll is not stated; Nomlings are carried without one.");
        _ragdollO?.SetActive(false);
        _mNomlingColorConfigs = await Managers.ResolveAsync<MNomlingColorConfigs>();
    }

    protected override void OnSystemDisable()
    {
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>()!;
        var ragdoll = entity.EComponent<CNomlingRagdoll>()!;
        drag.BeingDragged
            .Where(static held => held)
            .Subscribe(_ => ActivateRagdoll(drag, ragdoll))
            .AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (entity.EComponent<CDraggableCharacter>()!.BeingDragged.Value)
            _ragdollO?.SetActive(false);
    }

    private void ActivateRagdoll(CDraggableCharacter draggable, CNomlingRagdoll ragdoll)
    {
        ragdoll.RagdollDisposable.Clear();
        if (_ragdollO is null || _ragdollAnchorT is null)
            return;
        var follow = ragdoll.RagdollMovementFollowT;
        var anchor = _ragdollAnchorT;

        // Appears hanging still at the follow point rather than swinging in from the last place it was shown.
        if (_ragdollO.GetComponent<NomlingRagdollRig>() is { } rig)
        {
            rig.PlaceAt(follow.Position);
            if (ColorOf(ragdoll.GetComponent<CNomlingID>()!.ColorID.Value) is { } color)
                rig.Material.Color = color;
        }
        else
        {
            anchor.Position = follow.Position;
        }

        _ragdollO.SetActive(true);

        var entity = ragdoll.Entity!;
        var placed = _ragdollO.GetComponent<NomlingRagdollRig>();
        Observable.EveryUpdate(Engine.UpdateProvider)
            .Subscribe(_ =>
            {
                anchor.Position = follow.Position;

                // With game time stopped (the tutorial) nothing is simulated: the legs are hung
                // still under the held Nomling rather than left where it was picked up.
                if (placed is not null && Engine.Clock.EffectiveTimeScale <= 0f)
                    placed.PlaceAt(follow.Position);
            })
            .AddTo(ragdoll.RagdollDisposable)
            .AddToEntityDisposable(this, entity);
        draggable.BeingDragged
            .Where(static held => !held)
            .Take(1)
            .Subscribe(_ =>
            {
                ragdoll.RagdollDisposable.Clear();
                _ragdollO.SetActive(false);
            })
            .AddTo(ragdoll.RagdollDisposable)
            .AddToEntityDisposable(this, entity);
    }

    /// <summary>The legs take the body colour of the held Nomling.</summary>
    private Color? ColorOf(int colorId)
    {
        var materials = _mNomlingColorConfigs?.Config.NomlingMaterials;
        return materials is not null && (uint)colorId < (uint)materials.Length ? materials[colorId].Regular.Color : null;
    }
}
