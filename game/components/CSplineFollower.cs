using Nomlings.Engine;
using Pallakit.Core.ECS;
using R3;

namespace Tandelo.Components;

/// <summary>Moves a Nomling along the level's path; its place in the line and its merge/end signals.</summary>
public sealed class CSplineFollower : EntityComponent<CSplineFollower>
{
    private IDisposable? _endSubscription;

    /// <summary>The platform follower that carries this Nomling along the path.</summary>
    public SplineFollower SFollower = null!;

    /// <summary>Spawn order within the round: 0 first, higher means further back.</summary>
    public int OrderNumber;

    /// <summary>Whether the Nomling should move; mirrored into the follower by the movement system.</summary>
    public readonly ReactiveProperty<bool> Following = new(false);

    /// <summary>Fired on the Nomling another one was merged into.</summary>
    public readonly Subject<Unit> Merged = new();

    public readonly Subject<Unit> ReachedSplineEnd = new();

    public readonly CompositeDisposable RoundMovementDisposable = new();

    protected override void OnComponentCreation()
    {
        // Lives as long as the object: a pooled Nomling is disabled between rounds but keeps its follower.
        _endSubscription = SFollower.OnReachedEnd.Subscribe(this, static (_, c) => c.ReachedSplineEnd.OnNext(Unit.Default));
    }

    protected override void OnComponentDisable() => RoundMovementDisposable.Clear();

    /// <summary>Ends the object-lifetime subscription (the object is being destroyed).</summary>
    internal void ReleaseFollower() => _endSubscription?.Dispose();
}
