/*
 * Feeds shares of the path to the round watch and checks its danger level, its stars and its start
 * signal. A round has to be started through OnRoundStarted before reports count, and starting
 * another clears the results of the last.
 */
using R3;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.ScreenTests;

/// <summary>The round watch's danger and stars from the front Nomling's share of the path.</summary>
public sealed class RoundWatchTests : IDisposable
{
    private readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The level is (front - share) / (1 - share): for 0.875 it is 0.125 / 0.25 = 0.5. The ends are
    /// special: a share of 1 gives full danger at 1, and a front of 0 is no danger even with a
    /// share of 0.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.5f, false, 0f)]
    [InlineData(0.75f, 0.75f, true, 0f)]
    [InlineData(0.75f, 0.875f, true, 0.5f)]
    [InlineData(0.75f, 1f, true, 1f)]
    [InlineData(1f, 0.99f, false, 0f)]
    [InlineData(1f, 1f, true, 1f)]
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(0f, 0.5f, true, 0.5f)]
    public void Danger_grows_from_the_share_to_the_end(float dangerShare, float front, bool inDanger, float level)
    {
        _f.Round.WithConfig(new RoundConfig { DangerShare = dangerShare });
        _f.Game.OnRoundStarted.OnNext(Unit.Default);

        _f.Round.ReportFront(front);

        Assert.Equal((inDanger, level), (_f.Round.InDanger, _f.Round.DangerLevel));
    }

    [Fact]
    public void Danger_starts_once_a_round_stars_keep_the_farthest_and_nothing_counts_outside_a_round()
    {
        var starts = 0;
        using var watch = _f.Round.DangerStarted.Subscribe(_ => starts++);
        _f.Round.ReportFront(0.9f);
        _f.Round.CountMergedPair();
        Assert.Equal((0, 0f, 0), (starts, _f.Round.FarthestShare, _f.Round.PairsCleared.CurrentValue));

        _f.Game.OnRoundStarted.OnNext(Unit.Default);
        // The front passes 0.75 twice, yet danger starts once. NaN is ignored, and the farthest
        // stays 0.9, worth one star.
        foreach (var front in new[] { 0.3f, 0.8f, 0.6f, 0.9f, float.NaN, 0.2f })
            _f.Round.ReportFront(front);
        Assert.Equal((1, 0.9f, 1), (starts, _f.Round.FarthestShare, _f.Round.Stars));

        // The next round starts afresh.
        _f.Game.OnRoundStarted.OnNext(Unit.Default);
        _f.Round.ReportFront(0.4f);
        Assert.Equal((1, 0.4f, 3, false), (starts, _f.Round.FarthestShare, _f.Round.Stars, _f.Round.InDanger));
        _f.Round.ReportFront(0.76f);
        // 0.76 is past the default share of 0.75, so the new round signals danger again.
        Assert.Equal(2, starts);
    }
}
