/*
 * Checks the rules for Nomlings on the path: who walks and who waits, what a drop, a cancelled
 * drag or a merge does, and how an emptied path or the end of the path is reported. Each test
 * places Nomlings in its own PlayScene with At, or with OnPath when they should walk the spline,
 * then steps the clock or carries one with the pointer. Watch adds counts of the merge signals to
 * a Nomling, and the scene counts AllMerged, ReachedEnd and AllGone. IsOut tells whether a Nomling
 * is still out of the pool.
 */
using System.Numerics;
using Nomlings.Engine;

namespace Nomlings.Tests.Game.Play;

public sealed class NomlingMovementTests : IDisposable
{
    private readonly PlayScene _s = new();

    public void Dispose() => _s.Dispose();

    // D = 3: stop at 3.3 or more, walk again at 2.95 or less, keep the state in between.
    [Theory]
    [InlineData(3.3f, true, false)]
    [InlineData(5.0f, true, false)]
    [InlineData(2.95f, false, true)]
    [InlineData(0.5f, false, true)]
    [InlineData(3.1f, true, true)]
    [InlineData(3.1f, false, false)]
    public void The_one_in_front_stops_and_walks_by_its_distance_to_the_one_behind_while_the_last_always_walks(float gap, bool walking, bool expected)
    {
        var front = _s.At(0, Vector3.Zero);
        var back = _s.At(1, new Vector3(0, 0, -gap));
        front.Follower.Following.Value = walking;
        // The last one starts out stopped, so finding it walking after one step shows that the
        // rule set it going.
        back.Follower.Following.Value = false;

        _s.T.Step();

        Assert.Equal(expected, front.Following);
        // The spline follower has to agree with the Following value, as a mismatch would move a
        // Nomling that counts as waiting.
        Assert.Equal(expected, front.Follower.SFollower.Follow);
        Assert.True(back.Following);
    }

    [Fact]
    public void The_one_behind_is_the_next_order_number_even_when_order_numbers_change_on_the_path()
    {
        var front = _s.At(0, Vector3.Zero);
        var far = _s.At(1, new Vector3(0, 0, -5f));
        var near = _s.At(1, new Vector3(0, 0, -1f));
        (front.Follower.OrderNumber, far.Follower.OrderNumber, near.Follower.OrderNumber) = (0, 1, 2);
        _s.T.Step();
        Assert.False(front.Following); // the next number is far back

        // Renumbered on the path: now the near one is next.
        far.Follower.OrderNumber = 5;
        _s.T.Step();
        Assert.True(front.Following);

        // Two with one number share the one behind them: both wait for the far one.
        near.Follower.OrderNumber = 0;
        _s.T.Step(2);
        Assert.Equal((false, false, true), (front.Following, near.Following, far.Following));
    }

    // Nearer Nomlings of another colour around the drop point, in two layouts; the overlap query
    // reports one of them before the same colour in at least one.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_drop_near_other_colours_and_a_farther_same_colour_merges_with_the_same_colour(int layout)
    {
        // In both layouts the same colour is about 0.7 from the drop point and the others between
        // 0.14 and 0.36, so taking the nearest Nomling, or the first one reported, can pick a
        // wrong colour.
        var (sameAt, othersAt) = layout == 0
            ? (new Vector3(0.7f, 0, -0.05f), new[] { new Vector3(0.1f, 0, 0.1f), new Vector3(-0.1f, 0, 0.25f), new Vector3(0.1f, 0, -0.35f) })
            : (new Vector3(0, 0, -0.7f), new[] { new Vector3(0, 0, 0.15f), new Vector3(0.2f, 0, -0.15f), new Vector3(0.3f, 0, -0.2f) });
        var dropped = _s.At(0, new Vector3(-4, 0, -6)).Watch();
        var same = _s.At(0, sameAt).Watch();
        var others = othersAt.Select(p => _s.At(1, p).Watch()).ToArray();

        _s.PickUpAndHoldOver(dropped, Vector3.Zero);
        Assert.True(same.View.Selected.Value, "the same colour is highlighted");
        Assert.All(others, o => Assert.False(o.View.Selected.Value));
        // One pulse for the highlight; the merge on release adds the second one counted below.
        Assert.Equal([new HapticPulse(20, 80)], _s.Fakes.Haptics.Pulses);

        _s.Release();

        Assert.False(dropped.IsOut, "the dropped one is back in the pool at once");
        Assert.Equal(1, dropped.OnMerged);
        Assert.Equal(1, same.Merged);
        // The target stays out after the merge, so it has to be made undraggable at once or the
        // player could grab it as it leaves.
        Assert.False(same.CanBePickedUp, "the target can no longer be picked up");
        Assert.False(same.View.Selected.Value);
        Assert.All(others, o => Assert.True(o.Merged == 0 && o.CanBePickedUp));
        Assert.Equal(2, _s.Fakes.Haptics.Pulses.Count);
        _s.T.AssertNoErrors();
    }

    [Fact]
    public void A_drop_on_another_colour_highlights_it_while_held_and_snaps_the_body_back_without_a_merge()
    {
        var dropped = _s.At(0, new Vector3(-4, 0, -6)).Watch();
        var other = _s.At(1, Vector3.Zero).Watch();

        _s.PickUpAndHoldOver(dropped, new Vector3(0.2f, 0, 0));
        Assert.True(other.View.Selected.Value);
        Assert.True(dropped.View.Selected.Value);
        // The carried body is detached from its root, which keeps its own place on the path; the
        // snap back has to restore parent, position and rotation.
        Assert.Null(dropped.Body.Parent);
        _s.MoveHeldOver(dropped, new Vector3(3, 0, 0));
        Assert.False(other.View.Selected.Value, "the highlight follows the carried body");
        _s.MoveHeldOver(dropped, new Vector3(0.2f, 0, 0));
        Assert.True(other.View.Selected.Value);

        _s.Release();

        Assert.True(dropped.IsOut);
        Assert.Same(dropped.Root.Transform, dropped.Body.Parent);
        Assert.Equal(Vector3.Zero, dropped.Body.LocalPosition);
        Assert.Equal(Quaternion.Identity, dropped.Body.LocalRotation);
        Assert.False(dropped.Drag.BeingDragged.Value);
        Assert.False(dropped.View.Selected.Value);
        Assert.False(other.View.Selected.Value);
        // The sum is zero only if neither side received a merge signal.
        Assert.Equal(0, other.Merged + dropped.OnMerged);
        Assert.True(dropped.CanBePickedUp && other.CanBePickedUp);
    }

    // Focus lost while the player holds a Nomling over its match: the press never finished.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_drag_over_the_same_colour_puts_the_body_back_without_a_merge(bool releaseAfterwards)
    {
        var held = _s.At(0, new Vector3(-4, 0, -6)).Watch();
        var match = _s.At(0, Vector3.Zero).Watch();
        _s.PickUpAndHoldOver(held, Vector3.Zero);
        Assert.True(match.View.Selected.Value);

        // Cancelling ends the press without a release, so the body returns but the highlighted
        // match must not be merged with.
        _s.Pointer.CancelAll();
        _s.T.Step();
        if (releaseAfterwards)
            _s.Release();

        Assert.True(held.IsOut && match.IsOut);
        Assert.Equal(0, held.OnMerged + match.Merged);
        Assert.Same(held.Root.Transform, held.Body.Parent);
        Assert.Equal(Vector3.Zero, held.Body.LocalPosition);
        Assert.False(held.Drag.BeingDragged.Value);
        Assert.False(held.View.Selected.Value || match.View.Selected.Value);
        Assert.True(held.CanBePickedUp && match.CanBePickedUp);
        Assert.False(_s.Pointer.IsPointerDown);
        _s.T.AssertNoErrors();
    }

    [Fact]
    public void A_merge_target_that_is_still_popping_takes_no_second_merge()
    {
        var first = _s.At(0, new Vector3(-4, 0, -6));
        var target = _s.At(0, Vector3.Zero).Watch();
        var third = _s.At(0, new Vector3(4, 0, -6)).Watch();
        _s.PickUpAndHoldOver(first, Vector3.Zero);
        _s.Release();

        // Nothing in this scene plays the pop, so the first target is still out and of the right
        // colour; only its earlier merge can rule it out.
        _s.PickUpAndHoldOver(third, Vector3.Zero);
        _s.Release();

        Assert.Equal(1, target.Merged);
        Assert.True(third.IsOut, "the third one snaps back instead of vanishing with nobody to pair");
        Assert.Equal(0, third.OnMerged);
    }

    // The pop (played by the merge effects) despawns the target about half a second after the drop.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void About_a_second_after_a_merge_the_path_being_empty_raises_all_merged(bool targetPops, int expected)
    {
        var dropped = _s.At(0, new Vector3(-4, 0, -6));
        var target = _s.At(0, Vector3.Zero);
        _s.PickUpAndHoldOver(dropped, Vector3.Zero);
        _s.Release();
        Assert.False(dropped.IsOut);

        _s.T.StepSeconds(0.5);
        if (targetPops)
            _s.Pool.Despawn(target.Root);
        _s.T.StepSeconds(0.4);
        // At 0.9 seconds after the drop nothing may be reported yet; the next wait passes the
        // one-second check at 1.1.
        Assert.Equal(0, _s.AllMerged);

        _s.T.StepSeconds(0.2);
        Assert.Equal(expected, _s.AllMerged);
        // Two more seconds show that the check neither repeats its report nor raises a late one.
        _s.T.StepSeconds(2);
        Assert.Equal(expected, _s.AllMerged);
    }

    // Path end at 26; walking at 2, the front one arrives after (26 - front) / 2 seconds.
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(25f, 0)]
    public void The_first_end_of_path_hurries_the_rest_off_undraggable_and_reports_when_none_is_left(float front, int expectedGone)
    {
        _s.StartRound();
        var line = new[] { _s.OnPath(0, front, 2f), _s.OnPath(1, front - 3f, 2f), _s.OnPath(2, front - 6f, 2f) };

        // A front one at 20 arrives after 3 seconds and one at 25 after half a second, both within
        // the 4-second limit.
        Assert.True(_s.T.Host.StepUntil(() => _s.ReachedEnd > 0, maxSeconds: 4));
        Assert.Equal(1, _s.ReachedEnd);
        // The first one has already arrived, so only the rest are checked for the higher speed and
        // the lost pick-up.
        Assert.All(line[1..], n =>
        {
            Assert.Equal(PlayScene.END_VELOCITY, n.Follower.SFollower.Speed);
            Assert.False(n.CanBePickedUp);
        });

        Assert.True(_s.T.Host.StepUntil(() => line.All(n => !n.IsOut), maxSeconds: 3));
        Assert.Equal(3, _s.ReachedEnd);
        // The report does not come in the frame in which the last one leaves but by the next step;
        // the extra second below shows that it is not repeated.
        Assert.Equal(0, _s.AllGone);
        _s.T.Step();
        Assert.Equal(expectedGone, _s.AllGone);
        _s.T.StepSeconds(1);
        Assert.Equal(expectedGone, _s.AllGone);
    }

    [Fact]
    public void A_nomling_reaching_the_end_while_held_gets_its_body_back_before_it_leaves()
    {
        var held = _s.OnPath(0, 19f, 2f);
        _s.PickUpAndHoldOver(held, new Vector3(3, 0, 0));
        Assert.Null(held.Body.Parent);

        // From 19 at speed 2 the end is 3.5 seconds away, which leaves time to pick the Nomling up
        // first and still fits the limit.
        Assert.True(_s.T.Host.StepUntil(() => _s.ReachedEnd > 0, maxSeconds: 4));
        // At the moment the end is reported the body is already back although the Nomling is still
        // out; it is despawned one step later, so the pool takes it back whole.
        Assert.Same(held.Root.Transform, held.Body.Parent);
        Assert.Equal(Vector3.Zero, held.Body.LocalPosition);
        Assert.True(held.IsOut);

        _s.T.Step();
        Assert.False(held.IsOut);
        Assert.False(_s.Ragdoll.ActiveSelf);
        // The pointer was down all along, so this release ends a drag whose Nomling has left and
        // must pass without an error.
        _s.Release();
        _s.T.AssertNoErrors();
    }
}
