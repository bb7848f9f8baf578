using Pallakit.Core.ECS;
using R3;

namespace Tandelo.Components;

/// <summary>The Nomling's colour ID: an index into the colour configuration. Equal IDs merge.</summary>
public sealed class CNomlingID : EntityComponent<CNomlingID>
{
    public readonly ReactiveProperty<int> ColorID = new(0);
}
