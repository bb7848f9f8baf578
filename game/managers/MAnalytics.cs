/*
 * Sends analytics at the start and end of a round, driven by the MGame round events and by
 * TrackLeaveToMenu. OnRoundStarted raises the games-played count and notes the time; TrackFinish
 * later reads both, so a finish carries the same round number as its start. Level details come
 * from the current record in MWorld, fetched again for each report.
 */
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.Analytics;

namespace Tandelo.AppManagers;

/// <summary>
/// Reports "level_start" and "level_finish" for every round and counts the rounds started
/// (<see cref="MData.GamesPlayed"/>).
/// </summary>
public sealed class MAnalytics : Manager<MAnalytics>
{
    private MData? _data;
    private MGame? _game;
    private MWorld? _world;
    private float _roundStartTime;

    /// <summary>Reports the current round as left for the menu; the games-played count stays.</summary>
    public void TrackLeaveToMenu() => TrackFinish(RoundResults.Leave);

    protected override async Task ManagerInitialization()
    {
        _game = await Managers.ResolveAsync<MGame>();
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
        if (_game is null)
            return;
        // Subscribed after the awaits, so the handlers run with _data and _world already looked
        // up.
        _game.OnRoundStarted.Subscribe(_ => OnRoundStarted()).AddTo(LifetimeDisposables);
        _game.OnRoundFinished.Subscribe(won => TrackFinish(won ? RoundResults.Win : RoundResults.Lose)).AddTo(LifetimeDisposables);
    }

    private void OnRoundStarted()
    {
        if (_data is null || _world is null)
            return;
        // Raised before the report: with 4 rounds counted so far, this start goes out as 5.
        _data.GamesPlayed.Increment();
        _roundStartTime = (float)Time.GameTime;
        var level = _world.CurrentLevelAnalyticsData;
        AnalyticsHelper.Track.LevelStart(level.LevelNumber, level.LevelName, _data.GamesPlayed.Value, level.LevelDifficulty, level.LevelLoop, level.IsRandom);
    }

    private void TrackFinish(RoundResults result)
    {
        if (_data is null || _world is null)
            return;
        var level = _world.CurrentLevelAnalyticsData;
        // The cast drops the fraction: 12.9 seconds is reported as 12.
        var time = (int)((float)Time.GameTime - _roundStartTime);
        AnalyticsHelper.Track.LevelFinish(level.LevelNumber, level.LevelName, _data.GamesPlayed.Value, level.LevelDifficulty, level.LevelLoop, level.IsRandom, result, time);
    }
}
