/*
 * Follows the tutorial hand of the gameplay window as it drags from one world object to another.
 * The constructor opens the window, places the two targets and stops game time, so the hand can
 * move on real time only. The tests start the loop with ActivateTutor, jump to chosen moments with
 * At, and read the hand's alpha, scale and position from the window's parts.
 */
using System.Numerics;
using Nomlings.Engine;
using Tandelo.UI;
using static Nomlings.Tests.Game.ScreenTests.ScreensFixture;

namespace Nomlings.Tests.Game.ScreenTests;

public sealed class GameplayWindowTests : IDisposable
{
    // The test camera looks along +z from (0, 0, -10) with half a height of 5 world units.
    private static readonly Vector2 Middle = new(540, 960);
    /// <summary>
    /// The targets in canvas units: viewport (0.75, 0.25) on a canvas of 1080 by 1920 is (810,
    /// 480).
    /// </summary>
    private static readonly Vector2 LowerRight = new(810, 480);

    private readonly ScreensFixture _f = new();
    private readonly UIWGameplay _window;
    private readonly Transform _a;
    private readonly Transform _b;
    private readonly double _start;

    public GameplayWindowTests()
    {
        _window = _f.Open<UIWGameplay>();
        _a = new GameObject("A").Transform;
        _b = new GameObject("B").Transform;
        // Half the view is 5 units high and 5 * 1080 / 1920 = 2.8125 wide. Half of each, right and
        // down, gives x = 1.40625 and y = -2.5.
        _b.Position = new Vector3(1.40625f, -2.5f, 0); // viewport (0.75, 0.25)
        Time.TimeScale = 0f;
        _start = Time.RealtimeSinceStartup;
    }

    public void Dispose() => _f.Dispose();

    private GameObject Hint => Part(_window, "SafeArea/Hint");

    private RectTransform HandRect => Part<RectTransform>(_window, "TutorialLayer/Hand");

    private float Alpha => Part<Image>(_window, "TutorialLayer/Hand").Color.A;

    private float Scale => HandRect.Transform.LocalScale.X;

    private Vector2 Position => HandRect.AnchoredPosition;

    /// <summary>Steps real time to <paramref name="seconds"/> after the test began.</summary>
    private void At(double seconds) => _f.T.StepSeconds(_start + seconds - Time.RealtimeSinceStartup);

    [Fact]
    public void The_hand_loops_press_drag_release_on_real_time_while_the_game_is_paused_and_the_window_hidden()
    {
        Assert.False(Hint.ActiveSelf);
        Assert.Equal(0f, Alpha);
        var gameTime = Time.GameTime;

        _window.ActivateTutor(_a, _b);
        Assert.True(Hint.ActiveSelf);
        Assert.Equal(Middle, Position);

        At(0.25); // fading in
        Assert.InRange(Alpha, 0.45f, 0.55f);
        Assert.Equal(1f, Scale);
        At(0.64); // pressing
        Assert.InRange(Scale, 0.75f, 0.9f);
        Assert.InRange(Alpha, 0.95f, 1f);

        // Opening another window hides this one, and the loop has to go on regardless.
        _f.Open<UIWMain>();
        At(1.2); // half-way through the drag
        var p = Position;
        // The midpoint between (540, 960) and (810, 480) is (675, 720); the ranges leave room for
        // easing and frame steps.
        Assert.InRange(p.X, 620f, 740f);
        Assert.InRange(p.Y, 640f, 800f);
        Assert.InRange(Scale, 0.7f, 0.72f);

        At(2.5); // faded out, back at the start, waiting
        Assert.Equal((0f, Middle), (Alpha, Position));
        Assert.InRange(Scale, 0.95f, 1f);
        At(3.0); // the next cycle, about 2.7 s after the first
        // 3.0 - 2.7 leaves about 0.3 s of the new cycle, when the hand is again part-way through
        // fading in.
        Assert.InRange(Alpha, 0.2f, 0.8f);
        Assert.Equal(gameTime, Time.GameTime);
        _f.T.AssertNoErrors();
    }

    [Fact]
    public void A_new_pair_restarts_the_loop_from_its_start_keeping_the_pressed_scale_until_the_release()
    {
        _window.ActivateTutor(_a, _b);
        At(0.64);
        var pressed = Scale;
        Assert.InRange(pressed, 0.75f, 0.9f);

        _window.ActivateTutor(_b, _a);
        // The swapped pair starts at B, so the hand jumps to the lower right at once, unseen at
        // alpha 0.
        Assert.Equal((0f, LowerRight, pressed), (Alpha, Position, Scale));
        // At counts from the test's start, so times in the second loop are added to 0.64, the
        // moment of the restart.
        At(0.64 + 0.3);
        Assert.Equal(pressed, Scale);
        At(0.64 + 0.65); // pressed further, from where it was
        Assert.InRange(Scale, 0.7f, 0.75f);
        At(0.64 + 1.8); // released
        Assert.InRange(Scale, 0.95f, 1f);
    }

    [Fact]
    public void Finishing_hides_hand_and_hint_at_once_and_leaves_the_hand_where_it_stopped()
    {
        // Shown by hand, so that the hiding can be seen without a running tutorial.
        Hint.SetActive(true);
        _window.FinishTutor(); // nothing running: only hides
        Assert.False(Hint.ActiveSelf);
        Assert.False(_window.TutorRunning);

        _window.ActivateTutor(_a, _b);
        At(1.2);
        var stopped = Position;
        _window.FinishTutor();

        Assert.Equal((0f, stopped), (Alpha, Position));
        Assert.False(Hint.ActiveSelf);
        // By 3 s a loop still running would be in its next cycle, with the hand moved and visible.
        At(3);
        Assert.Equal((0f, stopped), (Alpha, Position));
        Assert.False(_window.TutorRunning);
    }
}
