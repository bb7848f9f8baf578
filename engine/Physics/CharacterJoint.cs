using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Nomlings.Engine;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, as between the links of a ragdoll.
/// It sits on an object with a <see cref="Rigidbody"/> and ties that body to
/// <see cref="ConnectedBody"/> (to the world when none). The pose at the moment the joint is built
/// is its rest pose: the swing and twist limits are measured from it.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit = 45f;
    private float _lowTwistLimit = -30f;
    private float _highTwistLimit = 30f;
    private bool _enableCollision;

    public Rigidbody? ConnectedBody { get => _connectedBody; set => Set(ref _connectedBody, value); }

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set => Set(ref _anchor, value); }

    /// <summary>The twist axis, in this object's local space; the swing cone opens around it.</summary>
    public Vector3 Axis { get => _axis; set => Set(ref _axis, value); }

    /// <summary>Half-angle of the swing cone in degrees; 180 or more leaves the swing free.</summary>
    public float SwingLimit { get => _swingLimit; set => Set(ref _swingLimit, value); }

    /// <summary>Twist range in degrees; a range of 360 or more leaves the twist free.</summary>
    public float LowTwistLimit { get => _lowTwistLimit; set => Set(ref _lowTwistLimit, value); }

    public float HighTwistLimit { get => _highTwistLimit; set => Set(ref _highTwistLimit, value); }

    /// <summary>Whether the two jointed bodies collide with each other (off, as links overlap at the pivot).</summary>
    public bool EnableCollision { get => _enableCollision; set => Set(ref _enableCollision, value); }

    // Binding to the physics world, owned by PhysicsWorld.
    internal int Version { get; private set; }

    internal int BuiltVersion { get; set; }

    internal RigidBody? BuiltBody { get; set; }

    internal RigidBody? BuiltConnected { get; set; }

    internal List<Constraint> Constraints { get; } = new(3);

    /// <summary>Whether the built joint keeps its two bodies from colliding.</summary>
    internal bool PairCounted { get; set; }

    internal bool IsBuilt => BuiltBody is not null;

    internal bool WarnedNoBody { get; set; }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Engine).Remove(this);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
    }
}
