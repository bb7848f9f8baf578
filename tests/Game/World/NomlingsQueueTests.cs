/*
 * Checks the order of colour IDs that NomlingsQueue.Build returns for a number of pairs, a wanted
 * number of colours and the number that exist. The shuffle is passed in as a delegate, so a seeded
 * shuffle or a plain sort makes each queue repeatable.
 */
using System.Runtime.InteropServices;
using Tandelo.AppManagers;

namespace Nomlings.Tests.Game.World;

public sealed class NomlingsQueueTests
{
    private static Dictionary<int, int> Counts(List<int> queue) => queue.GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());

    private static void Sort(List<int> list) => list.Sort();

    /// <summary>
    /// AsSpan exposes the list's own storage, so the shuffle reorders the list in place.
    /// </summary>
    private static Action<List<int>> Shuffled(int seed) => list => new Random(seed).Shuffle(CollectionsMarshal.AsSpan(list));

    /// <summary>
    /// IDs are dealt out in turn and each is then doubled: 7 pairs of 3 colours give 0, 1, 2, 0, 1,
    /// 2, 0, hence counts of 6, 4 and 4.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 9, new[] { 4, 4, 2, 2 })] // base list 0, 1, 2, 3, 0, 1
    [InlineData(6, 1, 9, new[] { 6, 6 })] // at least two colours
    [InlineData(6, 9, 3, new[] { 4, 4, 4 })] // at most the colours that exist
    [InlineData(7, 3, 9, new[] { 6, 4, 4 })]
    [InlineData(1, 5, 9, new[] { 2 })]
    [InlineData(0, 4, 9, new int[0])]
    public void Every_colour_comes_in_pairs_and_lower_ids_take_the_remainder(int pairs, int colors, int maxColor, int[] expectedCounts)
    {
        var queue = NomlingsQueue.Build(pairs, colors, maxColor, Shuffled(7));

        Assert.Equal(2 * pairs, queue.Count);
        var counts = Counts(queue);
        Assert.Equal(expectedCounts, Enumerable.Range(0, expectedCounts.Length).Select(id => counts.GetValueOrDefault(id)));
        Assert.All(counts.Keys, id => Assert.InRange(id, 0, expectedCounts.Length - 1));
    }

    [Theory]
    [InlineData(3, 3, new[] { 2, 0, 1, 0, 1, 2 })] // spread 0 1 0 1 2 2, then the last 2 moves to the front
    [InlineData(3, 2, new[] { 0, 1, 0, 1, 0, 0 })] // spread 0 1 0 1 0 0: no gap between two other IDs
    [InlineData(2, 2, new[] { 0, 1, 0, 1 })]
    [InlineData(4, 2, new[] { 0, 1, 0, 1, 0, 1, 0, 1 })]
    public void Sorted_shuffle_is_spread_and_its_tail_repaired(int pairs, int colors, int[] expected)
    {
        // Sorting puts equal IDs side by side, so any separation in the result comes from the
        // spreading and not from the shuffle.
        Assert.Equal(expected, NomlingsQueue.Build(pairs, colors, 9, Sort));
    }

    [Fact]
    public void Equal_ids_only_meet_in_a_run_at_the_very_end()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var pairs = 1 + (seed % 17);
            var queue = NomlingsQueue.Build(pairs, 2 + (seed % 5), 6, Shuffled(seed));
            Assert.All(Counts(queue).Values, n => Assert.True(n % 2 == 0));
            // Finds the first entry equal to the one before it, or -1. From that pair on, all must
            // equal the last ID: in 0 1 0 1 0 0 the repeat is at index 5, and skipping 4 leaves 0
            // 0.
            var firstRepeat = Enumerable.Range(1, queue.Count - 1).FirstOrDefault(i => queue[i] == queue[i - 1], -1);
            if (firstRepeat >= 0)
                Assert.All(queue.Skip(firstRepeat - 1), id => Assert.Equal(queue[^1], id));
        }
    }
}
