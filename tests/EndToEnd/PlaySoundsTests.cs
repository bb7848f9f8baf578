/*
 * Plays rounds on the real scene and checks which one-shot clips reach the effect source, using
 * ports that record audio calls and vibration pulses. Session fixes the sound setting before the
 * start, and Played reads the whole clip history of the session so far. Tests that care about one
 * action therefore count the history first and look only at what was added.
 */
using Nomlings.Engine;
using Pallakit.Core.ECS;
using Pallakit.Core.ManagersCore;
using R3;
using Tandelo.AppManagers;
using Tandelo.Audio;
using Tandelo.Bot;
using Tandelo.Components;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>The sounds of play on the real scene, as the effect source hears them.</summary>
public sealed class PlaySoundsTests
{
    /// <summary>
    /// The click is left out on purpose: it belongs to the buttons, and tests treat it apart from
    /// these.
    /// </summary>
    private static readonly string[] OfPlay = [GameClips.PICK_UP, GameClips.MERGE_POP, GameClips.BUMP, GameClips.WARNING];

    private static GameSession Session(bool sound) => new(preferences: p =>
    {
        p.SetInt("TutorCompleted", 1);
        p.SetInt("SoundEnabled", sound ? 1 : 0);
        p.SetInt("VibrationEnabled", 1);
    });

    /// <summary>The clip names played as one-shots on the effect source (the second source the sound manager made).</summary>
    private static List<string> Played(GameSession s) =>
        [.. s.Ports.Audio.Sources[1].CallsOf(AudioAction.PlayOneShot).Select(c => c.Clip!.Name)];

    [Fact]
    public void A_won_round_picks_up_and_pops_once_per_merge_and_only_the_click_plays_outside_play()
    {
        using var s = Session(sound: true);
        s.WaitForWindow<UIWMain>(15);
        var round = s.PlayRound(BotMode.Merge);

        var played = Played(s);
        Assert.True(round.Won);
        Assert.Equal(round.Merges, played.Count(n => n == GameClips.MERGE_POP));
        // A merge takes at least one pick-up, and up to 20 more may end without a merge. With 8
        // merges, 8 to 28 pick-ups pass.
        Assert.InRange(played.Count(n => n == GameClips.PICK_UP), round.Merges, round.Merges + 20);
        Assert.All(played, n => Assert.True(n == GameClips.CLICK || OfPlay.Contains(n), n));
        Assert.Contains(GameClips.CLICK, played);
    }

    [Fact]
    public void A_drop_that_merges_nothing_bumps_and_the_danger_warns_once_with_the_warning_vibration()
    {
        using var s = Session(sound: true);
        s.WaitForWindow<UIWMain>(15);
        // Not awaited, because the round only advances while PlayUntil below runs frames.
        s.Game.LaunchRound().Forget();
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWGameplay && EntityComponent<CDraggableCharacter>.GetAllEntities().Count >= 2, 20));

        // Picked up and let go where it stands: nothing to merge with.
        var first = EntityComponent<CDraggableCharacter>.GetAllEntities()[0].EComponent<CDraggableCharacter>()!.MainDraggable;
        var before = Played(s).Count;
        // A frame follows each half of the drag, so the pick-up and the drop are handled apart and
        // their order can be checked.
        first.OnBeginDragCommand.OnNext(new PointerEventData());
        s.T.Step();
        first.OnEndDragCommand.OnNext(new PointerEventData());
        s.T.Step();
        Assert.Equal([GameClips.PICK_UP, GameClips.BUMP], Played(s).Skip(before));

        // The warning's pulse comes within the danger's start, before this listener hears of it.
        var pulsesBefore = 0;
        var pulsedAtDanger = new List<bool>();
        using var danger = Managers.Resolve<MRound>()!.DangerStarted.Subscribe(_ => pulsedAtDanger.Add(s.Ports.Haptics.Pulses.Count > pulsesBefore));
        var reached = false;
        using var end = s.Game.NomlingReachedEnd.Subscribe(_ => reached = true);
        // The condition takes a fresh pulse count whenever it is evaluated. If it last read 1 and
        // the warning makes it 2, the listener finds 2 > 1 and notes true.
        Assert.True(s.PlayUntil(() =>
        {
            pulsesBefore = s.Ports.Haptics.Pulses.Count;
            return reached;
        }, 120));
        Assert.True(s.PlayUntil(() => s.CurrentWindow is UIWRoundEnd, 60));
        Assert.Single(Played(s), n => n == GameClips.WARNING);
        Assert.Equal([true], pulsedAtDanger);
    }

    [Fact]
    public void With_sound_off_no_sound_of_play_is_heard()
    {
        using var s = Session(sound: false);
        s.WaitForWindow<UIWMain>(15);
        s.PlayRound(BotMode.Merge);
        // The idle round is needed too, since a lost round is where the warning would sound.
        s.PlayRound(BotMode.Idle);
        Assert.DoesNotContain(Played(s), n => OfPlay.Contains(n));
    }
}
