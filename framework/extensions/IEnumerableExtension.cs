using Nomlings.Engine;

namespace Pallakit.Core.Extensions;

public static class IEnumerableExtension
{
    /// <summary>Calls <paramref name="action"/> on each element in the sequence's own order.</summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source)
            action(item);
    }

    /// <summary>
    /// A uniformly drawn element, using the engine's shared random generator (so a seeded game
    /// repeats its picks). An empty sequence is a programming error.
    /// </summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var count = source.TryGetNonEnumeratedCount(out var known) ? known : source.Count();
        if (count == 0)
        {
            Debug.LogError("Couldn't get random element. Source IEnumerable is empty.");
#pragma warning disable CA2201 // callers expect the index error of an empty pick
            throw new IndexOutOfRangeException("Couldn't get random element. Source IEnumerable is empty.");
#pragma warning restore CA2201
        }

        var r = GameEngine.Current.Random.Range(0, count);
        var index = 0;
        foreach (var item in source)
        {
            if (index == r)
                return item;
            index++;
        }

        // The source shrank between counting and picking.
        Debug.LogError("Couldn't get random element. Reason = unknown.");
        throw new KeyNotFoundException("Couldn't get random element. Reason = unknown.");
    }

    /// <summary>True when every element of <paramref name="target"/> is in <paramref name="source"/>; true for an empty target.</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
        {
            if (!source.Contains(item))
                return false;
        }

        return true;
    }

    /// <summary>True when at least one element of <paramref name="target"/> is in <paramref name="source"/>; false for an empty target.</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
        {
            if (source.Contains(item))
                return true;
        }

        return false;
    }
}
