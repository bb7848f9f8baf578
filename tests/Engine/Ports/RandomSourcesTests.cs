/*
 * Checks that a clock seed override makes two generators yield the same first five numbers, and
 * that it belongs to one game only.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Ports;

public sealed class RandomSourcesTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_clock_seed_override_makes_clock_seeded_generators_repeat_in_that_game_only()
    {
        RandomSources.ClockSeedOverride = 42;
        var a = RandomSources.ClockSeeded();
        var b = RandomSources.ClockSeeded();
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Next()), Enumerable.Range(0, 5).Select(_ => b.Next()));

        // Once a second host exists, the static property shows that host's value, which nobody has
        // set.
        using var other = new TestHost();
        Assert.Null(RandomSources.ClockSeedOverride);
    }
}
