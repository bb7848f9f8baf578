/*
 * Plays a new player's first round with the bot merging from the moment gameplay opens, tutorial
 * included, and expects one single win.
 */
using Tandelo.Bot;
using Tandelo.UI;
using Tandelo.AppManagers;
using R3;

namespace Nomlings.Tests.EndToEnd;

public sealed class RoundTests
{
    [Fact]
    public void Probe_round()
    {
        using var s = new GameSession();
        Assert.True(s.WaitForWindow<UIWMain>(15));
        var finished = new List<bool>();
        s.Game.OnRoundFinished.Subscribe(finished.Add);
        s.Click(s.PlayButton());
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay, 5), "gameplay opens");
        s.Bot.Mode = BotMode.Merge;
        var ok = s.PlayUntil(() => finished.Count > 0, 120);
        // Collected before the assertion so that a round that never finishes explains itself;
        // errors come before warnings, ten messages at most.
        var errors = string.Join("\n", s.T.Errors.Concat(s.T.Warnings).Take(10));
        Assert.True(ok, $"round finished; time scale {s.T.Engine.Clock.TimeScale}; tutor {s.Data.TutorCompleted.Value}; gestures {s.Bot.GesturesStarted}/{s.Bot.GesturesLinedUp}\n{errors}");
        Assert.Equal([true], finished);
    }
}
