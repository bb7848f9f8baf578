/*
 * Plays two whole rounds through a booted GameSession, with clicks and the autoplay bot, and
 * checks what each stage leaves in the windows, the clock and the stored data. In the first, the
 * tutorial freezes game time over one pair, that pair's merge lets time run again, the bot wins
 * and the menu moves on. In the second, nobody touches the Nomlings, so the path empties and the
 * level stays. The static helpers look up live entities on each call, so they need a session whose
 * windows are already up.
 */
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.UI;
using R3;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>Whole rounds as a player sees them: menu, play, the round, the round-end window and back.</summary>
public sealed class RoundFlowTests
{
    [Fact]
    public void Fresh_player_is_taught_the_merge_wins_level_1_and_the_menu_offers_level_2()
    {
        using var s = new GameSession();
        var clock = s.T.Engine.Clock;
        var menu = s.WaitForWindow<UIWMain>();
        Assert.Equal("LEVEL 1", LevelIndicator());
        // Subscribed before play is clicked, so that the comparison with [true] further down also
        // fails on a second or an early signal.
        var finished = new List<bool>();
        using var _ = s.Game.OnRoundFinished.Subscribe(finished.Add);

        // The new player watches until the game stops to show the first merge.
        s.Click(menu, AutoplayRunner.PLAY_BUTTON);
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay, 5), "play opens the gameplay window");
        var gameplay = (UIWGameplay)s.CurrentWindow!;
        Assert.True(s.PlayUntil(() => s.Tutorial.Shown, 30), "the tutorial finds a pair");
        Assert.Equal(0f, clock.TimeScale);
        Assert.False(s.Data.TutorCompleted.Value);
        // Ordered by OrderNumber, front first. FirstPair's indices and the walker below rely on
        // this order.
        var line = OnPath().OrderBy(static e => e.EComponent<CSplineFollower>()!.OrderNumber).ToList();
        // While the tutorial is shown only its pair can be dragged, so this filter finds the
        // chosen pair without asking the tutorial for it.
        var pair = line.Where(e => e.EComponent<CDraggableCharacter>()!.MainDraggable.Enabled).ToList();
        Assert.Equal(FirstPair(line.Select(ColourOf).ToList()), pair.Select(e => line.IndexOf(e)).ToList());

        // Game time stands still while the hand, on real time, fades in over the pair.
        var hand = GameSession.Child(gameplay.GameObject, "TutorialLayer/Hand").GetComponent<Image>()!;
        // Time and position are taken before the step and compared exactly afterwards, since a
        // time scale of 0 must not let even a fraction through.
        var frozenAt = clock.Time;
        var walker = line[0].Transform.Position;
        s.T.StepSeconds(0.6);
        Assert.True(hand.Color.A > 0.9f, $"the hand has faded in: alpha {hand.Color.A}");
        Assert.True(GameSession.Child(gameplay.GameObject, "SafeArea/Hint").ActiveSelf);
        Assert.Equal(frozenAt, clock.Time);
        Assert.Equal(walker, line[0].Transform.Position);

        // Only the pair answers the finger, so the bot's one gesture is the pair's merge.
        var mergedFromPair = 0;
        // Either Nomling of the pair may raise OnMerged, so both are counted into one number; the
        // merge must bring it to exactly 1.
        using var pairMerges = new CompositeDisposable();
        foreach (var e in pair)
            e.EComponent<CDraggableCharacter>()!.OnMerged.Subscribe(_ => mergedFromPair++).AddTo(pairMerges);
        // The bot stays out until here, because a merge any earlier would end the frozen state
        // that the checks above look at.
        s.Bot.Mode = BotMode.Merge;
        Assert.True(s.PlayUntil(() => !s.Tutorial.Shown, 10), "the pair's merge resumes the game");
        Assert.Equal(1, mergedFromPair);
        Assert.Equal(1f, clock.TimeScale);
        Assert.True(s.Data.TutorCompleted.Value);
        Assert.Equal(0f, hand.Color.A);
        Assert.False(GameSession.Child(gameplay.GameObject, "SafeArea/Hint").ActiveSelf);
        // The path is read afresh instead of reusing the list from before the merge, and dragging
        // must be open again to all on it.
        Assert.All(OnPath(), e => Assert.True(e.EComponent<CDraggableCharacter>()!.MainDraggable.Enabled));

        Assert.True(s.PlayUntil(() => finished.Count > 0, 60), "the bot clears the path");
        Assert.Equal([true], finished);
        // The stored level counts from zero, so 1 is shown as LEVEL 2. The round-end window still
        // names the level just played, LEVEL 1, although the stored value has already risen.
        Assert.Equal(1, s.Data.Level.Value);
        var roundEnd = s.WaitForWindow<UIWRoundEnd>();
        Assert.True(GameSession.Child(roundEnd.GameObject, "SafeArea/Card/Win").ActiveSelf);
        Assert.False(GameSession.Child(roundEnd.GameObject, "SafeArea/Card/Lose").ActiveSelf);
        Assert.Equal("LEVEL 1", GameSession.TextAt(roundEnd, "SafeArea/Card/Level/Text"));

        s.Bot.Mode = BotMode.Idle;
        s.Click(roundEnd, AutoplayRunner.CONTINUE_BUTTON);
        s.WaitForWindow<UIWMain>();
        Assert.Equal("LEVEL 2", LevelIndicator());
        s.AssertNoErrors();
    }

    [Fact]
    public void Idle_round_is_lost_once_the_path_has_emptied_and_the_level_stays()
    {
        // A player past the tutorial on the fifth level, who lets the Nomlings walk.
        using var s = new GameSession(frameSeconds: 1.0 / 30.0, preferences: p =>
        {
            // Without this the tutorial would stop game time until its pair is merged, and an idle
            // player would never lose.
            p.SetInt("TutorCompleted", 1);
            p.SetInt("Level", 4);
        });
        var menu = s.WaitForWindow<UIWMain>();
        Assert.Equal("LEVEL 5", LevelIndicator());
        var signals = new List<string>();
        var game = s.Game;
        // All three signals write into one list, so their order relative to each other can be
        // checked, not just their number.
        using var a = game.NomlingReachedEnd.Subscribe(_ => signals.Add("reached end"));
        using var b = game.AllNomlingsGone.Subscribe(_ => signals.Add("all gone"));
        using var c = game.OnRoundFinished.Subscribe(won => signals.Add(won ? "won" : "lost"));

        s.Click(menu, AutoplayRunner.PLAY_BUTTON);
        Assert.True(s.PlayUntil(() => signals.Contains("lost"), 90), "the round runs out");
        Assert.Equal("reached end", signals[0]);
        // Several Nomlings can reach the end, so those entries are left out; what remains must be
        // one "all gone" followed by one "lost".
        Assert.Equal(["all gone", "lost"], signals.Where(x => x != "reached end"));
        Assert.Empty(OnPath());
        Assert.Equal(4, s.Data.Level.Value);

        var roundEnd = s.WaitForWindow<UIWRoundEnd>();
        Assert.False(GameSession.Child(roundEnd.GameObject, "SafeArea/Card/Win").ActiveSelf);
        Assert.True(GameSession.Child(roundEnd.GameObject, "SafeArea/Card/Lose").ActiveSelf);
        Assert.Equal("LEVEL 5", GameSession.TextAt(roundEnd, "SafeArea/Card/Level/Text"));
        s.Click(roundEnd, AutoplayRunner.CONTINUE_BUTTON);
        s.WaitForWindow<UIWMain>();
        Assert.Equal("LEVEL 5", LevelIndicator());
        Assert.False(s.Tutorial.Shown);
        s.AssertNoErrors();
    }

    /// <summary>The first same-colour pair from the front whose second is not among the two latest spawned.</summary>
    private static List<int> FirstPair(List<int> colours)
    {
        // The first of the pair must stand in the three front places. The inner bound also guards
        // short lists: with three entries or fewer it never runs, so nothing is indexed. Colours
        // 2, 1, 2, 3, 3 give [0, 2], while the two 3s at the back are out of reach.
        for (var i = 0; i < 3; i++)
        {
            for (var j = i + 1; j < colours.Count - 2; j++)
            {
                if (colours[i] == colours[j])
                    return [i, j];
            }
        }

        return [];
    }

    private static string LevelIndicator() => GameSession.TextAt(UIM.ResolveUIEntity<UIPLevelIndicator>()!, "SafeArea/Level/Text");

    private static List<Entity> OnPath() => EntityComponent<CSplineFollower>.GetAllEntities();

    private static int ColourOf(Entity e) => e.EComponent<CNomlingID>()!.ColorID.Value;
}
