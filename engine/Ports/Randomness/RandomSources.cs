namespace Nomlings.Engine;

/// <summary>
/// Pseudo-random generators apart from the engine's shared one. A clock-seeded generator gets a new
/// seed every launch; a test or an autoplay run fixes it per game with <see cref="ClockSeedOverride"/>
/// (set it before the code that keeps a generator first asks for one).
/// </summary>
public static class RandomSources
{
    private static readonly EngineLocal<int?> _seedOverride = new();
    private static int _calls;

    /// <summary>The seed every clock-seeded generator of the current game takes instead of the clock; null for the clock.</summary>
    public static int? ClockSeedOverride
    {
        get => _seedOverride.HasEngine ? _seedOverride.Value : null;
        set => _seedOverride.Value = value;
    }

    public static Random ClockSeeded() => new(ClockSeedOverride ?? SeedFromClock());

    private static int SeedFromClock()
    {
        // Two generators asked for in the same clock tick must still differ.
        var ticks = DateTime.UtcNow.Ticks ^ unchecked(Interlocked.Increment(ref _calls) * (long)0x9E3779B97F4A7C15UL);
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }
}
