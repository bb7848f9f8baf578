using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Components;

namespace Tandelo.Systems;

/// <summary>
/// Feeds <see cref="MRound"/>: every merge, and once a frame the share of the path covered by the
/// front Nomling. It keeps its own list of the Nomlings' followers, so the frame costs no allocation.
/// </summary>
[OnEntitiesWithComponents(typeof(CSplineFollower), typeof(CNomlingID))]
public sealed class ESRoundWatch : OnEntitySystem
{
    private readonly List<SplineFollower> _followers = [];
    private MRound? _round;

    protected override async Task OnSystemEnable() =>
        _round = await Managers.ResolveAsync<MRound>() ?? throw new InvalidOperationException("MRound could not be resolved.");

    protected override void OnEntityRegistered(Entity entity)
    {
        var follower = entity.EComponent<CSplineFollower>()!;
        _followers.Add(follower.SFollower);
        follower.Merged.Subscribe(this, static (_, s) => s._round!.CountMergedPair()).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        if (entity.EComponent<CSplineFollower>() is { } follower)
            _followers.Remove(follower.SFollower);
    }

    protected override void OnSystemUpdate() => _round!.ReportFront(FrontShare(_followers));

    /// <summary>The largest share of its path any follower has covered; 0 without one on a path.</summary>
    public static float FrontShare(List<SplineFollower> followers)
    {
        ArgumentNullException.ThrowIfNull(followers);
        var front = 0f;
        foreach (var f in followers)
        {
            if (f.IsDestroyed || !f.IsActiveAndEnabled || f.Path is not { IsDestroyed: false } path || !(path.Length > 0f))
                continue;
            front = MathF.Max(front, f.Distance / path.Length);
        }

        return front;
    }
}
