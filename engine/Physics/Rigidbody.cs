using System.Numerics;
using Jitter2.Dynamics;

namespace Nomlings.Engine;

/// <summary>
/// Puts its object under the physics simulation. At each fixed step a dynamic body writes its pose
/// into the transform; a transform moved by code teleports it. A kinematic body is pushed by the
/// simulation towards wherever code has put its transform, by velocity, so joints drag the bodies
/// hanging from it smoothly instead of snapping.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms; values below a tiny minimum are raised to it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            MassDirty = true;
        }
    }

    /// <summary>Drag on linear velocity, per second (0: none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            SettingsDirty = true;
        }
    }

    /// <summary>Drag on angular velocity, per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            SettingsDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            SettingsDirty = true;
        }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or joints.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            SettingsDirty = true;
            MassDirty = true;
        }
    }

    /// <summary>
    /// A kinematic body whose transform jumps farther than this within one step is teleported,
    /// carrying the bodies jointed to it along, instead of flinging them. Off by default.
    /// </summary>
    public float TeleportThreshold { get; set; } = float.PositiveInfinity;

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null)
                Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
                Body.AngularVelocity = value;
        }
    }

    /// <summary>Where the simulation has the body (its transform until it is first simulated).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position;

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation;

    /// <summary>
    /// Moves the body to <paramref name="position"/> at once, and by the same offset every body
    /// reached through joints from it (velocities kept), so a hanging chain arrives hanging.
    /// </summary>
    public void Teleport(Vector3 position) => PhysicsWorld.Of(Engine).Teleport(this, position);

    // Binding to the physics world, owned by PhysicsWorld.
    internal RigidBody? Body { get; set; }

    internal bool SettingsDirty { get; set; } = true;

    internal bool MassDirty { get; set; } = true;

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    internal void ClearPendingVelocities()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Engine).Remove(this);
}
