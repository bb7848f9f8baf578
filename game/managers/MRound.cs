using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>
/// What the player can read of the round in play: pairs cleared of the pairs of the round, how far
/// the front Nomling is along the path, the danger warning from the designers' share of the path
/// on, and the stars the farthest Nomling leaves for a win. It only watches the round flow and
/// never changes it. The Nomlings' positions come in from <c>ESRoundWatch</c> once a frame.
/// </summary>
public sealed class MRound : Manager<MRound>
{
    private readonly ReactiveProperty<int> _pairsTotal = new(0);
    private readonly ReactiveProperty<int> _pairsCleared = new(0);
    private readonly Subject<Unit> _dangerStarted = new();
    private RoundConfig _config = new();
    private MGame? _game;
    private MWorld? _world;
    private bool _inRound;
    private bool _dangerStartedThisRound;

    public RoundConfig Config => _config;

    /// <summary>Pairs of Nomlings the round spawns; set at the round start.</summary>
    public ReadOnlyReactiveProperty<int> PairsTotal => _pairsTotal;

    /// <summary>Merges so far this round; back to 0 at the round start.</summary>
    public ReadOnlyReactiveProperty<int> PairsCleared => _pairsCleared;

    /// <summary>Share of the path the front Nomling has covered this frame (0 with none on the path).</summary>
    public float FrontShare { get; private set; }

    /// <summary>The farthest share any Nomling reached this round.</summary>
    public float FarthestShare { get; private set; }

    /// <summary>0 below the danger share, rising to 1 as the front Nomling reaches the end.</summary>
    public float DangerLevel { get; private set; }

    public bool InDanger { get; private set; }

    /// <summary>Once per round, the first frame the front Nomling is at or past the danger share.</summary>
    public Observable<Unit> DangerStarted => _dangerStarted;

    /// <summary>The stars of a won round: from the farthest share against the thresholds.</summary>
    public int Stars => _config.Stars(FarthestShare);

    /// <summary>Scene set-up: the designers' numbers.</summary>
    public MRound WithConfig(RoundConfig? config)
    {
        _config = config ?? new RoundConfig();
        return this;
    }

    protected override async Task ManagerInitialization()
    {
        _game = await Managers.ResolveAsync<MGame>();
        _world = await Managers.ResolveAsync<MWorld>();
        if (_game is null)
            return;
        _game.OnRoundStarted.Subscribe(this, static (_, r) => r.StartRound()).AddTo(LifetimeDisposables);
        _game.OnRoundFinished.Subscribe(this, static (_, r) => r._inRound = false).AddTo(LifetimeDisposables);
    }

    /// <summary>One pair merged away.</summary>
    public void CountMergedPair()
    {
        if (_inRound)
            _pairsCleared.Value++;
    }

    /// <summary>The front Nomling's share of the path this frame; outside a round it is ignored.</summary>
    public void ReportFront(float share)
    {
        if (!_inRound)
            return;
        share = float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 0f;
        FrontShare = share;
        if (share > FarthestShare)
            FarthestShare = share;

        var start = _config.DangerShare;
        InDanger = share >= start && share > 0f;
        // A danger share of 1 leaves no stretch to grow over: full strength at once.
        DangerLevel = !InDanger ? 0f : start >= 1f ? 1f : Math.Clamp((share - start) / (1f - start), 0f, 1f);
        if (InDanger && !_dangerStartedThisRound)
        {
            _dangerStartedThisRound = true;
            _dangerStarted.OnNext(Unit.Default);
        }
    }

    private void StartRound()
    {
        _inRound = true;
        _dangerStartedThisRound = false;
        FrontShare = 0f;
        FarthestShare = 0f;
        DangerLevel = 0f;
        InDanger = false;
        _pairsCleared.Value = 0;
        _pairsTotal.Value = Math.Max(0, _world?.CurrentLevel.Value?.NomlingPairsCount ?? 0);
    }
}
