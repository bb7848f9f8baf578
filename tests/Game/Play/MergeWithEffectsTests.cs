/*
 * Plays one merge through pointer gestures with the looks switched on, so the target leaves
 * through its real pop and no test code despawns it.
 */
using System.Numerics;

namespace Nomlings.Tests.Game.Play;

/// <summary>A merge with the visuals and merge-effect systems in the scene: the target's pop ends the round.</summary>
public sealed class MergeWithEffectsTests : IDisposable
{
    private readonly PlayScene _s = new(withLooks: true);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_dropped_one_leaves_at_once_the_target_after_its_pop_and_about_a_second_later_the_path_is_reported_empty()
    {
        var dropped = _s.At(0, new Vector3(-4, 0, -6)).Watch();
        var target = _s.At(0, Vector3.Zero).Watch();

        _s.PickUpAndHoldOver(dropped, Vector3.Zero);
        _s.Release();
        Assert.False(dropped.IsOut);
        Assert.True(target.IsOut);
        Assert.Equal((1, 1), (dropped.OnMerged, target.Merged));

        // The waits add up from the drop: still out at 0.45 seconds, gone at 0.55, no report at
        // 0.85, reported at 1.05. A change to the pop or to the one-second check has to keep
        // within these marks.
        _s.T.StepSeconds(0.45);
        Assert.True(target.IsOut, "still popping");
        _s.T.StepSeconds(0.1);
        Assert.False(target.IsOut);

        _s.T.StepSeconds(0.3);
        Assert.Equal(0, _s.AllMerged);
        _s.T.StepSeconds(0.2);
        Assert.Equal(1, _s.AllMerged);
        _s.T.AssertNoErrors();
    }
}
