/*
 * Runs ESTutorial against a line of Nomlings spelled out as colour letters and checks when it
 * freezes the game to teach a merge. StartSystem must come first, since it sets the stored
 * completion flag, adds the system and opens the gameplay window. Spawn then fills the shared
 * _line list, and StartRound raises the round event that sets off the search for a pair. Tests
 * judge the result by Time.TimeScale, by which positions can be dragged, and by the hint and the
 * stored flag.
 */
using Nomlings.Engine;
using Pallakit.Core.ECS;
using R3;
using Tandelo.Components;
using Tandelo.Systems;
using Tandelo.Templates;
using Tandelo.UI;
using static Nomlings.Tests.Game.ScreenTests.ScreensFixture;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class TutorialTests : IDisposable
{
    private readonly ScreensFixture _f;
    private readonly List<Entity> _line = [];
    private readonly Template _nomling = NomlingTemplate.Create();
    private ESTutorial _tutorial = null!;

    public TutorialTests() => _f = new ScreensFixture();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The flag is written before ESTutorial is added, so a tutorial that is already complete is
    /// seen by the system from its first step.
    /// </summary>
    private void StartSystem(bool completed = false)
    {
        _f.Data.TutorCompleted.Value = completed;
        _tutorial = _f.Add<ESTutorial>();
        _f.Open<UIWGameplay>();
        _f.T.Step();
    }

    /// <summary>Spawns Nomlings behind the line, one colour letter each, and lets them register.</summary>
    private void Spawn(string colors)
    {
        foreach (var c in colors)
        {
            // OrderNumber takes the list's count before the entity is added, so positions start at
            // 0 and carry on over later Spawn calls. The colour is the letter's distance from 'A':
            // "ABA" gives IDs 0, 1, 0.
            var entity = EngineObject.Instantiate(_nomling).GetComponent<Entity>()!;
            entity.EComponent<CSplineFollower>()!.OrderNumber = _line.Count;
            entity.EComponent<CNomlingID>()!.ColorID.Value = c - 'A';
            _line.Add(entity);
        }

        _f.T.Step();
    }

    private void StartRound()
    {
        _f.Game.OnRoundStarted.OnNext(Unit.Default);
        _f.T.Step();
    }

    private static CDraggableCharacter Drag(Entity e) => e.EComponent<CDraggableCharacter>()!;

    /// <summary>Positions whose dragging is on, as "0,2" (every position while the game runs).</summary>
    private string Draggable() => string.Join(",", _line.Select((e, i) => (e, i)).Where(x => Drag(x.e).MainDraggable.Enabled).Select(x => x.i));

    private string All => string.Join(",", _line.Select((_, i) => i));

    private bool HintShown => Part(_f.Get<UIWGameplay>(), "SafeArea/Hint").ActiveSelf;

    /// <summary>
    /// In "ABACD" the newest two are positions 3 and 4, so the A at 2 still counts and the pair is
    /// 0,2. In "ABCDA" the matching A is itself at 4, so there is no pair: time keeps running and
    /// the whole line stays draggable.
    /// </summary>
    [Theory]
    [InlineData("ABACD", "0,2")]
    [InlineData("ABCABC", "0,3")]
    [InlineData("ABCDA", null)]
    public void The_pair_is_the_first_front_nomling_with_a_match_short_of_the_newest_two(string colors, string? pair)
    {
        StartSystem();
        Spawn(colors);

        StartRound();

        Assert.Equal(pair is null ? 1f : 0f, Time.TimeScale);
        Assert.Equal(pair ?? All, Draggable());
        Assert.Equal(pair is not null, HintShown);
        Assert.Equal(pair is not null, _f.Get<UIWGameplay>().TutorRunning);
    }

    [Fact]
    public void A_line_without_a_pair_keeps_searching_until_later_spawns_make_one()
    {
        StartSystem();
        Spawn("ABCDA");
        StartRound();
        // The line is now ABCDAB. The newest two are 4 and 5, which still rules out both the
        // second A and the second B. The E spawned next moves that window to 5 and 6 and frees the
        // A at 4.
        Spawn("B");
        _f.T.Step();
        Assert.Equal(1f, Time.TimeScale);

        Spawn("E");
        _f.T.Step();

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("0,4", Draggable());
    }

    [Fact]
    public void The_pause_waits_while_the_player_holds_a_nomling()
    {
        StartSystem();
        Spawn("ABACD");
        // Position 3 is not part of the pair 0,2, yet holding it is enough to delay the pause. The
        // search goes on by itself after the release, without a new round event.
        Drag(_line[3]).BeingDragged.Value = true;

        StartRound();
        Assert.Equal(1f, Time.TimeScale);

        Drag(_line[3]).BeingDragged.Value = false;
        _f.T.Step();
        Assert.Equal("0,2", Draggable());
    }

    [Theory]
    [InlineData(0)] // first dropped onto second
    [InlineData(2)] // second dropped onto first
    public void The_pairs_merge_resumes_the_game_gives_the_others_their_dragging_back_and_stores_completion(int dropped)
    {
        StartSystem();
        Spawn("ABACD");
        StartRound();

        Drag(_line[dropped]).OnMerged.OnNext(Unit.Default);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(All, Draggable());
        Assert.All(_line, e => Assert.NotEmpty(Drag(e).MainDraggable.TriggerCaller.Trigger.Entries));
        Assert.True(_f.Data.TutorCompleted.Value);
        Assert.Equal(1, _f.Ports.Preferences.GetInt("TutorCompleted"));
        Assert.False(HintShown);
        Assert.False(_f.Get<UIWGameplay>().TutorRunning);
        Assert.False(_tutorial.Shown);

        // No entity was removed, so the line still holds the pair 0,2. Only the stored completion
        // keeps this second round from pausing.
        StartRound(); // never again
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_nomling_merged_into_during_the_pause_is_enabled_for_its_next_spawn_but_not_draggable_now()
    {
        StartSystem();
        Spawn("ABACDA");
        StartRound();
        Assert.Equal("0,2", Draggable());

        // First dropped onto the other A further back instead of onto second.
        _line[5].EComponent<CSplineFollower>()!.Merged.OnNext(Unit.Default);
        Drag(_line[0]).OnMerged.OnNext(Unit.Default);

        Assert.Equal(1f, Time.TimeScale);
        // Enabled is back on, but the trigger entries that start a drag are missing because this
        // Nomling reported Merged during the pause. Position 4 did not, so it gets its entries
        // back.
        Assert.True(Drag(_line[5]).MainDraggable.Enabled);
        Assert.Empty(Drag(_line[5]).MainDraggable.TriggerCaller.Trigger.Entries);
        Assert.NotEmpty(Drag(_line[4]).MainDraggable.TriggerCaller.Trigger.Entries);
    }

    [Theory]
    [InlineData(false)] // a merge while searching
    [InlineData(true)] // already completed at start
    public void A_completed_tutorial_never_pauses(bool completedAtStart)
    {
        StartSystem(completedAtStart);
        Spawn("ABC");
        StartRound();
        if (!completedAtStart)
        {
            Drag(_line[1]).OnMerged.OnNext(Unit.Default);
            Assert.True(_f.Data.TutorCompleted.Value);
        }

        // The line becomes ABCABCD, where 0 and 3 would be a valid pair. Running time therefore
        // shows the effect of completion and not the lack of a match.
        Spawn("ABCD");
        StartRound();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(All, Draggable());
        Assert.False(HintShown);
    }
}
