/*
 * Checks the full-screen fade overlay of the UI manager: how its cover changes over game time,
 * when it stops touches, and when the returned tasks complete. Cover is the alpha of the
 * CanvasGroup on FadeImage, colour belongs to the Image beside it, and blocking is tested with a
 * raycast at the screen centre. Tests start a fade, step a known time and compare the alpha with
 * the share of the duration that has passed.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.UI;
using static Nomlings.Tests.Framework.UI.Screens;

namespace Nomlings.Tests.Framework.UI;

public sealed class UIFadeTests : IDisposable
{
    /// <summary>
    /// Short frames allow checks in mid-fade: a 0.5 s fade moves the alpha by 0.04 per frame.
    /// </summary>
    private readonly TestHost _t = new(frameSeconds: 0.02);

    public void Dispose() => _t.Dispose();

    private UIManager Ui(bool startFaded = false) => Boot([Entry(Of<WinA>(), true)], startFaded);

    private static CanvasGroup Cover(UIManager ui) => ui.Transform.Find("FadeImage")!.GameObject.GetComponent<CanvasGroup>()!;

    private static Image Overlay(UIManager ui) => ui.Transform.Find("FadeImage")!.GameObject.GetComponent<Image>()!;

    /// <summary>Whether a touch in the middle of the screen stops at the overlay.</summary>
    private bool Blocked() => PointerEventSystem.Of(_t.Engine).RaycastAll(new Vector2(540, 960)).GameObject?.Name == "FadeImage";

    [Fact]
    public void A_fade_interrupted_at_forty_percent_fades_back_from_there_and_blocks_until_it_is_done()
    {
        var ui = Ui();
        var start = Time.GameTime;
        var first = ui.Fade(0.5f);
        double? firstDone = null;
        // Notes the game time at which the first fade's task completes, since the task itself does
        // not tell when that was.
        async Task Track()
        {
            await first;
            firstDone = Time.GameTime;
        }

        Track().Forget();

        _t.StepSeconds(0.2);
        // 0.2 s of a 0.5 s fade gives 0.4. The second fade must start from this value without a
        // jump.
        Assert.Equal(0.4f, Cover(ui).Alpha, 3);
        var second = ui.FadeOut(1f);
        Assert.Equal(0.4f, Cover(ui).Alpha, 3);

        _t.StepSeconds(0.5);
        // Half of the second fade's full second has passed, so 0.4 has dropped to 0.2: the
        // duration is not shortened for the smaller distance.
        Assert.Equal(0.2f, Cover(ui).Alpha, 2);
        Assert.True(Blocked());
        // The interrupted fade's task still completes about 0.5 s after its own start, and does
        // not wait for the fade that replaced it; the margin allows for a few frames.
        Assert.InRange(firstDone!.Value - start, 0.5, 0.56);

        // 0.95 s into the one-second fade the cover is almost gone but still blocks; blocking ends
        // with the fade.
        _t.StepSeconds(0.45);
        Assert.True(Blocked());
        Assert.False(second.IsCompleted);
        _t.StepSeconds(0.1);
        Assert.Equal(0f, Cover(ui).Alpha);
        Assert.False(Blocked());
        Assert.True(second.IsCompletedSuccessfully);
    }

    [Fact]
    public void Touches_are_blocked_from_the_first_moment_of_a_fade()
    {
        var ui = Ui();
        Assert.False(Blocked());

        ui.Fade(1f);
        Assert.True(Blocked());
        _t.Step();
        Assert.InRange(Cover(ui).Alpha, 0.001f, 0.05f);
        Assert.True(Blocked());
    }

    [Fact]
    public void A_half_cover_keeps_blocking()
    {
        var ui = Ui();
        ui.FadeTo(0.5f, 0.2f);
        _t.StepSeconds(1);

        Assert.Equal(0.5f, Cover(ui).Alpha);
        Assert.True(Blocked());
    }

    [Fact]
    public void An_instant_fade_out_uncovers_and_lets_touches_through_within_the_call()
    {
        var ui = Ui(startFaded: true);
        Assert.Equal(1f, Cover(ui).Alpha);
        Assert.True(Blocked());

        var done = ui.FadeOut(0);

        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(0f, Cover(ui).Alpha);
        Assert.False(Blocked());
    }

    [Fact]
    public void Starting_faded_without_a_fade_out_stays_covered()
    {
        var ui = Ui(startFaded: true);
        _t.StepSeconds(2);

        Assert.Equal(1f, Cover(ui).Alpha);
        Assert.True(Blocked());
        Assert.Equal(Color.Black, Overlay(ui).Color);
    }

    [Fact]
    public void Fades_stand_still_while_the_time_scale_is_zero()
    {
        var ui = Ui();
        var fade = ui.Fade(0.5f);
        _t.StepSeconds(0.1);
        Time.TimeScale = 0;

        _t.StepSeconds(2);
        // 0.1 s of 0.5 s gives 0.2, and the two seconds at time scale zero add nothing to it.
        Assert.Equal(0.2f, Cover(ui).Alpha, 3);
        Assert.False(fade.IsCompleted);

        Time.TimeScale = 1;
        _t.StepSeconds(0.5);
        Assert.Equal(1f, Cover(ui).Alpha);
        Assert.True(fade.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_fade_colour_is_always_opaque_and_leaves_cover_and_blocking_alone()
    {
        var ui = Ui();
        ui.FadeTo(0.3f, 0);

        // The 0.5 alpha of the colour is dropped, so the result equals opaque red. How much is
        // covered depends on the CanvasGroup alone, which keeps its 0.3.
        UIM.SetFadeColor(new Color(1, 0, 0, 0.5f));

        Assert.Equal(Color.Red, Overlay(ui).Color);
        Assert.Equal(0.3f, Cover(ui).Alpha);
        Assert.True(Blocked());
    }
}
