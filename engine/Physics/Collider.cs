using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Nomlings.Engine;

/// <summary>
/// A collision shape on its object's layer. It follows its transform: a collider under an enabled
/// <see cref="Rigidbody"/> moves with that body, any other collider is placed where its transform
/// is at every query and every fixed step, so objects moved each frame are found where they are.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            SizeVersion++;
        }
    }

    /// <summary>A trigger is found by queries and the pointer but pushes no body.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The enabled rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.IsActiveAndEnabled)
                    return rb;
            }

            return null;
        }
    }

    // Binding to the physics world, owned by PhysicsWorld.
    internal ColliderShape? Shape { get; set; }

    /// <summary>The static body that carries the shape of a collider without rigidbody.</summary>
    internal RigidBody? OwnBody { get; set; }

    /// <summary>The rigidbody whose body carries the shape, if any.</summary>
    internal Rigidbody? BoundTo { get; set; }

    internal ShapeKey BuiltKey { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>Moves on with every change to the collider's own dimensions.</summary>
    private protected int SizeVersion { get; set; }

    // What the last sync saw, so an unchanged collider is passed over at the next.
    private int _syncedSizeVersion;
    private int _syncedTransformStamp;
    private int _syncedWorldVersion = -1;

    internal bool IsSyncedWith(int worldVersion) =>
        Shape is not null && worldVersion == _syncedWorldVersion && _syncedTransformStamp == Transform.ChangeStamp && _syncedSizeVersion == SizeVersion;

    internal void MarkSynced(int worldVersion)
    {
        _syncedWorldVersion = worldVersion;
        _syncedTransformStamp = Transform.ChangeStamp;
        _syncedSizeVersion = SizeVersion;
    }

    /// <summary>Shape dimensions in world units for the given lossy scale.</summary>
    internal abstract ShapeKey ComputeKey(Vector3 scale);

    /// <summary>Radius of a sphere around the shape's centre that holds all of it.</summary>
    internal abstract float BoundingRadius(in ShapeKey key);

    /// <summary>The primitive centred on the shape's origin, along local Y where it has an axis.</summary>
    internal abstract RigidBodyShape CreatePrimitive(in ShapeKey key);

    /// <summary>Gives a built primitive the dimensions of <paramref name="key"/> in place; false when it must be rebuilt.</summary>
    internal abstract bool TryResize(RigidBodyShape primitive, in ShapeKey key);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Engine).Remove(this);

    private protected const float MinExtent = 1e-4f;

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>Dimensions of a built shape; a change of any of them rebuilds it.</summary>
/// <param name="Size">Per collider type: radius, (radius, height), or box size; world units.</param>
/// <param name="Center">Scaled centre in the object's local axes.</param>
/// <param name="Axis">Long axis of a capsule: 0 = X, 1 = Y, 2 = Z.</param>
internal readonly record struct ShapeKey(Vector3 Size, Vector3 Center, int Axis);

public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get;
        set
        {
            field = value;
            SizeVersion++;
        }
    } = 0.5f;

    internal override ShapeKey ComputeKey(Vector3 scale)
    {
        var s = Abs(scale);
        var r = MathF.Max(MinExtent, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        return new ShapeKey(new Vector3(r, 0, 0), Center * scale, 1);
    }

    internal override float BoundingRadius(in ShapeKey key) => key.Size.X;

    internal override RigidBodyShape CreatePrimitive(in ShapeKey key) => new SphereShape(key.Size.X);

    internal override bool TryResize(RigidBodyShape primitive, in ShapeKey key)
    {
        if (primitive is not SphereShape sphere)
            return false;
        sphere.Radius = key.Size.X;
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            SizeVersion++;
        }
    } = Vector3.One;

    internal override ShapeKey ComputeKey(Vector3 scale)
    {
        var size = Vector3.Max(new Vector3(MinExtent), Abs(Size * scale));
        return new ShapeKey(size, Center * scale, 1);
    }

    internal override float BoundingRadius(in ShapeKey key) => key.Size.Length() / 2f;

    internal override RigidBodyShape CreatePrimitive(in ShapeKey key) => new BoxShape(key.Size);

    internal override bool TryResize(RigidBodyShape primitive, in ShapeKey key)
    {
        if (primitive is not BoxShape box)
            return false;
        box.Size = key.Size;
        return true;
    }
}

public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

public sealed class CapsuleCollider : Collider
{
    public float Radius
    {
        get;
        set
        {
            field = value;
            SizeVersion++;
        }
    } = 0.5f;

    /// <summary>Full length, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get;
        set
        {
            field = value;
            SizeVersion++;
        }
    } = 2f;

    public CapsuleDirection Direction
    {
        get;
        set
        {
            field = value;
            SizeVersion++;
        }
    } = CapsuleDirection.Y;

    internal override ShapeKey ComputeKey(Vector3 scale)
    {
        var s = Abs(scale);
        var axis = Math.Clamp((int)Direction, 0, 2);
        var (along, across) = axis switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            1 => (s.Y, MathF.Max(s.X, s.Z)),
            _ => (s.Z, MathF.Max(s.X, s.Y)),
        };
        var r = MathF.Max(MinExtent, Radius * across);
        var h = MathF.Max(2f * r, Height * along);
        return new ShapeKey(new Vector3(r, h, 0), Center * scale, axis);
    }

    // Height is the full length, caps included, and never less than the diameter.
    internal override float BoundingRadius(in ShapeKey key) => MathF.Max(key.Size.X, key.Size.Y / 2f);

    internal override RigidBodyShape CreatePrimitive(in ShapeKey key)
    {
        var length = key.Size.Y - (2f * key.Size.X);
        return length <= MinExtent ? new SphereShape(key.Size.X) : new CapsuleShape(key.Size.X, length);
    }

    // A capsule squashed into a sphere, or stretched out of one, changes its primitive's type.
    internal override bool TryResize(RigidBodyShape primitive, in ShapeKey key)
    {
        var length = key.Size.Y - (2f * key.Size.X);
        switch (primitive)
        {
            case CapsuleShape capsule when length > MinExtent:
                capsule.Radius = key.Size.X;
                capsule.Length = length;
                return true;
            case SphereShape sphere when length <= MinExtent:
                sphere.Radius = key.Size.X;
                return true;
            default:
                return false;
        }
    }
}
