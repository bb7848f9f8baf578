using Nomlings.Engine;

namespace Pallakit.Core.Extensions;

public static class IListExtension
{
    // Separate from the engine's shared generator; a new seed every launch.
    private static readonly EngineLocal<Random> _rng = new(static () => RandomSources.ClockSeeded());

    /// <summary>The shuffle's generator for the running game; a test may put a seeded one in its place.</summary>
#pragma warning disable IDE1006 // the generator's established name
    public static Random rng
#pragma warning restore IDE1006
    {
        get => _rng.Value;
        set => _rng.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>In-place Fisher–Yates shuffle from the end; draws exactly count − 1 numbers.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = rng;
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
