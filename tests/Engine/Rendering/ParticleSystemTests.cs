/*
 * Steps particle systems through game time and checks how many particles live and when a system
 * counts as finished. NewBurst builds a system that plays once, and tests that need looping switch
 * it on before the first step. Time moves only through the host's steps, so the tests can expect
 * exact counts.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    // Frames of 0.02 s: a 1-second lifetime is 50 frames.
    private readonly TestHost _host = new();

    private ParticleSystem NewBurst(float lifetime = 1f, int count = 12)
    {
        var go = new GameObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = 0.2f;
        ps.Main.StartLifetime = lifetime;
        // With the steady rate at zero the burst at time 0 is the only source, so ParticleCount
        // can be compared with count itself.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void Burst_lives_its_lifetime_then_the_system_is_dead()
    {
        var ps = NewBurst();
        _host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        // This brings the time to 0.92 s: past the 0.2 s duration, so emission is over, but within
        // the 1 s lifetime. Another 0.2 s makes 1.12 s, when the particles are gone too.
        _host.StepSeconds(0.9);
        Assert.True(ps.IsAlive());
        Assert.False(ps.IsEmitting);
        _host.StepSeconds(0.2);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Paused_game_time_freezes_particles()
    {
        var ps = NewBurst();
        _host.Step();
        _host.Engine.Clock.TimeScale = 0f;
        // Five lifetimes' worth of frames, yet nothing ages at a time scale of 0. Back at 1, the
        // next 1.1 s finish the burst.
        _host.StepSeconds(5);
        Assert.Equal(12, ps.ParticleCount);
        _host.Engine.Clock.TimeScale = 1f;
        _host.StepSeconds(1.1);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Pooled_effect_replays_when_activated_again()
    {
        var ps = NewBurst();
        _host.StepSeconds(1.2);
        Assert.False(ps.IsAlive());

        ps.GameObject.SetActive(false);
        // There is no call to play, so activation itself has to restart the finished system.
        ps.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(12, ps.ParticleCount);

        // Despawned mid-flight: nothing is left over for the next spawn.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, true)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, false)]
    public void Stop_lets_particles_play_out_or_clears_them(ParticleStopBehavior behavior, bool aliveAfter)
    {
        var ps = NewBurst();
        // Looping would bring a new burst every 0.2 s, so a system that is dead after 1.1 s shows
        // that Stop ended the emission in both cases.
        ps.Main.Loop = true;
        _host.Step();
        ps.Stop(behavior);
        Assert.False(ps.IsEmitting);
        Assert.Equal(aliveAfter, ps.IsAlive());
        _host.StepSeconds(1.1);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Looping_system_bursts_every_cycle()
    {
        var ps = NewBurst(lifetime: 0.05f, count: 3);
        ps.Main.Loop = true;
        ps.Main.Duration = 0.1f;
        var emitted = 0;
        var last = 0;
        for (var i = 0; i < 50; i++)
        {
            _host.Step();
            // Only rises are added up. That is exact because a particle lives 0.05 s, less than
            // the 0.1 s cycle, so each burst is gone before the next and the count goes from 0 to
            // 3. Overlapping bursts would hide new particles behind dying ones. 50 frames of 0.02
            // s hold 10 cycles of 3.
            if (ps.ParticleCount > last)
                emitted += ps.ParticleCount - last;
            last = ps.ParticleCount;
        }

        // One second of 0.1-second cycles.
        Assert.Equal(30, emitted);
    }

    public void Dispose() => _host.Dispose();
}
