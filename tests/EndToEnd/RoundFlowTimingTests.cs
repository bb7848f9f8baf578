/*
 * Checks how long after its cause a round's end is announced, and what then happens to the level
 * and the window. Launch boots a session past the tutorial, starts a round directly and records
 * start and finish with their clock times; each test then fires the ending signals by hand and
 * steps the clock. The caller owns the returned session and has to dispose it.
 */
using Nomlings.Engine;
using R3;
using Tandelo.AppManagers;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The round flow's timeline on the real scene, with the round's signals fired as the movement system would.</summary>
public sealed class RoundFlowTimingTests
{
    private static (GameSession Session, List<string> Timeline) Launch(bool loadLevelInMenu = true)
    {
        // A finished tutorial keeps the pause out of these timelines.
        var s = new GameSession(loadLevelInMenu: loadLevelInMenu, frameSeconds: 0.05, preferences: p => p.SetInt("TutorCompleted", 1));
        s.WaitForWindow<UIWMain>(15);
        var timeline = new List<string>();
        // Both subscriptions come before LaunchRound, so the first entry is the start and the
        // finish becomes timeline[1].
        s.Game.OnRoundStarted.Subscribe(_ => timeline.Add($"started {s.T.Engine.Clock.Time:F2}"));
        // The level is read inside the handler, which shows that the finish is announced before a
        // win raises it.
        s.Game.OnRoundFinished.Subscribe(won => timeline.Add($"finished {won} level {s.Data.Level.Value} {s.T.Engine.Clock.Time:F2}"));
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay, 5));
        return (s, timeline);
    }

    [Fact]
    public void Won_round_finishes_one_second_after_the_merge_signal_then_the_level_rises_and_the_win_window_opens()
    {
        var (s, timeline) = Launch();
        using var _ = s;
        Assert.False(Managers().World.LevelLoaded.Value);

        var mergedAt = s.T.Engine.Clock.Time;
        s.Game.AllNomlingsMerged.OnNext(Unit.Default);
        s.Game.NomlingReachedEnd.OnNext(Unit.Default); // ignored: the win binding ended the round first
        // Stops just short of the one-second delay, when only the start may be listed. A merge
        // signal at 2.40 has to give a finish at 3.40.
        s.T.StepSeconds(0.9);
        Assert.Single(timeline);
        Assert.True(s.PlayUntil(() => timeline.Count == 2, 1));
        Assert.Equal($"finished True level 0 {mergedAt + 1:F2}", timeline[1]);
        Assert.Equal(1, s.Data.Level.Value);
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWRoundEnd, 2));
    }

    [Fact]
    public void Lost_round_waits_for_every_nomling_to_be_gone_and_keeps_the_level()
    {
        var (s, timeline) = Launch(loadLevelInMenu: false);
        using var _ = s;
        s.Game.NomlingReachedEnd.OnNext(Unit.Default);
        s.Game.AllNomlingsMerged.OnNext(Unit.Default); // ignored: the round is already lost
        // Three seconds outlast the delay of a win, so the loss is shown to wait for
        // AllNomlingsGone and not for time.
        s.T.StepSeconds(3);
        Assert.Single(timeline);

        s.Game.AllNomlingsGone.OnNext(Unit.Default);
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWRoundEnd, 2));
        Assert.StartsWith("finished False level 0", timeline[1], StringComparison.Ordinal);
        Assert.Equal(0, s.Data.Level.Value);
    }

    private static (MWorld World, MNomlingSpawner Spawner) Managers() =>
        (Pallakit.Core.ManagersCore.Managers.Resolve<MWorld>()!, Pallakit.Core.ManagersCore.Managers.Resolve<MNomlingSpawner>()!);
}
