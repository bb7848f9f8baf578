/*
 * Drops, drags, kicks, pauses and hides a chain of three jointed capsules under a kinematic
 * anchor, and checks where the links end up. Build makes the objects; a test then moves the anchor
 * or sets link velocities, steps the host, and reads poses through Bottom and WorstGap. Build
 * takes no host, so one has to exist before it is called: _t does from construction, and Run makes
 * its own first. Most checks are ranges because the chain swings and settles, but the repeated run
 * is compared exactly.
 */
using System.Numerics;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

/// <summary>A chain of links hanging from a kinematic anchor that code moves, like the held ragdoll.</summary>
public sealed class RagdollChainTests : IDisposable
{
    // A layer of the tests' own for the chain's bodies.
    private const int BodyLayer = 6;

    /// <summary>
    /// Length of a link. It sets the capsule's height and the pivots at plus and minus half of it,
    /// so neighbouring pivots meet in the starting pose.
    /// </summary>
    private const float LINK = 0.5f;
    private static readonly Vector3 Start = new(0, 5, 0);
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Ragdoll
    {
        public required GameObject Root { get; init; }

        public required Rigidbody Anchor { get; init; }

        public required Rigidbody[] Links { get; init; }

        /// <summary>
        /// Centre of the last link, not its tip: hanging at rest it is 2.5 * 0.5 = 1.25 below the
        /// anchor.
        /// </summary>
        public Vector3 Bottom => Links[^1].Transform.Position;

        /// <summary>Largest gap between a link's top and the bottom of the one above it.</summary>
        public float WorstGap()
        {
            var worst = 0f;
            // The first gap is measured from the anchor's own position, as there is no link above
            // it.
            var above = Anchor.Transform.Position;
            foreach (var link in Links)
            {
                var t = link.Transform;
                worst = MathF.Max(worst, Vector3.Distance(above, t.TransformPoint(new Vector3(0, LINK / 2, 0))));
                above = t.TransformPoint(new Vector3(0, -LINK / 2, 0));
            }

            return worst;
        }
    }

    /// <summary>
    /// Links are siblings of the anchor, so the anchor's transform can move alone. Each link hangs
    /// along its local Y, pivoting at its top; <paramref name="sideways"/> lays the chain out flat.
    /// </summary>
    private static Ragdoll Build(float swingLimit = 180f, bool sideways = false)
    {
        var root = new GameObject("ragdoll");
        var anchorGo = new GameObject("anchor", root.Transform);
        anchorGo.Transform.Position = Start;
        var anchor = anchorGo.AddComponent<Rigidbody>();
        // Kinematic, so gravity and the pull of the links leave the anchor where code puts it.
        anchor.IsKinematic = true;
        var links = new Rigidbody[3];
        var above = anchor;
        for (var i = 0; i < links.Length; i++)
        {
            var go = new GameObject($"link{i}", root.Transform) { Layer = BodyLayer };
            // Gives centres 0.25, 0.75 and 1.25 from the anchor. Laid out along +X, the quarter
            // turn about Z takes local +Y to -X, so a link's top still faces the anchor.
            var offset = LINK * (i + 0.5f);
            go.Transform.Position = sideways ? Start + new Vector3(offset, 0, 0) : Start - new Vector3(0, offset, 0);
            if (sideways)
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = LINK;
            var rb = go.AddComponent<Rigidbody>();
            rb.LinearDamping = 1f;
            rb.AngularDamping = 2f;
            var joint = go.AddComponent<CharacterJoint>();
            joint.ConnectedBody = above;
            joint.Anchor = new Vector3(0, LINK / 2, 0);
            joint.SwingLimit = swingLimit;
            links[i] = rb;
            above = rb;
        }

        return new Ragdoll { Root = root, Anchor = anchor, Links = links };
    }

    [Fact]
    public void Chain_laid_out_flat_falls_and_hangs_below_its_anchor()
    {
        var r = Build(sideways: true);
        _t.StepSeconds(0.5);
        Assert.True(r.Bottom.Y < Start.Y - 0.5f, "it falls");

        _t.StepSeconds(6);
        Assert.InRange(r.Bottom.X, -0.1f, 0.1f);
        Assert.InRange(r.Bottom.Y, Start.Y - 1.35f, Start.Y - 1.15f); // 2.5 links below the pivot
        Assert.InRange(r.WorstGap(), 0f, 0.05f);
    }

    [Fact]
    public void Chain_trails_a_moving_anchor_swings_past_and_settles_below_it()
    {
        var r = Build(swingLimit: 60f);
        _t.StepSeconds(1);
        var trailed = 0f;
        var overshot = 0f;
        var worstGap = 0f;

        // The anchor follows a point that code moves at every frame, 3 units to the right in 0.6 s.
        var frames = 0;
        // The body sees frames from 1 to 30, so the first move puts the anchor at X 0.1 and the
        // last exactly at 3.
        while (frames++ < 30)
        {
            r.Anchor.Transform.Position = Start + new Vector3(3f * frames / 30f, 0, 0);
            _t.Step();
            trailed = MathF.Max(trailed, r.Anchor.Transform.Position.X - r.Bottom.X);
            worstGap = MathF.Max(worstGap, r.WorstGap());
        }

        for (var i = 0; i < 100; i++)
        {
            _t.Step();
            overshot = MathF.Max(overshot, r.Bottom.X - 3f);
            worstGap = MathF.Max(worstGap, r.WorstGap());
        }

        _t.StepSeconds(6);

        Assert.True(trailed > 0.3f, $"the bottom trails behind (by {trailed})");
        Assert.True(overshot > 0.1f, $"and swings past (by {overshot})");
        Assert.InRange(worstGap, 0f, 0.1f);
        Assert.Equal(3f, r.Anchor.Position.X, 2);
        Assert.InRange(r.Bottom.X, 2.9f, 3.1f);
        Assert.InRange(r.Bottom.Y, Start.Y - 1.35f, Start.Y - 1.15f);
    }

    /// <summary>
    /// The lower bound shows that the kick really swung the chain, the upper one that the limit
    /// held, with 5 degrees of give for the 30 degree cone.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 35f)]
    [InlineData(180f, 45f, 180f)]
    public void Swing_limit_holds_a_kicked_chain_inside_its_cone(float limit, float minSwing, float maxSwing)
    {
        var r = Build(swingLimit: limit);
        foreach (var link in r.Links)
            link.Velocity = new Vector3(4f, 0, 0);
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            _t.Step();
            // Holds the link's local up in world space, whose Y is the cosine of the tilt from
            // vertical: 0.866 gives 30 degrees. The clamp keeps a value rounded just above 1 from
            // making Acos return NaN, which Max would carry through to the final check.
            var down = Vector3.Transform(Vector3.UnitY, r.Links[0].Transform.Rotation);
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(down.Y, -1f, 1f)) * MathX.Rad2Deg);
        }

        Assert.InRange(widest, minSwing, maxSwing);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(float.PositiveInfinity, false)]
    public void An_anchor_jump_beyond_the_teleport_threshold_carries_the_chain_along(float threshold, bool arrivesHanging)
    {
        var r = Build();
        r.Anchor.TeleportThreshold = threshold;
        _t.StepSeconds(1);

        // 8 units in one step is beyond a threshold of 2 but never beyond infinity, so in the
        // second row the same jump counts as ordinary motion and the joints yank the links after
        // it.
        r.Anchor.Transform.Position = Start + new Vector3(8, 0, 0);
        _t.Step();

        var bottom = r.Bottom;
        var fast = r.Links.Max(l => l.Velocity.Length());
        if (arrivesHanging)
        {
            Assert.InRange(bottom.X, 7.9f, 8.1f);
            Assert.InRange(fast, 0f, 0.5f);
            Assert.InRange(r.WorstGap(), 0f, 0.05f);
        }
        else
        {
            Assert.True(fast > 20f, $"dragged by velocity, the links are flung ({fast})");
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void While_the_game_is_paused_the_chain_moves_only_when_asked_to(bool simulateWhilePaused, float expectedX)
    {
        var r = Build();
        _t.StepSeconds(1);
        PhysicsWorld.Of(_t.Engine).SimulateWhilePaused = simulateWhilePaused;
        Time.TimeScale = 0f;

        // The anchor is moved in both rows; whether the links follow to X 2 or stay at 0 depends
        // on the flag alone.
        r.Anchor.Transform.Position = Start + new Vector3(2, 0, 0);
        _t.StepSeconds(4);

        Assert.InRange(r.Bottom.X, expectedX - 0.1f, expectedX + 0.1f);
    }

    [Fact]
    public void Hiding_the_ragdoll_removes_its_bodies_and_showing_it_rebuilds_them_hanging()
    {
        var r = Build();
        var world = PhysicsWorld.Of(_t.Engine);
        _t.StepSeconds(1);
        // The anchor and the three links.
        Assert.Equal(4, world.RigidbodyCount);

        r.Root.SetActive(false);
        Assert.Equal(0, world.RigidbodyCount);
        Assert.Equal(0, world.ColliderCount);
        _t.StepSeconds(1);

        r.Anchor.Teleport(Start + new Vector3(2, 0, 0));
        r.Root.SetActive(true);
        // Checked before any step, so the links must already hang at the anchor's new X once the
        // root is active, not be drawn there by the joints later.
        Assert.InRange(r.Bottom.X, 1.9f, 2.1f);
        _t.StepSeconds(2);
        Assert.Equal(4, world.RigidbodyCount);
        Assert.InRange(r.Bottom.X, 1.9f, 2.1f);
        Assert.InRange(r.WorstGap(), 0f, 0.05f);
    }

    [Fact]
    public void The_same_run_gives_the_same_poses_bit_for_bit()
    {
        // Each run has a host of its own, so nothing carries over from the first to the second.
        // ToArray reads the poses before the host is disposed, and the comparison below has no
        // tolerance.
        static Vector3[] Run()
        {
            using var t = new TestHost();
            var r = Build(sideways: true);
            for (var i = 0; i < 90; i++)
            {
                r.Anchor.Transform.Position = Start + new Vector3(i * 0.02f, 0, 0);
                t.Step();
            }

            return r.Links.Select(l => l.Transform.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
