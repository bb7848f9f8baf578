/*
 * Checks the analytics events sent around a round: its start, its finish and leaving for the menu.
 * A test calls Start, loads a level and raises round signals through the fixture; the manager
 * turns these into events, which the recording sink keeps. Last and Values then read the newest
 * event, whose values are compared in the order they were sent.
 */
using Nomlings.Engine;
using Tandelo.Analytics;
using Tandelo.AppManagers;

namespace Nomlings.Tests.Game.Feedback;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Common to both events: level_finish sends these six first and then adds result and time.
    /// </summary>
    private static readonly string[] StartKeys = ["level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random"];

    private readonly FeedbackFixture _f = new(levelCount: 3);

    public void Dispose() => _f.Dispose();

    private RecordingAnalyticsSink Sink => _f.W.Ports.Analytics;

    private MAnalytics Start()
    {
        _f.Start();
        return _f.Add<MAnalytics>();
    }

    private AnalyticsEvent Last => Sink.Sent[^1];

    private static object?[] Values(AnalyticsEvent e) => e.Parameters.Select(p => p.Value).ToArray();

    [Fact]
    public void A_new_players_first_lost_round_and_its_retry_report_every_parameter_in_order()
    {
        Start();
        _f.W.Load(0);
        _f.RoundStarted();

        Assert.Equal("level_start", Last.Name);
        Assert.Equal(StartKeys, Last.Keys);
        // Counter 0 is reported as level number 1 but as loop 0; level_count is 1 because starting
        // the round has already counted this game.
        Assert.Equal([1, "L0", 1, 0, 0, false], Values(Last));
        Assert.Equal(1, _f.Data.GamesPlayed.Value);

        // Reported as 12 below: the time is cut to whole seconds, not rounded.
        _f.T.StepSeconds(12.9);
        _f.RoundFinished(false);

        Assert.Equal("level_finish", Last.Name);
        Assert.Equal([.. StartKeys, "result", "time"], Last.Keys);
        Assert.Equal([1, "L0", 1, 0, 0, false, "lose", 12], Values(Last));

        // The counter did not advance after the loss: the same level again, one more game.
        _f.W.Load(0, difficulty: 2);
        _f.RoundStarted();
        Assert.Equal([1, "L0", 2, 2, 0, false], Values(Last));

        Assert.Equal(3, Sink.SendCount);
        Assert.Empty(Sink.Pending);
    }

    [Fact]
    public void Past_the_end_of_a_random_list_the_drawn_level_is_reported_while_the_loop_counts_on()
    {
        Start();
        // Counter 7 lies past the three levels, so the level is drawn. The expected number and
        // name come from the loaded record because the draw isn't known in advance, while
        // level_loop stays 7.
        var record = _f.W.Load(7);
        _f.RoundStarted();
        _f.RoundFinished(true);

        Assert.Equal([record.LevelNumber, record.LevelName, 1, 0, 7, true, "win", 0], Values(Last));
        Assert.InRange((int)Last["level_number"]!, 1, 3);
    }

    [Fact]
    public void Leaving_for_the_menu_reports_the_round_without_counting_a_game()
    {
        var analytics = Start();
        _f.W.Load(1);
        _f.RoundStarted();
        _f.T.StepSeconds(3.5);

        analytics.TrackLeaveToMenu();

        Assert.Equal([2, "L1", 1, 0, 1, false, "leaveToMenu", 3], Values(Last));
        // This is the 1 counted when the round started; leaving adds nothing.
        Assert.Equal(1, _f.Data.GamesPlayed.Value);
    }

    [Fact]
    public void Every_event_is_mirrored_into_the_log_unless_switched_off()
    {
        Start();
        _f.W.Load(0);
        // Clears earlier lines so the list holds just the two events. No frame passes between
        // start and finish, hence time = 0.
        _f.T.Log.Clear();

        _f.RoundStarted();
        _f.RoundFinished(true);

        Assert.Equal(
            [
                "[Analytics]: level_start",
                "\t level_number = 1", "\t level_name = L0", "\t level_count = 1", "\t level_diff = 0", "\t level_loop = 0", "\t level_random = False",
                "[Analytics]: level_finish",
                "\t level_number = 1", "\t level_name = L0", "\t level_count = 1", "\t level_diff = 0", "\t level_loop = 0", "\t level_random = False",
                "\t result = win", "\t time = 0",
            ],
            _f.T.Infos);

        AnalyticsHelper.Track.LogToConsole = false;
        _f.T.Log.Clear();
        _f.RoundStarted();
        Assert.Empty(_f.T.Infos);
        // The third event still reaches the sink; only its log lines are gone.
        Assert.Equal(3, Sink.Sent.Count);
    }

    [Fact]
    public void An_unknown_result_is_refused_by_name()
    {
        // A cast lets any integer into an enum, so a value outside the named results can reach the
        // method.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsHelper.Track.LevelFinish(1, "L0", 1, 0, 0, false, (RoundResults)7, 0));
        Assert.Equal("result", e.ParamName);
    }
}
