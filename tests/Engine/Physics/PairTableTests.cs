using Jitter2;
using Jitter2.Collision.Shapes;
using Nomlings.Engine;

namespace Nomlings.Tests.Engine;

public sealed class PairTableTests
{
    /// <summary>
    /// Overlapping spheres in a world whose pair table was made small: below the small table's
    /// capacity the table stays small, past it the table grows, and in both every overlapping
    /// pair is kept and pushed apart as in an untouched world.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(24)]
    public void A_shrunk_pair_table_keeps_every_pair_and_grows_when_they_outgrow_it(int spheres)
    {
        using var world = new World { SolveMode = SolveMode.Deterministic, Gravity = Jitter2.LinearMath.JVector.Zero };
        Assert.True(PairTable.Shrink(world.DynamicTree));
        Assert.Equal(PairTable.SmallSize, world.DynamicTree.HashSetInfo.TotalSize);

        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        for (var i = 0; i < spheres; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = new Jitter2.LinearMath.JVector(i * 0.01f, 0f, 0f);
            body.AddShape(new SphereShape(1f));
            bodies.Add(body);
        }

        world.Step(0.02f, multiThread: false);

        var pairs = spheres * (spheres - 1) / 2;
        var (size, count) = world.DynamicTree.HashSetInfo;
        Assert.Equal(pairs, count);
        Assert.True(size >= 2 * pairs);
        Assert.Equal(pairs * 2 <= PairTable.SmallSize, size == PairTable.SmallSize);
        // Contacts were made: the outer spheres move apart.
        Assert.True(bodies[^1].Position.X - bodies[0].Position.X > (spheres - 1) * 0.01f);
    }
}
