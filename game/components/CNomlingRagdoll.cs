using Nomlings.Engine;
using Pallakit.Core.ECS;
using R3;

namespace Tandelo.Components;

/// <summary>The point the shared ragdoll's anchor follows while this Nomling is held.</summary>
public sealed class CNomlingRagdoll : EntityComponent<CNomlingRagdoll>
{
    public Transform RagdollMovementFollowT = null!;

    public readonly CompositeDisposable RagdollDisposable = new();

    protected override void OnComponentDisable() => RagdollDisposable.Clear();
}
