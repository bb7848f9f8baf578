namespace Nomlings.Engine;

/// <summary>
/// The engine's shared random generator. Seeded per game, so a test or an autoplay run with a
/// seed repeats exactly.
/// </summary>
public sealed class SharedRandom
{
    private Random _random;

    public SharedRandom(int seed) => _random = new Random(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Integer in [min, max); max itself is never drawn. Returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((float)_random.NextDouble() * (maxInclusive - minInclusive));

    /// <summary>Float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
