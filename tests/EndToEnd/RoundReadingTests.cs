/*
 * Compares what the screen shows of a round with the values MRound keeps: merges, danger, the
 * farthest share and the banner's time. Each scene test boots a seeded session past the tutorial
 * and subscribes before the moment it watches. It then either plays a whole round with PlayRound
 * or launches one and steps it with PlayUntil, often sampling inside the condition. One test plays
 * the same seed with the read-outs off and on, and expects the round's signals on identical
 * frames.
 */
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.Systems;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>What the player reads of a round on the real scene: the progress bar, the danger, the stars and the banner.</summary>
public sealed class RoundReadingTests
{
    /// <summary>
    /// The fixed seed makes a run repeatable, and the finished tutorial keeps its pause out of the
    /// round.
    /// </summary>
    private static GameSession Session(int seed = 7) => new(seed: seed, preferences: p => p.SetInt("TutorCompleted", 1));

    /// <summary>
    /// Resolved on each use because every test boots its own session. It needs a booted session
    /// with the component active; Timeline relies on an inactive one no longer resolving.
    /// </summary>
    private static MRound Round => Managers.Resolve<MRound>()!;

    private static string ProgressText(GameSession s) =>
        GameSession.TextAt(s.UI!.ResolveUIEntity<UIPRoundProgress>()!, "SafeArea/Progress/Text");

    [Fact]
    public void The_bar_counts_every_merge_against_the_pairs_of_the_round_and_starts_again_at_the_next()
    {
        using var s = Session();
        s.WaitForWindow<UIWMain>(15);
        var seen = new List<string>();
        var atStart = new List<(int Total, string Text)>();
        // Skip(1) drops the current value that a reactive property hands out on subscribing,
        // leaving only changes. The text is read inside the handler, so the bar has to be up to
        // date by the time this subscriber is called.
        using var watch = Round.PairsCleared.Skip(1).Subscribe(_ => seen.Add(ProgressText(s)));
        // Read at the start signal itself: the total must be known and the bar reset by then, not
        // some frames later.
        using var starts = s.Game.OnRoundStarted.Subscribe(_ => atStart.Add((Round.PairsTotal.CurrentValue, ProgressText(s))));

        var first = s.PlayRound(BotMode.Merge);

        Assert.True(first.Won, first.ToString());
        var total = atStart[0].Total;
        Assert.Equal($"0 / {total}", atStart[0].Text);
        Assert.Equal(first.Merges, Round.PairsCleared.CurrentValue);
        // A merge that empties the path wins even with Nomlings still to come, so the bar need not be full.
        Assert.InRange(first.Merges, 1, total);
        // Demands one step per merge with none skipped or repeated: three merges out of five pairs
        // must have shown "1 / 5", "2 / 5" and "3 / 5".
        Assert.Equal([.. Enumerable.Range(1, first.Merges).Select(i => $"{i} / {total}")], seen);
        var progress = s.UI!.ResolveUIEntity<UIPRoundProgress>()!;
        Assert.Equal((float)first.Merges / total, progress.TargetShare);

        // The next round starts from an empty bar.
        s.PlayRound(BotMode.Idle);
        // An idle round merges nothing, so the share checked after it is still the one set by the
        // reset.
        Assert.Equal($"0 / {atStart[1].Total}", atStart[1].Text);
        Assert.Equal(0f, progress.TargetShare);
    }

    [Fact]
    public void The_fill_grows_with_a_short_tween_at_a_merge()
    {
        using var s = Session();
        s.WaitForWindow<UIWMain>(15);
        var progress = s.UI!.ResolveUIEntity<UIPRoundProgress>()!;
        var fill = GameSession.Child(progress.GameObject, "SafeArea/Progress/Fill").GetComponent<RectTransform>()!;
        var widths = new List<float>();
        // Records the width at the very moment of the first merge; the filter passes over the 0
        // that comes on subscribing.
        using var watch = Round.PairsCleared.Where(c => c == 1).Subscribe(_ => widths.Add(fill.SizeDelta.X));
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => Round.PairsTotal.CurrentValue > 0 && s.CurrentWindow is UIWGameplay, 10));
        s.Bot.Mode = BotMode.Merge;
        Assert.True(s.PlayUntil(() => Round.PairsCleared.CurrentValue >= 1, 60));
        // Leaving merge mode and cancelling the gesture under way keeps a second merge from moving
        // the target while the tween is measured.
        s.Bot.Mode = BotMode.Idle;
        s.Bot.Cancel();

        // At the merge the fill has not moved yet; half-way through the tween it is on its way; then it is there.
        var full = 624f * progress.TargetShare;
        Assert.Equal(0f, widths.Single());
        s.T.StepSeconds(UIPRoundProgress.FILL_TWEEN_SECONDS / 2);
        // The wide bounds only ask that the fill is on its way, and leave the shape of the tween
        // free.
        Assert.InRange(fill.SizeDelta.X, 0.2f * full, 0.999f * full);
        s.T.StepSeconds(UIPRoundProgress.FILL_TWEEN_SECONDS);
        Assert.Equal(full, fill.SizeDelta.X, 0.01f);
    }

    [Fact]
    public void Danger_starts_once_when_the_front_nomling_passes_the_share_and_grows_to_the_end()
    {
        using var s = Session();
        s.WaitForWindow<UIWMain>(15);
        var starts = new List<float>();
        using var watch = Round.DangerStarted.Subscribe(_ => starts.Add(Round.FrontShare));
        var levels = new List<float>();
        var fronts = new List<float>();
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay, 10));
        var reached = false;
        using var end = s.Game.NomlingReachedEnd.Subscribe(_ => reached = true);
        // The condition doubles as a sampler: each check adds one front share and one danger
        // level, so the same index in both lists means the same moment.
        Assert.True(s.PlayUntil(() =>
        {
            fronts.Add(Round.FrontShare);
            levels.Add(Round.DangerLevel);
            return reached;
        }, 120));

        var share = Round.Config.DangerShare;
        var first = Assert.Single(starts);
        // The front Nomling moves in steps and is seen slightly past the share, hence the small
        // margin above it. Single also proves that the signal came only once.
        Assert.InRange(first, share, share + 0.02f);
        var at = fronts.FindIndex(f => f >= share);
        Assert.All(levels.Take(at), l => Assert.Equal(0f, l));
        var rising = levels.Skip(at).ToList();
        // A list equal to its sorted copy never falls; equal neighbours are allowed.
        Assert.Equal(rising.Order(), rising);
        Assert.True(rising[^1] > 0.95f, $"{rising[^1]}");
    }

    [Fact]
    public void The_goal_glows_with_the_danger_then_flashes_and_the_camera_shakes_and_comes_back()
    {
        using var s = Session();
        s.WaitForWindow<UIWMain>(15);
        var camera = Camera.Main!.Transform;
        // Taken before the round, as the place the camera must return to exactly once the shake is
        // over.
        var rest = camera.LocalPosition;
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay, 10));
        var goal = EngineObject.FindFirstObjectByType<LevelGoal>()!;
        var path = Managers.Resolve<MWorld>()!.CurrentLevel.Value!.LevelSpline!;
        Assert.True(Vector3.Distance(path.EvaluatePosition(path.Length), goal.Transform.Position) < 1e-3f);
        Assert.False(goal.Glow.Enabled);
        // The glow lies over the last stretch only, from the danger share on.
        Assert.True(Vector3.Distance(path.EvaluatePosition(path.Length * Round.Config.DangerShare), goal.Glow.Points[0]) < 0.05f);

        Assert.True(s.PlayUntil(() => Round.DangerLevel > 0.5f, 120));
        // One more frame lets the goal take up the danger level before the two are compared.
        s.T.Step();
        Assert.True(goal.Glow.Enabled);
        Assert.Equal(Round.DangerLevel, goal.Warning, 0.05f);

        var reached = false;
        using var end = s.Game.NomlingReachedEnd.Subscribe(_ => reached = true);
        Assert.True(s.PlayUntil(() => reached, 60));
        // The flash and the shake are looked at one frame after the signal, when the flash has
        // hardly faded and the camera is off its resting place.
        s.T.Step();
        var shake = camera.GameObject.GetComponent<CameraShake>()!;
        Assert.True(goal.Flash > 0.9f);
        Assert.True(shake.IsShaking);
        Assert.NotEqual(rest, camera.LocalPosition);
        // The others rushing in after it flash the goal again, but shake nothing.
        s.T.StepSeconds(LevelGoal.SHAKE_SECONDS + 0.05);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void A_win_earns_stars_from_the_farthest_any_nomling_got()
    {
        using var s = Session();
        s.WaitForWindow<UIWMain>(15);
        var played = s.PlayRound(BotMode.Merge);
        Assert.True(played.Won);
        var window = s.UI!.ResolveUIEntity<UIWRoundEnd>()!;
        // The expected stars are worked out again from FarthestShare after the round, so that
        // value has to outlive the round's end.
        Assert.Equal(Round.Config.Stars(Round.FarthestShare), window.ShownStars);
        Assert.InRange(Round.FarthestShare, 0.01f, 1f);
    }

    [Fact]
    public void The_banner_names_the_level_for_its_time_of_real_time_away_from_the_start_of_the_path()
    {
        using var s = Session();
        s.WaitForWindow<UIWMain>(15);
        // The banner may be inactive while the menu is up, so inactive objects are searched too;
        // if none is found yet, the search is repeated after the start.
        var banner = EngineObject.FindFirstObjectByType<LevelBanner>(includeInactive: true);
        double? startedAt = null;
        // Real time is noted because the banner's duration is measured on that clock, not on game
        // time.
        using var start = s.Game.OnRoundStarted.Subscribe(_ => startedAt = s.T.Engine.Clock.RealtimeSinceStartup);
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => startedAt is not null, 10));
        banner ??= EngineObject.FindFirstObjectByType<LevelBanner>()!;

        var level = Managers.Resolve<MWorld>()!.CurrentLevel.Value!;
        Assert.Equal($"LEVEL {s.Data.Level.Value + 1}", GameSession.TextAt(s.UI!.ResolveUIEntity<UIWGameplay>()!, "SafeArea/LevelBanner/Level/Text"));
        Assert.Equal(level.GameObject.Name, GameSession.TextAt(s.UI!.ResolveUIEntity<UIWGameplay>()!, "SafeArea/LevelBanner/Name/Text"));
        var startY = Camera.Main!.WorldToViewportPoint(level.LevelSpline!.EvaluatePosition(0f)).Y;
        // The banner takes the half of the screen that the path does not start in: a start at
        // height 0.8 puts it at the bottom, one at 0.3 does not.
        Assert.Equal(startY > 0.5f, banner.AtBottom);

        // Seeing the banner up first makes the wait below measure its going, not a banner that has
        // yet to appear.
        s.T.StepSeconds(0.5);
        Assert.True(banner.IsShowing);
        Assert.True(s.PlayUntil(() => !banner.IsShowing, 3));
        var shownFor = s.T.Engine.Clock.RealtimeSinceStartup - startedAt!.Value;
        Assert.InRange(shownFor, Round.Config.BannerSeconds - 0.05, Round.Config.BannerSeconds + 0.05);
    }

    /// <summary>
    /// The read-outs only watch: a lost and a won round keep every round signal and the round-end
    /// window on the very same frames whether they run or not.
    /// </summary>
    [Fact]
    public void Round_flow_keeps_its_frames_with_the_read_outs_on_or_off()
    {
        Assert.Equal(Timeline(readOuts: false), Timeline(readOuts: true));
    }

    private static List<string> Timeline(bool readOuts)
    {
        using var s = Session(seed: 11);
        s.WaitForWindow<UIWMain>(15);
        // The read-outs are switched off before any round is launched, so they miss both rounds
        // entirely.
        if (!readOuts)
        {
            // ReadOuts finds all its components before the loop starts, so switching one off
            // cannot hide the next from the search.
            foreach (var part in ReadOuts())
                part.GameObject.SetActive(false);
        }

        // Proves that the switch took effect; otherwise two runs with the read-outs on would
        // compare equal and show nothing.
        Assert.Equal(readOuts, Managers.Resolve<MRound>() is not null);
        var timeline = new List<string>();
        // Frame numbers are noted instead of seconds, so a shift of a single frame makes the two
        // timelines differ.
        void Note(string what) => timeline.Add($"{what} @{s.T.Engine.Clock.FrameCount}");
        var g = s.Game;
        using var a = g.OnRoundStarted.Subscribe(_ => Note("started"));
        using var b = g.NomlingReachedEnd.Subscribe(_ => Note("reached end"));
        using var c = g.AllNomlingsGone.Subscribe(_ => Note("all gone"));
        using var d = g.AllNomlingsMerged.Subscribe(_ => Note("all merged"));
        using var e = g.OnRoundFinished.Subscribe(won => Note($"finished {won}"));
        using var f = s.UI!.CurrentWindow.Where(w => w is UIWRoundEnd).Subscribe(_ => Note("round-end window"));

        // The idle round supplies the loss and the merging one the win. Both are asserted below,
        // since two timelines lacking an outcome could still be equal.
        s.PlayRound(BotMode.Idle);
        s.PlayRound(BotMode.Merge);
        Assert.Contains(timeline, l => l.StartsWith("finished False", StringComparison.Ordinal));
        Assert.Contains(timeline, l => l.StartsWith("finished True", StringComparison.Ordinal));
        return timeline;
    }

    /// <summary>Everything that reads the round out: the round watch and what it drives.</summary>
    private static IEnumerable<Component> ReadOuts() =>
        [EngineObject.FindFirstObjectByType<MRound>()!, EngineObject.FindFirstObjectByType<ESRoundWatch>()!, EngineObject.FindFirstObjectByType<ESPlaySounds>()!];

    /// <summary>
    /// For a banner of 1.5 seconds the rows fit a rise over 0.15 and a fall over the last 0.35:
    /// 0.075 / 0.15 = 0.5, and (1.5 - 1.325) / 0.35 = 0.5. A time before the start gives 0, not a
    /// negative alpha.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.0f, 0f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(0.15f, 1f)]
    [InlineData(1.0f, 1f)]
    [InlineData(1.325f, 0.5f)]
    [InlineData(1.5f, 0f)]
    public void Banner_fades_in_holds_and_fades_out(float t, float alpha) =>
        Assert.Equal(alpha, LevelBanner.Alpha(t, 1.5f), 0.001f);
}
