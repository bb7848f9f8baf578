using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using R3;
using Tandelo.AppCore;
using Tandelo.UI;

namespace Tandelo.AppManagers;

/// <summary>
/// Runs one round at a time: brings the level in, opens the gameplay window, starts the spawner,
/// decides the round on the first cleared path or the first end of path, lets it wind down,
/// advances the level counter after a win and opens the round-end window. A round in play may
/// also be left undecided, and a level played again from the start.
/// </summary>
public sealed partial class MGame : Manager<MGame>
{
    public const float WIN_WIND_DOWN_SECONDS = 1f;
    public const float ROUND_END_WINDOW_TIMEOUT = 30f;

    private readonly CompositeDisposable _roundDisposables = new();
    private MWorld? _mWorld;
    private MData? _data;
    private MNomlingSpawner? _nomlingSpawner;

    /// <summary>From the round's start until it is decided or left: the time a pause makes sense.</summary>
    public bool RoundInPlay { get; private set; }

    protected override async Task ManagerInitialization()
    {
        _mWorld = await Managers.ResolveAsync<MWorld>();
        _data = await Managers.ResolveAsync<MData>();
        _nomlingSpawner = await Managers.ResolveAsync<MNomlingSpawner>();
    }

    /// <summary>Starts a round. A failed level load ends it with that error before anything opens.</summary>
    public async Task LaunchRound()
    {
        _roundDisposables.Clear();
        if (!AppParameters.LoadLevelInMenu)
        {
            await UIM.Fade(0.5f);
            await _mWorld!.LoadLevel();
            UIM.FadeOut(1.0f).Forget();
        }

        await BeginRound();
    }

    /// <summary>
    /// Plays the level just played (or in play) again from its start, under a cover: a round in
    /// play is left undecided first, and the level is built afresh with today's difficulty.
    /// </summary>
    public async Task ReplayLevel()
    {
        LeaveRound();
        _roundDisposables.Clear();
        await UIM.Fade(0.5f);
        await _mWorld!.ReplayLevel();
        UIM.FadeOut(1.0f).Forget();
        await BeginRound();
    }

    /// <summary>
    /// Ends the round in play without deciding it: no win or loss binding fires, nothing more is
    /// spawned and <see cref="OnRoundLeft"/> clears the path. The level counter and the round
    /// counters stay as they are.
    /// </summary>
    public void LeaveRound()
    {
        if (!RoundInPlay)
            return;
        RoundInPlay = false;
        _roundDisposables.Clear();
        _nomlingSpawner!.StopSpawning();
        OnRoundLeft.OnNext(Unit.Default);
    }

    private async Task BeginRound()
    {
        UIM.OpenWindow<UIWGameplay>().Forget();
        await StartGameplay();
        BindWin();
        BindLose();
        RoundInPlay = true;
        OnRoundStarted.OnNext(Unit.Default);
        _mWorld!.LevelLoaded.Value = false;
    }

    /// <summary>Ends the round; started by the win or loss binding without being awaited.</summary>
    public async Task EndRound(bool victory)
    {
        // Drops both bindings first, so neither signal can end this round again.
        _roundDisposables.Clear();
        RoundInPlay = false;
        await FinishGameplay(victory);
        // The round's counters, progress and difficulty change together: one write of the preferences.
        using (_data?.DeferPrefWrites())
        {
            OnRoundFinished.OnNext(victory);
            if (victory && _data is not null)
                _data.Level.Increment(MData.MAX_LEVEL);
        }
        var roundEnd = await UIM.ResolveUIEntityAsync<UIWRoundEnd>(ROUND_END_WINDOW_TIMEOUT);
        roundEnd?.Open(victory).Forget();
    }

    private void BindWin() =>
        _roundDisposables.Add(AllNomlingsMerged.Take(1).Subscribe(this, static (_, game) => game.EndRound(true).Forget()));

    private void BindLose() =>
        _roundDisposables.Add(NomlingReachedEnd.Take(1).Subscribe(this, static (_, game) => game.EndRound(false).Forget()));

    private Task StartGameplay()
    {
        _nomlingSpawner!.StartSpawning();
        return Task.CompletedTask;
    }

    private async Task FinishGameplay(bool victory)
    {
        _nomlingSpawner!.StopSpawning();
        if (victory)
            await Wait.Seconds(WIN_WIND_DOWN_SECONDS);
        else
            await AllNomlingsGone.FirstAsync();
    }
}
