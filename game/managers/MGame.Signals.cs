using R3;

namespace Tandelo.AppManagers;

/// <summary>The five round signals. Firing is synchronous; subscribers run in subscription order.</summary>
public sealed partial class MGame
{
    /// <summary>Once per round, after spawning has begun and the win and loss bindings are in place.</summary>
    public readonly Subject<Unit> OnRoundStarted = new();

    /// <summary>Once per round after it has wound down, before the level counter moves; true for a win.</summary>
    public readonly Subject<bool> OnRoundFinished = new();

    /// <summary>Every time a Nomling reaches the end of its path.</summary>
    public readonly Subject<Unit> NomlingReachedEnd = new();

    /// <summary>At most once per round: no Nomling left after one reached the end.</summary>
    public readonly Subject<Unit> AllNomlingsGone = new();

    /// <summary>About a second after a merge that left no walking Nomling on the path.</summary>
    public readonly Subject<Unit> AllNomlingsMerged = new();

    /// <summary>A round in play was left undecided (the player went to the menu or restarted): neither a win nor a loss.</summary>
    public readonly Subject<Unit> OnRoundLeft = new();
}
