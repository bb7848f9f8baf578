/*
 * Fires random rays at collider shapes and compares the answers with a slower or more direct
 * reference. The first test sets ColliderShape against Jitter's TransformedShape, both built from
 * the same primitive and pose; the second sets Physics.Raycast against the RayCast of the shape
 * aimed at. Seeds are fixed, so a failing ray number can be reproduced. Both tests bound their hit
 * counts at the end, because rays that nearly all missed would prove little.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nomlings.Engine;
using Nomlings.Tests.Support;

namespace Nomlings.Tests.Engine;

/// <summary>The closed-form ray against a placed collider shape answers as Jitter's iterative search does.</summary>
public sealed class ShapeRayTests
{
    public static TheoryData<string> Primitives => ["sphere", "box", "capsule", "short-capsule"];

    /// <summary>
    /// The default arm serves "short-capsule", the thin one with radius 0.1 and length 1.6;
    /// "capsule" is the stout one with radius 0.45 and length 0.2.
    /// </summary>
    private static RigidBodyShape Primitive(string kind) => kind switch
    {
        "sphere" => new SphereShape(0.45f),
        "box" => new BoxShape(new JVector(0.8f, 0.3f, 1.4f)),
        "capsule" => new CapsuleShape(0.45f, 0.2f),
        _ => new CapsuleShape(0.1f, 1.6f),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Hits_misses_distances_and_normals_match_the_iterative_search(string kind)
    {
        var primitive = Primitive(kind);
        // Turned about three axes and moved off the origin, so an answer given in the wrong frame
        // can't match by chance.
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f);
        var translation = new JVector(0.3f, 0.55f, -0.2f);
        var matrix = JMatrix.CreateFromQuaternion(rotation);
        var fast = new ColliderShape(null!, primitive, translation, matrix, Vector3.Zero, Quaternion.Identity);
        var reference = new TransformedShape(primitive, translation, matrix);
        var random = new Random(15);
        var hits = 0;
        var misses = 0;
        for (var i = 0; i < 2000; i++)
        {
            var origin = RandomUnit(random) * 4f;
            // Aimed around the shape, so about half hit; a few start inside it.
            var aim = (Vector3)translation + (RandomUnit(random) * (float)random.NextDouble() * 1.4f);
            if (i % 50 == 0)
                origin = (Vector3)translation;
            // Scaled by 0.5 to 1.5 and not normalised, so lambda is a fraction of the direction
            // and not a distance: with length 4, a lambda of 0.75 means 3 units. Hence the
            // multiplication by the length when lambdas are compared below.
            var direction = (aim - origin) * (0.5f + (float)random.NextDouble());

            var hit = fast.LocalRayCast(origin, direction, out var normal, out var lambda);
            var expected = reference.LocalRayCast(origin, direction, out var expectedNormal, out var expectedLambda);
            if (hit != expected)
            {
                // Only a ray that grazes the surface may fall either way.
                Assert.True(Grazes(reference, origin, direction), $"ray {i}: {hit} against {expected} (lambda {lambda} / {expectedLambda})");
                // An excused ray counts neither as a hit nor as a miss.
                continue;
            }

            if (!hit)
            {
                misses++;
                continue;
            }

            hits++;
            // The search stops within a few thousandths on thin shapes.
            Assert.True(MathF.Abs(lambda - expectedLambda) * direction.Length() < 5e-3f, $"ray {i}: lambda {lambda} against {expectedLambda}");
            // A lambda of 0 belongs to a ray that starts inside, where there is no surface point
            // to check.
            if (primitive is CapsuleShape capsule && lambda > 0f)
            {
                // The closed form lands on the surface itself.
                var local = Vector3.Transform(origin + (direction * lambda) - (Vector3)translation, Quaternion.Inverse(rotation));
                var half = capsule.Length / 2f;
                // Nearest point on the capsule's axis, which runs along local Y. With length 0.2,
                // a local Y of 0.3 clamps to 0.1, so points on the round caps are measured from
                // the cap's centre. On the surface that distance equals the radius.
                var onAxis = new Vector3(0f, Math.Clamp(local.Y, -half, half), 0f);
                Assert.Equal(capsule.Radius, Vector3.Distance(local, onAxis), 4);
            }

            // The search's normal wanders near edges and on thin shapes; a normal in the wrong frame is far off.
            if (expectedLambda > 0f)
                Assert.True(Vector3.Distance(normal, expectedNormal) < 0.1f, $"ray {i}: normal {(Vector3)normal} against {(Vector3)expectedNormal}");
        }

        Assert.InRange(hits, 400, 1600);
        Assert.InRange(misses, 400, 1600);
    }

    [Fact]
    public void The_worlds_ray_skips_no_collider_its_shape_would_report()
    {
        using var t = new TestHost();
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 1.1f;
        capsule.Center = new Vector3(0f, 0.55f, 0f);
        capsule.Direction = CapsuleDirection.X;
        // Uneven scale, an off-centre shape, a turned axis and a rotation together exercise the
        // whole way from transform to placed shape.
        capsule.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1f);
        capsule.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, -0.3f);
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.2f, 0.6f);
        box.Center = new Vector3(0.4f, 0f, 0f);
        box.Transform.Position = new Vector3(3f, 0f, 0f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.8f, 0.6f, 0f);
        var sphere = new GameObject("sphere").AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 0.3f, 0f);
        sphere.Transform.Position = new Vector3(-3f, 0f, 0f);
        var colliders = new Collider[] { capsule, box, sphere };
        // No step runs in this test, so the poses set above are synced here, before the first
        // query.
        Physics.SyncTransforms();

        var random = new Random(7);
        var hits = 0;
        for (var i = 0; i < 1500; i++)
        {
            var target = colliders[i % 3];
            var centre = target.Transform.TransformPoint(target.Center);
            var origin = centre + (RandomUnit(random) * 6f);
            var ray = new Ray(origin, centre + (RandomUnit(random) * (float)random.NextDouble() * 0.9f) - origin);
            var shape = target.Shape!;
            // Takes origin and direction from the Ray itself, so that lambda and h.Distance are
            // measured along the same line and can be compared.
            var expected = shape.RayCast(ray.Origin, ray.Direction, out _, out var lambda);
            var hit = Physics.Raycast(ray, out var h);
            // Another collider may stand in front; the one aimed at is never passed over.
            if (expected && (!hit || (h.Collider != target && h.Distance > lambda + 1e-3f)))
                Assert.Fail($"ray {i} at {target.GameObject.Name}: lost a hit at {lambda}");
            // Counts what the shape reports, not what the world does: a ray that misses its target
            // may still hit another collider.
            hits += expected ? 1 : 0;
        }

        Assert.InRange(hits, 300, 1200);
    }

    private static Vector3 RandomUnit(Random random)
    {
        var v = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
        // A vector this close to zero has no reliable direction to normalise, so a fixed one is
        // used.
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    /// <summary>Whether nudging the ray sideways by a hair changes the iterative search's answer.</summary>
    private static bool Grazes(RigidBodyShape shape, Vector3 origin, Vector3 direction)
    {
        var baseline = shape.LocalRayCast(origin, direction, out _, out _);
        // Tries 0.002 units each way along the three axes and stops at the first changed answer. A
        // ray well inside or well outside the outline keeps its answer and is not excused.
        foreach (var nudge in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            if (shape.LocalRayCast(origin + (nudge * 2e-3f), direction, out _, out _) != baseline)
                return true;
        }

        return false;
    }
}
