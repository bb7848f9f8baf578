using Pallakit.Core.Extensions;

namespace Tandelo.AppManagers;

/// <summary>
/// The colour IDs of one round in spawn order: every ID an even number of times, shuffled, then
/// spread so that equal IDs stand apart wherever the shuffled order allows.
/// </summary>
public static class NomlingsQueue
{
    /// <summary>The queue for <paramref name="pairs"/> pairs, shuffled with the shared list shuffle.</summary>
    public static List<int> Build(int pairs, int colorsAmount, int maxColor) =>
        Build(pairs, colorsAmount, maxColor, static list => list.Shuffle());

    /// <summary>The queue for <paramref name="pairs"/> pairs, shuffled by <paramref name="shuffle"/>.</summary>
    public static List<int> Build(int pairs, int colorsAmount, int maxColor, Action<List<int>> shuffle)
    {
        ArgumentNullException.ThrowIfNull(shuffle);
        var colors = ColorCount(colorsAmount, maxColor);
        if (pairs <= 0 || colors <= 0)
            return [];

        var list = BaseList(pairs, colors);
        list.AddRange(list);
        shuffle(list);
        var spread = Spread(list);
        RepairTail(spread);
        return spread;
    }

    /// <summary>The colour count clamped into [2, <paramref name="maxColor"/>], the lower bound first.</summary>
    public static int ColorCount(int colorsAmount, int maxColor) => Math.Min(Math.Max(colorsAmount, 2), maxColor);

    /// <summary>0 … colors − 1 as often as it fits into <paramref name="pairs"/> entries; the lowest IDs take the remainder.</summary>
    private static List<int> BaseList(int pairs, int colors)
    {
        var list = new List<int>(pairs * 2);
        for (var round = 0; round < pairs / colors; round++)
        {
            for (var id = 0; id < colors; id++)
                list.Add(id);
        }

        for (var id = 0; id < pairs % colors; id++)
            list.Add(id);
        return list;
    }

    /// <summary>Takes, each time, the first remaining entry that differs from the last one taken (else the first remaining).</summary>
    private static List<int> Spread(List<int> shuffled)
    {
        var remaining = new List<int>(shuffled);
        var result = new List<int>(shuffled.Count);
        int? previous = null;
        for (var step = 0; step < shuffled.Count; step++)
        {
            var index = 0;
            if (previous is { } p)
            {
                var differing = remaining.FindIndex(v => v != p);
                index = differing >= 0 ? differing : 0;
            }

            var taken = remaining[index];
            remaining.RemoveAt(index);
            result.Add(taken);
            previous = taken;
        }

        return result;
    }

    /// <summary>Moves a run of equal IDs at the end forward into the first gap between two other IDs.</summary>
    private static void RepairTail(List<int> list)
    {
        for (var pass = 0; pass < list.Count; pass++)
        {
            var count = list.Count;
            if (count < 2 || list[count - 1] != list[count - 2])
                return;
            var v = list[count - 1];
            var position = -1;
            for (var p = 0; p <= count - 2; p++)
            {
                if (list[p] != v && (p == 0 || list[p - 1] != v))
                {
                    position = p;
                    break;
                }
            }

            if (position < 0)
                return;
            list.RemoveAt(count - 1);
            list.Insert(position, v);
        }
    }
}
