/*
 * Runs the player's game with warm-up rounds beside it and checks that neither disturbs the other.
 * One test plays the same two merge rounds in two data folders, once alone and once with warm-ups,
 * then compares the round results and the bytes of the files. The other freezes the menu's warm-up
 * at a chosen frame, leaves the menu or quits the engine, and checks that the round stops there. A
 * warm-up plays on its own thread, so the tests join that thread before they read its outcome.
 */
using Nomlings.Engine;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The window game's warm-up round beside the player's game: it plays, and the player's game cannot tell.</summary>
public sealed class WarmUpTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait on the warm-up's thread; a hang then fails an assertion instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan Ended = TimeSpan.FromSeconds(60);

    private readonly string _alone = Path.Combine(Path.GetTempPath(), "nomlings-warm-alone-" + Guid.NewGuid().ToString("N"));
    private readonly string _beside = Path.Combine(Path.GetTempPath(), "nomlings-warm-beside-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_players_rounds_and_files_come_out_byte_identical_with_warm_ups_beside_them()
    {
        var alone = PlayTwoRounds(_alone, warmUps: false);
        var beside = PlayTwoRounds(_beside, warmUps: true);

        Assert.Equal(alone.Rounds, beside.Rounds);
        Assert.NotEmpty(alone.Files);
        AssertSame(alone.Files, beside.Files);
    }

    [Theory]
    [InlineData("play is pressed")]
    [InlineData("the game quits")]
    public void The_menu_starts_a_warm_up_and_it_stops_before_its_next_frame_when(string end)
    {
        using var s = new GameSession();
        using var held = new SemaphoreSlim(0);
        using var atFrame = new SemaphoreSlim(0);
        const long HELD_AT = 10;
        // The callback blocks the warm-up inside frame 10: it first signals atFrame, then waits on
        // held. The round therefore cannot play to its end before the test has acted, and the
        // outcome does not depend on thread timing.
        using var warmUp = MenuWarmUp.Install(s.T.Engine, ContentPaths.DefaultRoot, frame =>
        {
            if (frame != HELD_AT)
                return;
            atFrame.Release();
            held.Wait();
        });
        // Installing starts nothing yet; the round exists only once the menu window has appeared.
        Assert.Null(warmUp.Round);

        var menu = s.WaitForWindow<UIWMain>();
        var round = warmUp.Round;
        Assert.NotNull(round);
        Assert.True(atFrame.Wait(Ended), "the warm-up reaches its held frame");

        if (end == "play is pressed")
        {
            s.Click(menu, AutoplayRunner.PLAY_BUTTON);
            Assert.True(s.PlayUntil(() => s.CurrentWindow is not UIWMain, 5), "the round starts");
            s.T.Step();
        }
        else
        {
            s.T.Engine.Quit();
        }

        // The release has to follow the click or the quit. The thread then wakes with the stop
        // already requested, so the frame count stays at 10 and the state is Stopped instead of
        // Played.
        held.Release();
        Assert.True(round.Join(Ended), "the warm-up's thread ends");
        Assert.Equal(WarmUpState.Stopped, round.State);
        Assert.Equal(HELD_AT, round.Frames);
        Assert.Null(round.Failure);
        Assert.Empty(round.Errors);
        s.AssertNoErrors();
    }

    /// <summary>Two rounds of the player's game with its files in <paramref name="folder"/>; with warm-ups, one played to its end in the menu and one running through the rounds.</summary>
    private static (IReadOnlyList<AutoplayRound> Rounds, SortedDictionary<string, byte[]> Files) PlayTwoRounds(string folder, bool warmUps)
    {
        using var s = new GameSession(dataFolder: folder);
        s.WaitForWindow<UIWMain>();
        if (warmUps)
        {
            // Taken before the warm-up starts, so the comparison after its end shows whether it
            // added, removed or changed a file of the player's.
            var before = FilesIn(folder);
            var inMenu = WarmUpRound.Start(ContentPaths.DefaultRoot);
            Assert.True(inMenu.Join(Ended), "the warm-up ends");
            Assert.Null(inMenu.Failure);
            Assert.Empty(inMenu.Errors);
            Assert.Equal(WarmUpState.Played, inMenu.State);
            // It played a whole round, and kept its analytics to itself.
            Assert.NotEmpty(inMenu.Ports!.Analytics.Sent);
            AssertSame(before, FilesIn(folder));
        }

        // Started before the rounds and joined after them, so it can overlap the player's play.
        var during = warmUps ? WarmUpRound.Start(ContentPaths.DefaultRoot) : null;
        var rounds = new[] { s.PlayRound(BotMode.Merge), s.PlayRound(BotMode.Merge) };
        if (during is not null)
        {
            Assert.True(during.Join(Ended), "the warm-up ends");
            Assert.Null(during.Failure);
            Assert.Empty(during.Errors);
        }

        s.AssertNoErrors();
        return (rounds, FilesIn(folder));
    }

    /// <summary>
    /// Keys are paths relative to the folder, so two runs in different folders compare equal. The
    /// ordinal sort fixes the key order, and a folder that does not exist counts as having no
    /// files.
    /// </summary>
    private static SortedDictionary<string, byte[]> FilesIn(string folder) =>
        new(Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes) : [], StringComparer.Ordinal);

    private static void AssertSame(SortedDictionary<string, byte[]> expected, SortedDictionary<string, byte[]> actual)
    {
        // Comparing the names first also guarantees that the lookup by name in the loop finds an
        // entry.
        Assert.Equal(expected.Keys, actual.Keys);
        foreach (var (name, bytes) in expected)
            Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), $"{name} differs");
    }

    public void Dispose()
    {
        foreach (var folder in (ReadOnlySpan<string>)[_alone, _beside])
        {
            // The menu test never passes these folders to a session, and deleting a missing folder
            // would throw.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
