using Nomlings.Engine;
using Tandelo.Bot;

namespace Nomlings.Tests.Game.Play;

/// <summary>The bot plays through the pointer, with the camera at the game's slant over a walking line.</summary>
public sealed class NomlingBotTests : IDisposable
{
    private readonly PlayScene _s = new(tilt: 55f, frameSeconds: 1.0 / 60.0, withLooks: true);

    public void Dispose() => _s.Dispose();

    /// <summary>A line of four walking Nomlings, two pairs, the front one 14 units from the end.</summary>
    private Nomling[] Line()
    {
        _s.StartRound();
        return [_s.OnPath(0, 12f, 1.5f), _s.OnPath(1, 9f, 1.5f), _s.OnPath(0, 6f, 1.5f), _s.OnPath(1, 3f, 1.5f)];
    }

    private void Play(NomlingBot bot, double seconds)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            bot.PlayStep();
            _s.T.Step();
        }
    }

    [Fact]
    public void Merging_bot_pairs_the_colours_with_pointer_gestures_and_clears_the_path()
    {
        var line = Line();
        var bot = new NomlingBot(_s.T.Engine);

        Play(bot, 6);

        Assert.All(line, n => Assert.False(n.IsOut));
        // Each merge checks a second later: two quick merges may both find the path empty (the round takes the first).
        Assert.InRange(_s.AllMerged, 1, 2);
        Assert.Equal(0, _s.ReachedEnd);
        Assert.Equal(2, bot.GesturesLinedUp);
        Assert.Equal(0, bot.GesturesAbandoned);
        Assert.False(_s.Pointer.IsPointerDown);
        _s.T.AssertNoErrors();
    }

    [Fact]
    public void Merging_bot_waits_while_no_pair_is_on_the_path()
    {
        _s.StartRound();
        var lone = new[] { _s.OnPath(0, 12f, 1.5f), _s.OnPath(1, 9f, 1.5f) };
        var bot = new NomlingBot(_s.T.Engine);

        Play(bot, 1);
        Assert.Equal(0, bot.GesturesStarted);

        var partner = _s.OnPath(1, 2f, 1.5f);
        Play(bot, 2);
        Assert.Equal(1, bot.GesturesLinedUp);
        Assert.False(lone[1].IsOut || partner.IsOut);
        Assert.True(lone[0].IsOut);
    }

    [Fact]
    public void Idle_bot_touches_nothing_and_the_line_reaches_the_end()
    {
        var line = Line();
        var bot = new NomlingBot(_s.T.Engine, BotMode.Idle);
        var pressed = false;
        for (var i = 0; i < 60 * 12; i++)
        {
            bot.PlayStep();
            _s.T.Step();
            pressed |= _s.Pointer.IsPointerDown;
        }

        Assert.False(pressed);
        Assert.Equal(0, bot.GesturesStarted);
        Assert.Equal(0, _s.AllMerged);
        Assert.Equal(4, _s.ReachedEnd);
        Assert.Equal(1, _s.AllGone);
        Assert.All(line, n => Assert.False(n.IsOut));
    }
}
