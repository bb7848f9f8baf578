/*
 * Checks what a Nomling shows while it is held, dropped, targeted, despawned and reused: the
 * ghost, the return bounce of the body and the materials of body and stroke. The tests set the
 * component values through the NomlingParts helpers, and the visuals system of the shared
 * LooksFixture reacts, partly at once and partly over the next frames. Where an assertion follows
 * a change with no step between, the reaction has to happen within that change. The ghost is one
 * object for the whole scene: it moves under the held entity and back under the visuals system.
 */
using Tandelo.Templates;
using System.Numerics;
using Nomlings.Engine;
using R3;

namespace Nomlings.Tests.Game.Looks;

public sealed class NomlingVisualsTests : IDisposable
{
    /// <summary>
    /// One hash serves two lookups, as the animator's bool parameter and its running state are both
    /// named "Run".
    /// </summary>
    private static readonly int RunHash = Animator.StringToHash("Run");

    private readonly LooksFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Held_nomling_leaves_a_ghost_at_its_path_place_that_runs_and_waits_with_the_entity()
    {
        var n = _f.Spawn(0);
        n.Follower().Following.Value = true;
        _f.T.Step(10);
        Assert.Equal(RunHash, n.Animator().CurrentStateHash);
        Assert.False(_f.Ghost.GameObject.ActiveSelf);
        // The ghost is still hidden here, so inactive objects have to be included for its meshes
        // to be found.
        var ghostMeshes = _f.Ghost.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        Assert.Equal([NomlingMeshes.BODY, NomlingMeshes.STROKE], ghostMeshes.Select(r => r.Mesh));
        Assert.All(ghostMeshes, r => Assert.Equal(MaterialKind.Translucent, r.SharedMaterial!.Kind));

        n.Pick();
        n.Transform.Position = new Vector3(2, 0, 5); // the entity walks on while the body is carried
        // The ten frames leave time for the animator to change state, because CurrentStateHash is
        // checked as well as the bool.
        _f.T.Step(10);
        Assert.True(_f.Ghost.GameObject.ActiveInHierarchy);
        Assert.Same(n.Transform, _f.Ghost.Parent);
        Assert.Equal(new Vector3(2, 0, 5), _f.Ghost.Position);
        Assert.True(_f.GhostAnimator.GetBool(RunHash));
        Assert.Equal(RunHash, _f.GhostAnimator.CurrentStateHash);

        // The spacing rule stops the entity while it is held: ghost and figure idle.
        n.Follower().Following.Value = false;
        _f.T.Step(10);
        Assert.False(_f.GhostAnimator.GetBool(RunHash));
        Assert.Equal(Animator.StringToHash("Idle"), _f.GhostAnimator.CurrentStateHash);
        Assert.False(n.Animator().GetBool(RunHash));
        _f.T.AssertNoErrors();
    }

    [Fact]
    public void Drop_hides_the_ghost_and_bounces_the_body_and_the_next_drop_replaces_a_running_bounce()
    {
        // The linear curve gives round numbers: at 0.02 seconds a frame the bounce has ten steps,
        // and step k shows 0.5 + 0.05k, so step 1 is 0.55, step 5 is 0.75 and step 6 is 0.8.
        _f.Visuals.WithReturnBounce(0.2f, AnimationCurve.Linear(0, 0.5f, 1, 1));
        var n = _f.Spawn(1);
        n.Pick();
        _f.T.Step(3);

        n.Drop();
        Assert.False(_f.Ghost.GameObject.ActiveSelf);
        Assert.Same(_f.Visuals.Transform, _f.Ghost.Parent);
        AssertBodyScale(n, 0.55f); // first step at once: t = 0.02 / 0.2
        _f.T.Step(4);
        AssertBodyScale(n, 0.75f);

        // Picked up again mid-bounce: the bounce plays on until the next drop starts a new one.
        n.Pick();
        _f.T.Step();
        AssertBodyScale(n, 0.8f);
        n.Drop();
        AssertBodyScale(n, 0.55f);
        // Exactly one running routine proves that the second drop stopped the first bounce; two
        // would both write the body's scale.
        Assert.Single(_f.Visuals.Routines!, r => r.IsRunning);

        _f.T.Step(11);
        AssertBodyScale(n, 1f);
        Assert.DoesNotContain(_f.Visuals.Routines!, r => r.IsRunning);
    }

    [Fact]
    public void Despawn_mid_bounce_leaves_the_body_at_full_size()
    {
        var n = _f.Spawn(1);
        n.Pick();
        _f.T.Step();
        n.Drop();
        _f.T.Step(2);
        // Without this the test could pass on a bounce that had never begun or was already over.
        Assert.NotEqual(1f, n.Body().LocalScale.X);

        _f.Despawn(n);
        // There is no step after the despawn, so the scale is restored during it, before the pool
        // can hand the body out again.
        Assert.Equal(Vector3.One, n.Body().LocalScale);
    }

    [Fact]
    public void Ghost_goes_home_hidden_when_its_nomling_is_despawned_while_held_and_at_each_round_start()
    {
        var n = _f.Spawn(2);
        n.Pick();
        _f.T.Step();
        // The despawn comes without a Drop, so the ghost has to leave on the despawn alone and
        // cannot stay parented to a pooled object.
        _f.Despawn(n);
        Assert.Same(_f.Visuals.Transform, _f.Ghost.Parent);
        Assert.False(_f.Ghost.GameObject.ActiveSelf);

        var m = _f.Spawn(3);
        m.Pick();
        _f.T.Step();
        _f.Game.OnRoundStarted.OnNext(Unit.Default);
        Assert.Same(_f.Visuals.Transform, _f.Ghost.Parent);
        Assert.False(_f.Ghost.GameObject.ActiveSelf);
    }

    [Fact]
    public void Targeted_nomling_shows_its_outlined_body_with_a_regular_stroke_and_returns_to_regular()
    {
        var a = _f.Spawn(1);
        var b = _f.Spawn(2);
        var ma = _f.Colors.NomlingMaterials[1];
        var mb = _f.Colors.NomlingMaterials[2];

        // Only Selected is set, not BeingDragged as Pick does: this is the state of a target under
        // a carried body, not of a held Nomling.
        b.View().Selected.Value = true;
        AssertMaterials(b, body: mb.Outlined, stroke: mb.Regular);
        AssertMaterials(a, body: ma.Regular, stroke: ma.Regular);

        // The target changes from b to a, then the drop clears it.
        b.View().Selected.Value = false;
        a.View().Selected.Value = true;
        AssertMaterials(b, body: mb.Regular, stroke: mb.Regular);
        AssertMaterials(a, body: ma.Outlined, stroke: ma.Regular);
        a.View().Selected.Value = false;
        AssertMaterials(a, body: ma.Regular, stroke: ma.Regular);
    }

    [Fact]
    public void Pooled_nomling_spawned_again_with_another_colour_shows_the_new_colours_materials()
    {
        var n = _f.Spawn(3);
        AssertMaterials(n, body: _f.Colors.NomlingMaterials[3].Regular, stroke: _f.Colors.NomlingMaterials[3].Regular);
        _f.Despawn(n);
        _f.T.Step();

        var again = _f.Spawn(6);
        // The same entity must come back, or the check would say nothing about materials left over
        // from colour 3.
        Assert.Same(n, again);
        var m = _f.Colors.NomlingMaterials[6];
        AssertMaterials(again, body: m.Regular, stroke: m.Regular);
        again.View().Selected.Value = true;
        AssertMaterials(again, body: m.Outlined, stroke: m.Regular);
    }

    private static void AssertBodyScale(Pallakit.Core.ECS.Entity n, float expected)
    {
        // X is compared to three decimals, then Y and Z with X exactly, so the bounce has to scale
        // the body evenly.
        var s = n.Body().LocalScale;
        Assert.Equal(expected, s.X, 3);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(s.X, s.Z);
    }

    private static void AssertMaterials(Pallakit.Core.ECS.Entity n, Material body, Material stroke)
    {
        // Compares by reference: the renderers must hold the config's own material, and an equal
        // copy would fail.
        Assert.Same(body, n.View().BodyMeshRenderer.SharedMaterial);
        Assert.Same(stroke, n.View().StrokeMeshRenderer.SharedMaterial);
    }
}
