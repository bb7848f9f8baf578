/*
 * Checks FrameCache by collecting in a list what it passes to the callback of EndFrame and Clear.
 * Adding a value counts as using it in that frame, and the list is never emptied, so later checks
 * see earlier drops too.
 */
using Nomlings.Desktop.Rendering;

namespace Nomlings.Tests.Window;

/// <summary>What the renderer's per-frame caches keep: everything used since the last frame's end, and nothing else.</summary>
public sealed class FrameCacheTests
{
    [Fact]
    public void A_value_lives_while_frames_use_it_and_is_handed_back_once_the_first_frame_skips_it()
    {
        var cache = new FrameCache<string, string>();
        var dropped = new List<string>();
        cache.Add("track", "track mesh");
        cache.Add("border", "border mesh");
        cache.EndFrame(dropped.Add);

        Assert.True(cache.TryUse("track", out var kept)); // drawn again next frame
        Assert.Equal("track mesh", kept);
        // Only the track was used since the last EndFrame, so this call drops the border alone.
        cache.EndFrame(dropped.Add);

        Assert.Equal(["border mesh"], dropped);
        Assert.False(cache.TryUse("border", out _));
        Assert.Equal(1, cache.Count);

        cache.EndFrame(dropped.Add); // a frame that draws nothing
        Assert.Equal(["border mesh", "track mesh"], dropped);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Clearing_hands_back_every_value()
    {
        var cache = new FrameCache<int, string>();
        var dropped = new List<string>();
        cache.Add(1, "a");
        cache.Add(2, "b");

        cache.Clear(dropped.Add);

        // Sorted first, so the test does not depend on the order of handing back.
        Assert.Equal(["a", "b"], dropped.Order());
        Assert.False(cache.TryUse(1, out _));
    }
}
