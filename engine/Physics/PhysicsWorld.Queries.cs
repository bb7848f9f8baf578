using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nomlings.Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayPostFilter;
    private int _rayMask;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray within
    /// <paramref name="maxDistance"/>. Colliders that contain the ray's origin are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (_disposed || ray.Direction == Vector3.Zero || !(maxDistance > 0f))
            return false;
        SyncTransforms();
        _rayMask = layerMask;
        _rayOrigin = ray.Origin;
        _rayDirection = ray.Direction;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!_world.DynamicTree.RayCast(ray.Origin, ray.Direction, max, _rayFilter, _rayPostFilter, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape)
            return false;
        hit = new RaycastHit(shape.Owner, ray.GetPoint(lambda), normal, lambda);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that overlap
    /// the capsule around the segment from <paramref name="point0"/> to <paramref name="point1"/>, and
    /// returns how many it wrote; when more overlap than fit, the first ones found are kept.
    /// </summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = Physics.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || results.Length == 0 || !(radius >= 0f))
            return 0;
        SyncTransforms();
        radius = MathF.Max(radius, 1e-5f);
        var axis = point1 - point0;
        var length = axis.Length();
        var orientation = length > 1e-6f
            ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length)
            : JQuaternion.Identity;
        var capsule = SupportPrimitives.CreateCapsule(radius, length / 2f);
        var sink = new OverlapSink<SupportPrimitives.Capsule>(capsule, orientation, (point0 + point1) / 2f, results, layerMask);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(Vector3.Min(point0, point1) - extent, Vector3.Max(point0, point1) + extent);
        _world.DynamicTree.Query(ref sink, in box);
        return sink.Count;
    }

    /// <summary>Like <see cref="OverlapCapsuleNonAlloc"/>, for a sphere.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || results.Length == 0 || !(radius >= 0f))
            return 0;
        SyncTransforms();
        radius = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var sink = new OverlapSink<SupportPrimitives.Sphere>(sphere, JQuaternion.Identity, position, results, layerMask);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(position - extent, position + extent);
        _world.DynamicTree.Query(ref sink, in box);
        return sink.Count;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (_rayMask & LayerMask.Bit(shape.Owner.GameObject.Layer)) != 0 && MayHit(shape);

    /// <summary>
    /// False only when the ray's line passes clearly outside the shape's bounding sphere. Jitter's
    /// exact test is iterative and costly, and most shapes whose boxes a ray crosses it misses.
    /// </summary>
    private bool MayHit(ColliderShape shape)
    {
        var body = shape.RigidBody;
        if (body is null)
            return true;
        var center = (Vector3)body.Position + Vector3.Transform((Vector3)shape.Translation, (Quaternion)body.Orientation);
        var radius = shape.Owner.BoundingRadius(shape.Owner.BuiltKey);
        var toCenter = center - _rayOrigin;
        var along = Vector3.Dot(toCenter, _rayDirection);
        var miss = toCenter - (_rayDirection * along);
        // Well beyond the rounding of either test.
        var reach = radius + (1e-3f * (1f + radius + MathF.Abs(along)));
        return miss.LengthSquared() <= reach * reach;
    }

    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
