/*
 * Checks rigidbodies outside a chain: gravity, moves made by code, landing, colliders on child
 * objects, and a joint that lacks a body. Bodies move when a test steps _t, so the expected
 * positions come from simple motion over the stepped time. Ball supplies the usual body, a sphere
 * of radius 0.5.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

public sealed class RigidbodyTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static Rigidbody Ball(Vector3 position, int layer = PhysicsLayers.Default)
    {
        var go = new GameObject("ball") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Gravity_moves_only_dynamic_bodies_that_use_it(bool useGravity, bool kinematic, bool falls)
    {
        var rb = Ball(Vector3.Zero);
        rb.UseGravity = useGravity;
        rb.IsKinematic = kinematic;
        _t.StepSeconds(1);
        var y = rb.Transform.Position.Y;
        if (falls)
            Assert.InRange(y, -5.3f, -4.6f); // g t² / 2 = 4.9
        else
            Assert.Equal(0f, y, 4);
    }

    [Fact]
    public void A_simulated_body_moved_by_code_goes_on_from_where_it_was_put()
    {
        var rb = Ball(Vector3.Zero);
        // Without gravity the velocity is the sole cause of motion, so 1 unit/s for 1 s gives X 1,
        // and later 10 + 1 = 11 after the move. The velocity has to survive that move.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        _t.StepSeconds(1);
        Assert.InRange(rb.Transform.Position.X, 0.95f, 1.05f);

        rb.Transform.Position = new Vector3(10, 0, 0);
        _t.StepSeconds(1);
        Assert.InRange(rb.Transform.Position.X, 10.95f, 11.05f);
        Assert.InRange(rb.Velocity.X, 0.99f, 1.01f);
    }

    [Theory]
    [InlineData("solid", true)]
    [InlineData("trigger", false)]
    [InlineData("ignored layers", false)]
    public void A_falling_ball_lands_on_solid_ground_only(string ground, bool lands)
    {
        const int ballLayer = 7;
        var floor = new GameObject("floor") { Layer = 9 };
        var box = floor.AddComponent<BoxCollider>();
        // Centred on the origin with height 1, so the top face is at 0.5 and a ball of radius 0.5
        // rests with its centre at 1.
        box.Size = new Vector3(10, 1, 10);
        box.IsTrigger = ground == "trigger";
        if (ground == "ignored layers")
            Physics.IgnoreLayerCollision(9, ballLayer);
        var rb = Ball(new Vector3(0, 2, 0), ballLayer);

        // Long enough to tell the cases apart: free fall from 2 would reach about 2 - 19.6 =
        // -17.6, far below the -5 limit.
        _t.StepSeconds(2);

        var y = rb.Transform.Position.Y;
        if (lands)
            Assert.InRange(y, 0.9f, 1.1f); // resting on the top face at 0.5
        else
            Assert.True(y < -5f, $"fell through to {y}");
    }

    [Fact]
    public void Collider_on_a_child_moves_with_the_body_and_gives_it_its_shape()
    {
        var root = new GameObject("body");
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var child = new GameObject("shape", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var sphere = child.AddComponent<SphereCollider>();
        _t.Step();
        Assert.Same(rb, sphere.AttachedRigidbody);

        rb.Velocity = new Vector3(3, 0, 0);
        _t.StepSeconds(1);
        // Two slots for one expected hit, so a collider registered twice would show up in the
        // count.
        var buffer = new Collider[2];
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3, 0, 2), 0.1f, buffer));
        Assert.Same(sphere, buffer[0]);

        // Without its rigidbody the collider stays behind as a static one where its transform is.
        rb.Enabled = false;
        Assert.Null(sphere.AttachedRigidbody);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(child.Transform.Position, 0.1f, buffer));
        // A collider still carried at 3 units/s would be at X 4.5 by now; finding it at 3 shows
        // that it stayed.
        _t.StepSeconds(0.5);
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(3, 0, 2), 0.1f, buffer));
    }

    [Fact]
    public void A_joint_without_a_rigidbody_says_so_once()
    {
        new GameObject("loose").AddComponent<CharacterJoint>().ConnectedBody = Ball(Vector3.Zero);
        // Several steps against a list of exactly one message: a joint that complained on every
        // step would fail.
        _t.Step(5);
        Assert.Equal(["[CharacterJoint]: 'loose' has no Rigidbody to join; the joint does nothing."], _t.Errors);
    }
}
