using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;
using Tandelo.Configs;

namespace Tandelo.Systems;

/// <summary>
/// Puts each colour's mark on its materials while the "Symbols" setting is on, and takes it off
/// again when it goes off, so the renderer draws the mark on every Nomling, the held one and the
/// target highlight alike. The ghost takes the mark of the Nomling being held.
/// </summary>
[OnEntitiesWithComponents(typeof(CDraggableCharacter), typeof(CNomlingID))]
public sealed class ESColorSymbols : OnEntitySystem
{
    private Material? _ghostMaterial;
    private NomlingColorsConfig? _colors;
    private MData? _data;
    private Entity? _held;

    /// <summary>Scene set-up: the ghost's own material, which shows the held Nomling's mark.</summary>
    public ESColorSymbols WithGhost(Material? ghostMaterial)
    {
        _ghostMaterial = ghostMaterial;
        return this;
    }

    public bool On => _data?.ColorSymbolsEnabled.Value ?? false;

    protected override async Task OnSystemEnable()
    {
        _colors = (await Managers.ResolveAsync<MNomlingColorConfigs>())?.Config
            ?? throw new InvalidOperationException("MNomlingColorConfigs could not be resolved.");
        _data = await Managers.ResolveAsync<MData>() ?? throw new InvalidOperationException("MData could not be resolved.");
        _data.ColorSymbolsEnabled.Subscribe(this, static (on, s) => s.Apply(on)).AddTo(LifetimeDisposables);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var drag = entity.EComponent<CDraggableCharacter>()!;
        drag.BeingDragged.Subscribe((this, entity), static (held, s) => s.Item1.Hold(s.entity, held)).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (_held == entity)
            Hold(entity, false);
    }

    private void Apply(bool on)
    {
        var materials = _colors!.NomlingMaterials;
        for (var id = 0; id < materials.Length; id++)
        {
            var mark = on ? _colors.MarkOf(id) : null;
            NomlingMarks.Set(materials[id].Regular, mark);
            NomlingMarks.Set(materials[id].Outlined, mark);
        }

        ShowGhostMark();
    }

    private void Hold(Entity entity, bool held)
    {
        if (held)
            _held = entity;
        else if (_held == entity)
            _held = null;
        ShowGhostMark();
    }

    private void ShowGhostMark()
    {
        if (_ghostMaterial is null)
            return;
        var id = _held?.EComponent<CNomlingID>()?.ColorID.Value ?? -1;
        NomlingMarks.Set(_ghostMaterial, On && _held is not null ? _colors!.MarkOf(id) : null);
    }
}
