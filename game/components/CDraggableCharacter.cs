using Nomlings.Engine;
using Pallakit.Core.ECS;
using R3;

namespace Tandelo.Components;

/// <summary>The part of a Nomling the finger carries, and whether it is being carried.</summary>
public sealed class CDraggableCharacter : EntityComponent<CDraggableCharacter>
{
    /// <summary>The draggable body: a direct child of the entity carrying the drop collider.</summary>
    public Draggable MainDraggable = null!;

    /// <summary>A point in the middle of the body; the drop search starts here.</summary>
    public Transform CharacterCenter = null!;

    public readonly ReactiveProperty<bool> BeingDragged = new(false);

    /// <summary>Holds the bounce after a drop.</summary>
    public readonly CompositeDisposable ReturnFromDragDisposable = new();

    /// <summary>Fired on the dragged Nomling when its drop produced a merge.</summary>
    public readonly Subject<Unit> OnMerged = new();

    protected override void OnComponentEnable() => BeingDragged.Value = false;

    protected override void OnComponentDisable() => ReturnFromDragDisposable.Clear();
}
