using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Nomlings.Engine;

/// <summary>A Jitter shape placed in its body's frame, knowing the collider it stands for.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation, System.Numerics.Vector3 offset, System.Numerics.Quaternion offsetRotation)
    : TransformedShape(primitive, translation, rotation)
{
    public Collider Owner { get; } = owner;

    /// <summary>Where the collider's object sits in the body's frame (zero and identity on its own body).</summary>
    public System.Numerics.Vector3 Offset { get; } = offset;

    public System.Numerics.Quaternion OffsetRotation { get; } = offsetRotation;

    /// <summary>
    /// A ray in the body's frame against the primitive, solved in closed form: the base class
    /// would run its iterative search on the placed shape, the costliest part of a pointer's ray.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The placement's rotation is orthonormal: its transpose takes the ray into the primitive's frame.
        var o = JVector.TransposedTransform(origin - Translation, Transformation);
        var d = JVector.TransposedTransform(direction, Transformation);
        var hit = OriginalShape is CapsuleShape capsule
            ? RayCapsule(o, d, capsule.Radius, capsule.Length / 2f, out var n, out lambda)
            : OriginalShape.LocalRayCast(o, d, out n, out lambda);
        normal = JVector.Transform(n, Transformation);
        return hit;
    }

    /// <summary>
    /// A ray against a capsule along Y, as the iterative search answers it: a ray starting inside
    /// hits at once (lambda 0, no normal); otherwise the first entry into the side or a cap.
    /// </summary>
    internal static bool RayCapsule(JVector o, JVector d, float radius, float halfLength, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var r2 = radius * radius;
        var axisY = Math.Clamp(o.Y, -halfLength, halfLength);
        var fromAxis = new JVector(o.X, o.Y - axisY, o.Z);
        if (fromAxis.LengthSquared() <= r2)
            return true;

        var best = float.PositiveInfinity;
        var dd = d.LengthSquared();
        if (dd <= 0f)
            return false;

        // The side: the infinite cylinder, where the entry lies between the caps' centres.
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a > 1e-12f * dd)
        {
            var b = (o.X * d.X) + (o.Z * d.Z);
            var c = (o.X * o.X) + (o.Z * o.Z) - r2;
            var disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + (t * d.Y);
                if (t >= 0f && y >= -halfLength && y <= halfLength)
                {
                    best = t;
                    normal = new JVector(o.X + (t * d.X), 0f, o.Z + (t * d.Z)) * (1f / radius);
                }
            }
        }

        // The caps: whole spheres around the segment's ends (their inner halves lie in the side).
        for (var end = -1; end <= 1; end += 2)
        {
            var rel = new JVector(o.X, o.Y - (end * halfLength), o.Z);
            var b = JVector.Dot(rel, d);
            var c = rel.LengthSquared() - r2;
            var disc = (b * b) - (dd * c);
            if (disc < 0f)
                continue;
            var t = (-b - MathF.Sqrt(disc)) / dd;
            if (t >= 0f && t < best)
            {
                best = t;
                normal = (rel + (t * d)) * (1f / radius);
            }
        }

        if (!float.IsFinite(best))
            return false;
        lambda = best;
        return true;
    }
}

/// <summary>Keeps triggers, ignored layer pairs and jointed bodies from touching.</summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape a || proxyB is not ColliderShape b || world.ShouldCollide(a, b);
}

/// <summary>
/// Collects the colliders whose shapes overlap a query primitive; a struct passed by reference,
/// so a query allocates nothing.
/// </summary>
internal struct OverlapSink<TShape>(TShape shape, JQuaternion orientation, JVector position, Collider[] results, int layerMask)
    : ISink<IDynamicTreeProxy>
    where TShape : struct, ISupportMappable
{
    private readonly TShape _shape = shape;
    private readonly JQuaternion _orientation = orientation;
    private readonly JVector _position = position;
    private readonly Collider[] _results = results;
    private readonly int _layerMask = layerMask;

    public int Count { get; private set; }

    public void Add(in IDynamicTreeProxy proxy)
    {
        if (Count >= _results.Length || proxy is not ColliderShape candidate)
            return;
        if ((_layerMask & LayerMask.Bit(candidate.Owner.GameObject.Layer)) == 0)
            return;
        var body = candidate.RigidBody;
        var bodyOrientation = body.Orientation;
        var bodyPosition = body.Position;
        if (NarrowPhase.Overlap(in _shape, in candidate, in _orientation, in bodyOrientation, in _position, in bodyPosition))
            _results[Count++] = candidate.Owner;
    }
}
