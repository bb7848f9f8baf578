/*
 * Checks how the looks answer a merge: the target's pop, the tinted burst and the return of both
 * to the pool. The Merge helper fires the target's Merged subject directly, so the systems in
 * LooksFixture react as they would to a drop, and stepping the fixture's 0.02-second clock then
 * plays the pop and the burst. Each test builds its own fixture and reads the outcome from the
 * pool's IsSpawned, the target's scale and LiveEffects.
 */
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ECS;
using R3;
using Tandelo.Components;

namespace Nomlings.Tests.Game.Looks;

public sealed class MergeEffectTests
{
    [Fact]
    public void Merge_pops_the_target_with_a_tinted_burst_that_follows_it_then_despawns_target_at_half_a_second_and_burst_at_two()
    {
        using var f = new LooksFixture();
        var target = f.Spawn(4, new Vector3(1, 0, 2));

        Merge(target);
        // No frame is stepped since the merge, so the burst has to be spawned inside the signal
        // itself.
        var effect = Assert.Single(f.LiveEffects());
        Assert.Equal(new Vector3(1, 0, 2), effect.Transform.Position);
        Assert.NotEmpty(effect.ParticleSystems);
        Assert.All(effect.ParticleSystems, ps => Assert.Equal(f.Colors.NomlingColors[4], ps.Main.StartColor));

        target.Transform.Position = new Vector3(3, 0, 2); // it keeps walking while it pops
        f.T.StepSeconds(0.2);
        Assert.Equal(new Vector3(3, 0, 2), effect.Transform.Position);
        Assert.NotEqual(Vector3.One, target.Transform.LocalScale);

        f.T.StepSeconds(0.26); // 0.48 s after the merge
        Assert.True(f.Pool.IsSpawned(target.GameObject));
        // The steps so far come to 0.2 + 0.26 + 0.06 = 0.52 seconds, so the checks before and
        // after this one lie on either side of the half-second despawn.
        f.T.StepSeconds(0.06);
        Assert.False(f.Pool.IsSpawned(target.GameObject));
        Assert.Equal(Vector3.One, target.Transform.LocalScale);

        f.T.StepSeconds(1.42); // 1.96 s: the burst has played out before it goes back
        Assert.True(f.Pool.IsSpawned(effect.GameObject));
        var systems = effect.GameObject.GetComponentsInChildren<ParticleSystem>();
        // The count is checked first because Assert.All passes on an empty list.
        Assert.Equal(3, systems.Count);
        Assert.All(systems, ps => Assert.False(ps.IsAlive()));
        f.T.StepSeconds(0.1);
        Assert.False(f.Pool.IsSpawned(effect.GameObject));
        f.T.AssertNoErrors();
    }

    [Fact]
    public void Every_merge_gets_its_own_burst_in_its_targets_colour_also_for_a_nomling_reused_from_the_pool()
    {
        using var f = new LooksFixture();
        var first = f.Spawn(1);
        var second = f.Spawn(5);

        Merge(first);
        f.T.Step();
        Merge(second);
        var effects = f.LiveEffects();
        Assert.Equal(2, effects.Count);
        // Sets are compared, so the order in which the lookup finds the two bursts does not
        // matter.
        Assert.Equal(
            new[] { f.Colors.NomlingColors[1], f.Colors.NomlingColors[5] }.ToHashSet(),
            effects.Select(e => e.ParticleSystems[0].Main.StartColor).ToHashSet());

        f.T.StepSeconds(2.1);
        Assert.Empty(f.LiveEffects());

        // Next round: the pool hands out the same Nomling and a used burst; one merge, one burst.
        var again = f.Spawn(7);
        // Either pooled Nomling may come back; the test needs a reused one, whichever it is.
        Assert.True(again == first || again == second);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Merge(again);
        var reused = Assert.Single(f.LiveEffects());
        Assert.Contains(reused, effects);
        Assert.Equal(f.Colors.NomlingColors[7], reused.ParticleSystems[0].Main.StartColor);
        f.T.Step();
        Assert.All(reused.ParticleSystems, ps => Assert.True(ps.ParticleCount > 0)); // replays on every spawn
        f.T.StepSeconds(0.6);
        Assert.False(f.Pool.IsSpawned(again.GameObject));
        f.T.AssertNoErrors();
    }

    [Fact]
    public void Target_despawned_by_something_else_during_its_pop_is_not_touched_again_even_when_spawned_anew()
    {
        using var f = new LooksFixture();
        var target = f.Spawn(2);
        Merge(target);
        f.T.StepSeconds(0.2);

        f.Despawn(target); // it reached the end of the path
        var next = f.Spawn(3);
        Assert.Same(target, next);
        // The old pop would have ended about 0.3 seconds into this wait. Had it survived the
        // despawn, it would scale or despawn the same object in its new life.
        f.T.StepSeconds(0.6);

        Assert.True(f.Pool.IsSpawned(next.GameObject));
        Assert.Equal(Vector3.One, next.Transform.LocalScale);
        f.T.AssertNoErrors();
    }

    [Fact]
    public void Merge_without_an_effect_template_still_pops_and_despawns_the_target()
    {
        using var f = new LooksFixture(withMergeEffect: false);
        var target = f.Spawn(0);

        Merge(target);
        // The error is expected here, so the whole list is compared in place of AssertNoErrors;
        // exactly one entry may appear.
        Assert.Equal(["[ESParticleSystemEffects]: CoreConfig names no MergeExplosionPrefab; the merge plays without its effect."], f.T.Errors);
        f.T.StepSeconds(0.6);
        Assert.False(f.Pool.IsSpawned(target.GameObject));
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
    }

    /// <summary>What the movement system does to the target of a successful drop.</summary>
    private static void Merge(Entity target) => target.EComponent<CSplineFollower>()!.Merged.OnNext(Unit.Default);
}
