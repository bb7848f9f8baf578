/*
 * Drives whole game sessions through pausing, resuming, leaving, restarting and retrying, and
 * checks the clock, the windows, the saved counters and the analytics events. Most tests start
 * past the tutorial and use IntoRound to reach a running round, then send keys or clicks and step
 * frames until the expected window shows. The clock carries two separate stops, the Paused flag
 * and a time scale of 0 set by the tutorial, and several tests check that one does not disturb the
 * other.
 */
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The player's pause of a round, its window's four ways on, the keys, and Retry after a loss.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// The preference is set as the session is made, so the tutorial does not stop time in the
    /// middle of a test.
    /// </summary>
    private static GameSession PastTheTutorial(bool loadLevelInMenu = true) =>
        new(loadLevelInMenu: loadLevelInMenu, preferences: static p => p.SetInt("TutorCompleted", 1));

    /// <summary>From the menu into a round with a few Nomlings walking.</summary>
    private static void IntoRound(GameSession s, int walking = 3)
    {
        var menu = s.WaitForWindow<UIWMain>();
        s.Click(menu, AutoplayRunner.PLAY_BUTTON);
        // Waits for the fade as well as the walkers, so that the callers' next click or key does
        // not meet a screen that is still blocked.
        Assert.True(s.PlayUntil(() => s.Game.RoundInPlay && OnPath().Count >= walking && s.UI is { IsFadeBlocking: false }, 30), "the round runs");
        s.WaitForWindow<UIWGameplay>();
    }

    /// <summary>
    /// Copies the current followers into a new list, so a count or position taken from it belongs
    /// to that moment.
    /// </summary>
    private static List<Entity> OnPath() => [.. EntityComponent<CSplineFollower>.GetAllEntities()];

    private static MPause Pause => Managers.Resolve<MPause>()!;

    /// <summary>
    /// The press takes effect only when a frame runs, hence the step after it.
    /// </summary>
    private static void Key(GameSession s, Key key)
    {
        KeyboardInput.Of(s.T.Engine).Press(key);
        s.T.Step();
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("pause button")]
    [InlineData("focus lost")]
    [InlineData("minimised")]
    public void Each_way_of_pausing_stops_game_time_while_real_time_runs_and_resuming_goes_on_where_it_stopped(string how)
    {
        using var s = PastTheTutorial();
        IntoRound(s);
        var clock = s.T.Engine.Clock;
        var focus = ApplicationFocus.Of(s.T.Engine);
        switch (how)
        {
            case "escape": Key(s, Nomlings.Engine.Key.Escape); break;
            case "p": Key(s, Nomlings.Engine.Key.P); break;
            case "pause button": s.Click(((UIWGameplay)s.CurrentWindow!).PauseButton!); break;
            case "focus lost": focus.Focused.Value = false; s.T.Step(); break;
            case "minimised": focus.Minimised.Value = true; s.T.Step(); break;
        }

        var pauseWindow = s.WaitForWindow<UIWPause>();
        Assert.True(Pause.Paused.CurrentValue && clock.Paused);
        // The pause leaves TimeScale at 1 and works through the Paused flag alone. That is what
        // lets a resume restore whatever scale was there before.
        Assert.Equal(1f, clock.TimeScale);
        var time = clock.Time;
        var real = clock.RealtimeSinceStartup;
        // ToList evaluates the positions now. A lazy query would read them after the wait and
        // compare them with themselves.
        var walkers = OnPath().Select(static e => e.Transform.Position).ToList();
        var queued = Managers.Resolve<MNomlingSpawner>()!.QueuedCount;
        s.T.StepSeconds(5);
        Assert.Equal(time, clock.Time);
        // Real time is compared to three decimals because it is summed from many frame steps,
        // whereas stopped game time must be exactly equal.
        Assert.Equal(real + 5, clock.RealtimeSinceStartup, 3);
        Assert.Equal(walkers, OnPath().Select(static e => e.Transform.Position).ToList());
        Assert.Equal(queued, Managers.Resolve<MNomlingSpawner>()!.QueuedCount);

        // Focus coming back does not resume: the player does.
        focus.Focused.Value = true;
        focus.Minimised.Value = false;
        s.T.Step();
        Assert.True(Pause.Paused.CurrentValue);

        // The P case resumes by the same key, which shows that it toggles; the other cases resume
        // by the button.
        if (how == "p")
            Key(s, Nomlings.Engine.Key.P);
        else
            s.Click(pauseWindow, "ResumeButton");
        s.WaitForWindow<UIWGameplay>();
        Assert.False(clock.Paused);
        s.T.StepSeconds(1);
        // One second was stepped, and 0.9 leaves room for the frames around the resume.
        Assert.True(clock.Time > time + 0.9, "game time runs again");
        Assert.True(s.Game.RoundInPlay);
        s.AssertNoErrors();
    }

    /// <summary>
    /// Escape must do nothing in the menu or at the round's end, yet toggle the pause in play. The
    /// same idle round is first held for 120 paused seconds without a result, then lost within a
    /// limit of 120 once it is resumed.
    /// </summary>
    [Fact]
    public void The_menu_and_the_round_end_ignore_escape_and_no_round_is_decided_while_paused()
    {
        using var s = PastTheTutorial();
        s.WaitForWindow<UIWMain>();
        Key(s, Nomlings.Engine.Key.Escape);
        // Several frames, so that a window opened late by the key would still be caught.
        s.T.Step(5);
        Assert.IsType<UIWMain>(s.CurrentWindow);
        Assert.False(s.T.Engine.Clock.Paused);

        IntoRound(s);
        var finished = new List<bool>();
        using var _ = s.Game.OnRoundFinished.Subscribe(finished.Add);
        Key(s, Nomlings.Engine.Key.Escape);
        s.WaitForWindow<UIWPause>();
        s.T.StepSeconds(120);
        Assert.Empty(finished);

        Key(s, Nomlings.Engine.Key.Escape);
        Assert.True(s.PlayUntil(() => finished.Count > 0, 120), "the idle round is lost once time runs");
        s.WaitForWindow<UIWRoundEnd>();
        Key(s, Nomlings.Engine.Key.Escape);
        s.T.Step(5);
        Assert.IsType<UIWRoundEnd>(s.CurrentWindow);
        Assert.False(s.T.Engine.Clock.Paused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Main_menu_reports_the_round_as_left_and_counts_it_as_neither_win_nor_loss(bool loadLevelInMenu)
    {
        using var s = PastTheTutorial(loadLevelInMenu);
        var clock = s.T.Engine.Clock;
        var startedAt = 0.0;
        s.WaitForWindow<UIWMain>();
        // Subscribed before IntoRound, since the round starts in there and the start time would
        // otherwise be missed.
        using var started = s.Game.OnRoundStarted.Subscribe(_ => startedAt = clock.Time);
        IntoRound(s);
        // Joins the progress values into one string, so a single comparison covers them all and a
        // failure shows which one moved.
        string Counters() => $"level {s.Data.Level.Value} rounds {s.Data.RoundsPlayed.Value} wins {s.Data.WinsInARow.Value} loses {s.Data.LosesInARow.Value} diff {s.Data.CurrentDifficulty.Value} games {s.Data.GamesPlayed.Value}";
        // Read with the round already running, so only what leaving it changes can make a
        // difference.
        var before = Counters();
        var finished = new List<bool>();
        using var _ = s.Game.OnRoundFinished.Subscribe(finished.Add);
        s.T.StepSeconds(3);

        Key(s, Nomlings.Engine.Key.Escape);
        // Taken right after the key's frame, when game time has already stopped.
        var pausedAt = clock.Time;
        var window = s.WaitForWindow<UIWPause>();
        s.T.StepSeconds(5);
        s.Click(window, "MenuButton");
        s.WaitForWindow<UIWMain>();

        // The round's time is game time: the pause is not in it.
        var last = s.Ports.Analytics.Sent.Last();
        Assert.Equal("level_finish", last.Name);
        Assert.Equal("leaveToMenu", last["result"]);
        // The cast drops the fraction: started at 2.0 and paused at 9.5 gives 7. Had the five
        // paused seconds counted, the event would report 12.
        Assert.Equal((int)(pausedAt - startedAt), last["time"]);
        // Leaving sends level_finish to analytics but must not raise OnRoundFinished, the signal
        // of a decided round.
        Assert.Empty(finished);
        Assert.Equal(before, Counters());
        Assert.False(s.Game.RoundInPlay);
        Assert.False(s.T.Engine.Clock.Paused);
        Assert.Empty(OnPath());

        // The next round is an ordinary one.
        var round = s.PlayRound(BotMode.Merge);
        Assert.True(round.Won, round.ToString());
        s.AssertNoErrors();
    }

    [Fact]
    public void Restart_plays_the_same_level_again_from_its_start()
    {
        using var s = PastTheTutorial();
        // Four walkers here against at most two after the restart: the gap is what shows that the
        // path was cleared and not carried over.
        IntoRound(s, walking: 4);
        var name = s.Ports.Analytics.Sent.Last(e => e.Name == "level_start")["level_name"];
        var rounds = s.Data.RoundsPlayed.Value;
        var level = s.Data.Level.Value;

        Key(s, Nomlings.Engine.Key.P);
        s.Click(s.WaitForWindow<UIWPause>(), "RestartButton");
        s.WaitForWindow<UIWGameplay>();
        Assert.True(s.PlayUntil(() => s.Game.RoundInPlay && OnPath().Count > 0, 10));

        Assert.True(OnPath().Count <= 2, "the path starts over");
        // Reduces an event to its name and result. One with no result keeps the space after its
        // name, hence "level_start " in the expected list.
        var events = s.Ports.Analytics.Sent.Select(static e => $"{e.Name} {e.Parameters.FirstOrDefault(p => p.Key == "result").Value}").ToList();
        Assert.Equal(["level_start ", "level_finish leaveToMenu", "level_start "], events);
        Assert.Equal(name, s.Ports.Analytics.Sent.Last()["level_name"]);
        // A restart is neither a played round nor a step to another level, so both values stay as
        // they were before the pause.
        Assert.Equal((rounds, level), (s.Data.RoundsPlayed.Value, s.Data.Level.Value));
        Assert.False(s.T.Engine.Clock.Paused);
        var finished = new List<bool>();
        using var _ = s.Game.OnRoundFinished.Subscribe(finished.Add);
        s.Bot.Mode = BotMode.Merge;
        Assert.True(s.PlayUntil(() => finished.Count > 0, 120), "the replayed round plays out");
        // Exactly one result, a win: the abandoned first attempt must not report one later.
        Assert.Equal([true], finished);
        s.AssertNoErrors();
    }

    /// <summary>
    /// Two stops overlap here. The tutorial holds the time scale at 0 and the pause sets its own
    /// flag on top, so a resume may clear only the flag.
    /// </summary>
    [Fact]
    public void Pausing_during_the_tutorial_keeps_the_tutorial_stopped_after_the_resume()
    {
        using var s = new GameSession();
        var menu = s.WaitForWindow<UIWMain>();
        s.Click(menu, AutoplayRunner.PLAY_BUTTON);
        Assert.True(s.PlayUntil(() => s.Tutorial.Shown, 30), "the tutorial finds a pair");
        var clock = s.T.Engine.Clock;

        Key(s, Nomlings.Engine.Key.Escape);
        s.WaitForWindow<UIWPause>();
        Assert.Equal((0f, true), (clock.TimeScale, clock.Paused));
        Key(s, Nomlings.Engine.Key.Escape);
        s.WaitForWindow<UIWGameplay>();
        var time = clock.Time;
        s.T.StepSeconds(1);
        // Not paused any more, yet the scale is still 0 and a stepped second adds no game time.
        Assert.Equal((0f, false, time), (clock.TimeScale, clock.Paused, clock.Time));
        Assert.True(s.Tutorial.Shown);

        // The lesson's merge still resumes the game.
        s.Bot.Mode = BotMode.Merge;
        Assert.True(s.PlayUntil(() => !s.Tutorial.Shown, 10));
        // The effective scale is checked because it is 1 only when neither the tutorial nor a
        // pause holds time.
        Assert.Equal(1f, clock.EffectiveTimeScale);
    }

    [Fact]
    public void Leaving_for_the_menu_during_the_tutorial_lets_time_run_and_shows_the_lesson_next_round()
    {
        using var s = new GameSession();
        s.Click(s.WaitForWindow<UIWMain>(), AutoplayRunner.PLAY_BUTTON);
        Assert.True(s.PlayUntil(() => s.Tutorial.Shown, 30));
        Key(s, Nomlings.Engine.Key.Escape);
        s.Click(s.WaitForWindow<UIWPause>(), "MenuButton");
        s.WaitForWindow<UIWMain>();
        // Leaving has to lift both stops, the pause and the tutorial's zero scale, or the menu
        // would stand still.
        Assert.Equal(1f, s.T.Engine.Clock.EffectiveTimeScale);
        Assert.False(s.Tutorial.Shown);
        // The lesson was left before its merge, so it is not saved as done and the next round
        // shows it again.
        Assert.False(s.Data.TutorCompleted.Value);

        s.Click(s.WaitForWindow<UIWMain>(), AutoplayRunner.PLAY_BUTTON);
        Assert.True(s.PlayUntil(() => s.Tutorial.Shown, 30), "the lesson comes again");
        s.AssertNoErrors();
    }

    [Fact]
    public void Retry_after_a_loss_plays_the_same_level_and_the_loss_counts_once()
    {
        using var s = PastTheTutorial();
        IntoRound(s);
        var finished = new List<bool>();
        using var _ = s.Game.OnRoundFinished.Subscribe(finished.Add);
        Assert.True(s.PlayUntil(() => finished.Count > 0, 120), "the idle round is lost");
        var lost = s.WaitForWindow<UIWRoundEnd>();
        var name = s.Ports.Analytics.Sent.Last()["level_name"];
        // Read after the loss has been counted. Equal values after the retry therefore mean that
        // it was not counted a second time and that the level did not move.
        var counters = (s.Data.RoundsPlayed.Value, s.Data.LosesInARow.Value, s.Data.Level.Value);

        s.Click(lost, "RetryButton");
        s.WaitForWindow<UIWGameplay>();
        Assert.True(s.PlayUntil(() => s.Game.RoundInPlay, 10));
        Assert.Equal("level_start", s.Ports.Analytics.Sent.Last().Name);
        Assert.Equal(name, s.Ports.Analytics.Sent.Last()["level_name"]);
        Assert.Equal(counters, (s.Data.RoundsPlayed.Value, s.Data.LosesInARow.Value, s.Data.Level.Value));
        s.AssertNoErrors();
    }

    /// <summary>
    /// Walks the keyboard path without a mouse: Enter starts the round, Escape pauses, Space
    /// resumes. The sound is compared with its starting value, so the test does not depend on the
    /// default.
    /// </summary>
    [Fact]
    public void Enter_and_space_press_the_default_button_and_m_switches_the_sound()
    {
        using var s = PastTheTutorial();
        s.WaitForWindow<UIWMain>();
        Key(s, Nomlings.Engine.Key.Enter);
        Assert.True(s.PlayUntil(() => s.Game.RoundInPlay, 10), "enter presses PLAY");
        s.WaitForWindow<UIWGameplay>();

        Key(s, Nomlings.Engine.Key.Escape);
        s.WaitForWindow<UIWPause>();
        Key(s, Nomlings.Engine.Key.Space);
        s.WaitForWindow<UIWGameplay>();
        Assert.False(s.T.Engine.Clock.Paused);

        // Alt+Enter is the window's fullscreen key, not a button press.
        KeyboardInput.Of(s.T.Engine).Press(Nomlings.Engine.Key.Enter, KeyModifiers.Alt);
        // If Alt+Enter were taken for a plain Enter, a button press would have three frames to
        // change the window.
        s.T.Step(3);
        Assert.IsType<UIWGameplay>(s.CurrentWindow);

        var sound = s.Data.SoundEnabled.Value;
        Key(s, Nomlings.Engine.Key.M);
        Assert.Equal(!sound, s.Data.SoundEnabled.Value);
        Key(s, Nomlings.Engine.Key.M);
        Assert.Equal(sound, s.Data.SoundEnabled.Value);
    }
}
