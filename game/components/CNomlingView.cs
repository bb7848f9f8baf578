using Nomlings.Engine;
using Pallakit.Core.ECS;
using R3;

namespace Tandelo.Components;

/// <summary>The Nomling's body and stroke meshes and whether it is shown selected.</summary>
public sealed class CNomlingView : EntityComponent<CNomlingView>
{
    public SkinnedMeshRenderer BodyMeshRenderer = null!;

    public SkinnedMeshRenderer StrokeMeshRenderer = null!;

    public readonly ReactiveProperty<bool> Selected = new(false);

    protected override void OnComponentEnable() => Selected.Value = false;
}
