using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.Configs;

namespace Tandelo.AppManagers;

/// <summary>
/// Moves the stored difficulty one step up after a run of won rounds and one step down after a
/// run of lost ones. The next level load turns it into speed and pairs.
/// </summary>
public sealed class MDynamicDifficulty : Manager<MDynamicDifficulty>
{
    private DynamicDifficultyConfig? _difConfig;
    private MData? _data;
    private MGame? _game;

    /// <summary>Scene set-up: the thresholds and bounds.</summary>
    public MDynamicDifficulty WithConfig(DynamicDifficultyConfig? config)
    {
        _difConfig = config;
        return this;
    }

    protected override async Task ManagerInitialization()
    {
        if (_difConfig is null)
        {
            LogError("Difficulty config is not stated");
            AbortRegistration();
            return;
        }

        _data = await Managers.ResolveAsync<MData>();
        BringDifficultyIntoRange();
        _game = await Managers.ResolveAsync<MGame>();
        _game?.OnRoundFinished.Subscribe(AdjustDifficulty).AddTo(LifetimeDisposables);
    }

    /// <summary>
    /// A stored difficulty the steps can't reach (an edited file, or bounds since narrowed) is set
    /// to the nearest one they can. A step is taken while the float bound lies beyond the value,
    /// so the reach is the bounds rounded outwards.
    /// </summary>
    private void BringDifficultyIntoRange()
    {
        if (_data is null)
            return;
        var (low, high) = ((int)MathF.Floor(_difConfig!.MinMaxDifficulties.X), (int)MathF.Ceiling(_difConfig.MinMaxDifficulties.Y));
        var stored = _data.CurrentDifficulty.Value;
        if (low > high || (stored >= low && stored <= high))
            return;
        _data.CurrentDifficulty.Value = Math.Clamp(stored, low, high);
        LogWarning($"stored CurrentDifficulty {stored} is outside {low}..{high}; it is now {_data.CurrentDifficulty.Value}");
    }

    private void AdjustDifficulty(bool roundWon)
    {
        if (_data is null || _difConfig is not { } c)
            return;
        _data.RoundsPlayed.Increment();

        // The first rounds only count.
        if (_data.RoundsPlayed.Value <= c.MatchesCoundStartAfter)
            return;

        if (roundWon)
        {
            _data.WinsInARow.Increment();
            _data.LosesInARow.Value = 0;
            if (_data.WinsInARow.Value < c.WinsInARowToIncreaseDifficulty)
                return;
            IncreaseDifficulty();
        }
        else
        {
            _data.WinsInARow.Value = 0;
            _data.LosesInARow.Increment();
            if (_data.LosesInARow.Value < c.LosesInARowToDecreaseDifficulty)
                return;
            DecreaseDifficulty();
        }

        // A run that reached its threshold starts again, even when the bound held the difficulty.
        _data.WinsInARow.Value = 0;
        _data.LosesInARow.Value = 0;
    }

    // Compared as floats: the bounds are a float pair, a stored value outside them still moves toward them.
    private void IncreaseDifficulty()
    {
        if (_difConfig!.MinMaxDifficulties.Y > _data!.CurrentDifficulty.Value)
            _data.CurrentDifficulty.Value++;
    }

    private void DecreaseDifficulty()
    {
        if (_difConfig!.MinMaxDifficulties.X < _data!.CurrentDifficulty.Value)
            _data.CurrentDifficulty.Value--;
    }
}
