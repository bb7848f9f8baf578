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
