using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Nomlings.Engine;

/// <summary>
/// The physics of one game: colliders, rigid bodies and joints mirrored into a Jitter world,
/// stepped at every fixed step after the behaviours' fixed updates. Queries and steps first bring
/// the world up to date with the transforms, so whatever code moved this frame is where it is now.
/// </summary>
public sealed partial class PhysicsWorld : ILoopSystem, IDisposable
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<CharacterJoint> _joints = [];
    private readonly int[] _layerCollisions = new int[PhysicsLayers.Count];
    private readonly Dictionary<(ulong, ulong), int> _jointedPairs = [];
    private readonly List<Rigidbody> _groupScratch = [];
    private readonly List<CharacterJoint> _jointScratch = [];
    private bool _disposed;

    // Moves on whenever a collider, body or joint comes or goes, or a body is built: what decides
    // which body a collider rides on. Colliders compare it to skip an unchanged sync.
    private int _version;

    private PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            // A held ragdoll may rest for a while and must still follow the finger at once.
            AllowDeactivation = false,
            Gravity = DefaultGravity,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = TreePairFilter;
        // A game's few bodies pay for scanning a pair table sized for thousands at every step.
        PairTable.Shrink(_world.DynamicTree);
        Array.Fill(_layerCollisions, ~0);
        _rayFilter = AcceptRayCandidate;
        _rayPostFilter = AcceptRayHit;
    }

    public LoopPhase Phase => LoopPhase.FixedStep;

    /// <summary>The physics of a game, created on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<PhysicsWorld>();
        if (existing is not null)
            return existing;
        var created = new PhysicsWorld(engine);
        engine.AddSystem(created);
        engine.AddSystem(new PausedStepper(created));
        return created;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>
    /// Keeps simulating on real time while the game's time scale is 0 (fixed steps stand still
    /// then), so a ragdoll held during a pause still hangs from the finger. Off by default.
    /// </summary>
    public bool SimulateWhilePaused { get; set; }

    public int ColliderCount => _colliders.Count;

    public int RigidbodyCount => _rigidbodies.Count;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1 << layer2);
            _layerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1 << layer2;
            _layerCollisions[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollisions[layer1] & (1 << layer2)) == 0;
    }

    public void Run(GameEngine engine) => Step(engine.Clock.FixedDeltaTime);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and writes the poses back.</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f))
            return;
        SyncTransforms();
        if (_rigidbodies.Count == 0)
            return;
        foreach (var rb in _rigidbodies)
        {
            if (rb.IsKinematic)
                DriveKinematic(rb, dt);
        }

        _world.Step(dt, multiThread: false);

        foreach (var rb in _rigidbodies)
        {
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                rb.SyncedPosition = t.Position;
                rb.SyncedRotation = t.Rotation;
                continue;
            }

            var body = rb.Body!;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    /// <summary>
    /// Brings the world up to date with the scene: builds what was enabled, rebinds colliders whose
    /// rigidbody changed, rebuilds changed shapes, moves colliders and teleports bodies moved by code.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed)
            return;
        foreach (var rb in _rigidbodies)
            SyncRigidbody(rb);
        foreach (var col in _colliders)
            SyncCollider(col);
        foreach (var joint in _joints)
            SyncJoint(joint);
        foreach (var rb in _rigidbodies)
        {
            if (rb.MassDirty)
            {
                rb.MassDirty = false;
                if (!rb.IsKinematic)
                    rb.Body!.SetMassInertia(rb.Mass);
            }
        }
    }

    internal void Add(Collider collider)
    {
        _version++;
        if (!_disposed && !_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        _version++;
        _colliders.Remove(collider);
        DetachShape(collider);
    }

    internal void Add(Rigidbody rb)
    {
        _version++;
        if (!_disposed && !_rigidbodies.Contains(rb))
            _rigidbodies.Add(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        _version++;
        _rigidbodies.Remove(rb);
        var body = rb.Body;
        if (body is null)
            return;
        foreach (var joint in _joints)
        {
            if (joint.BuiltBody == body || joint.BuiltConnected == body)
                Teardown(joint);
        }

        foreach (var col in _colliders)
        {
            if (col.BoundTo == rb)
                DetachShape(col);
        }

        if (!_disposed)
            _world.Remove(body);
        rb.Body = null;
        // A body enabled again starts at rest where its transform is.
        rb.ClearPendingVelocities();
        rb.SettingsDirty = true;
        rb.MassDirty = true;
    }

    internal void Add(CharacterJoint joint)
    {
        _version++;
        if (!_disposed && !_joints.Contains(joint))
            _joints.Add(joint);
    }

    internal void Remove(CharacterJoint joint)
    {
        _version++;
        _joints.Remove(joint);
        Teardown(joint);
    }

    /// <summary>
    /// The tree's own test before it records a pair: besides shapes of one body, two colliders
    /// without a rigidbody (static, moved only by code) never touch, so their overlaps, such as
    /// those of a long row of query-only colliders, are not kept as pairs at all.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
            return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba is null || bb is null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    internal bool ShouldCollide(ColliderShape a, ColliderShape b)
    {
        if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            return false;
        var la = a.Owner.GameObject.Layer;
        var lb = b.Owner.GameObject.Layer;
        if ((uint)la < PhysicsLayers.Count && (_layerCollisions[la] & LayerMask.Bit(lb)) == 0)
            return false;
        return _jointedPairs.Count == 0 || !_jointedPairs.ContainsKey(PairKey(a.RigidBody, b.RigidBody));
    }

    internal void Teleport(Rigidbody rb, Vector3 position)
    {
        var delta = position - rb.Transform.Position;
        if (rb.Body is not null)
            delta = position - (Vector3)rb.Body.Position;
        MoveGroup(rb, delta);
    }

    private void SyncRigidbody(Rigidbody rb)
    {
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var body = rb.Body;
        if (body is null)
        {
            _version++;
            body = _world.CreateRigidBody();
            body.Tag = rb;
            body.Position = pos;
            body.Orientation = rot;
            rb.Body = body;
            rb.SyncedPosition = pos;
            rb.SyncedRotation = rot;
            rb.SettingsDirty = true;
            rb.MassDirty = true;
            ApplySettings(rb);
            body.Velocity = rb.PendingVelocity;
            body.AngularVelocity = rb.PendingAngularVelocity;
            return;
        }

        if (rb.SettingsDirty)
            ApplySettings(rb);

        // Kinematic bodies catch up with their transform by velocity at the step; a dynamic body
        // moved by code is teleported there.
        if (!rb.IsKinematic && (pos != rb.SyncedPosition || rot != rb.SyncedRotation))
        {
            body.Position = pos;
            body.Orientation = rot;
            rb.SyncedPosition = pos;
            rb.SyncedRotation = rot;
        }
    }

    private void ApplySettings(Rigidbody rb)
    {
        rb.SettingsDirty = false;
        var body = rb.Body!;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
            body.MotionType = motion;
        body.AffectedByGravity = rb.UseGravity;
        var dt = _engine.Clock.FixedDeltaTime;
        body.Damping = (DampingPerStep(rb.LinearDamping, dt), DampingPerStep(rb.AngularDamping, dt));
    }

    /// <summary>Drag per second as the fraction of velocity a step of <paramref name="dt"/> takes away.</summary>
    private static float DampingPerStep(float drag, float dt) => drag * dt / (1f + (drag * dt));

    private void DriveKinematic(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var target = t.Position;
        var delta = target - (Vector3)body.Position;
        if (delta.Length() > rb.TeleportThreshold)
        {
            MoveGroup(rb, delta);
            delta = Vector3.Zero;
        }

        body.Velocity = delta / dt;

        var current = (Quaternion)body.Orientation;
        var turn = t.Rotation * Quaternion.Inverse(current);
        if (turn.W < 0f)
            turn = Quaternion.Negate(turn);
        var sinHalf = new Vector3(turn.X, turn.Y, turn.Z).Length();
        if (sinHalf < 1e-6f)
        {
            body.AngularVelocity = JVector.Zero;
            return;
        }

        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        body.AngularVelocity = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Moves a body, and every dynamic body jointed to it directly or through others, by an offset.</summary>
    private void MoveGroup(Rigidbody root, Vector3 delta)
    {
        var group = _groupScratch;
        group.Clear();
        group.Add(root);
        // Joints of a hidden ragdoll are not registered; those under the same root still count.
        var joints = _jointScratch;
        joints.Clear();
        root.Transform.Root.GameObject.GetComponentsInChildren(joints, includeInactive: true);
        foreach (var joint in _joints)
        {
            if (!joints.Contains(joint))
                joints.Add(joint);
        }

        for (var i = 0; i < group.Count; i++)
        {
            var rb = group[i];
            // Other kinematic bodies follow their own transforms; the group ends at them.
            if (i > 0 && rb.IsKinematic)
                continue;
            foreach (var joint in joints)
            {
                var own = joint.GetComponent<Rigidbody>();
                var other = joint.ConnectedBody;
                if (own is null || other is null)
                    continue;
                if (own == rb && !group.Contains(other))
                    group.Add(other);
                else if (other == rb && !group.Contains(own))
                    group.Add(own);
            }
        }

        for (var i = 0; i < group.Count; i++)
        {
            var rb = group[i];
            if (i > 0 && rb.IsKinematic)
                continue;
            var t = rb.Transform;
            var moved = (rb.Body is null ? t.Position : (Vector3)rb.Body.Position) + delta;
            if (rb.Body is not null)
                rb.Body.Position = moved;
            t.Position = moved;
            rb.SyncedPosition = t.Position;
        }

        group.Clear();
        joints.Clear();
    }

    private void SyncCollider(Collider col)
    {
        if (col.IsSyncedWith(_version))
            return;
        SyncChangedCollider(col);
        col.MarkSynced(_version);
    }

    private void SyncChangedCollider(Collider col)
    {
        var t = col.Transform;
        var rb = col.AttachedRigidbody;
        var target = rb?.Body is null ? null : rb;
        var key = col.ComputeKey(t.LossyScale);
        if (col.Shape is null || col.BoundTo != target || (col.BuiltKey != key && !Resize(col, key)))
        {
            DetachShape(col);
            AttachShape(col, target, key);
            return;
        }

        if (col.OwnBody is null)
            return;
        var pos = t.Position;
        var rot = t.Rotation;
        // Each setter refits the shape in the tree: set only what changed.
        if (pos != col.SyncedPosition)
        {
            col.OwnBody.Position = pos;
            col.SyncedPosition = pos;
        }

        if (rot != col.SyncedRotation)
        {
            col.OwnBody.Orientation = rot;
            col.SyncedRotation = rot;
        }
    }

    /// <summary>
    /// A collider whose size changed (a scale animation) keeps its shape and body: the primitive
    /// takes the new dimensions in place, where its type allows.
    /// </summary>
    private static bool Resize(Collider col, in ShapeKey key)
    {
        var shape = col.Shape!;
        if (key.Axis != col.BuiltKey.Axis || !col.TryResize(shape.OriginalShape, key))
            return false;
        // Setting the placement refreshes the shape's bounds and its body's mass.
        shape.Translation = shape.Offset + Vector3.Transform(key.Center, shape.OffsetRotation);
        col.BuiltKey = key;
        col.BoundTo?.MassDirty = true;
        return true;
    }

    private void AttachShape(Collider col, Rigidbody? target, ShapeKey key)
    {
        var t = col.Transform;
        var relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        if (target is not null && target.Transform != t)
        {
            // A collider on a child keeps the offset it has to the body now.
            var inverse = Quaternion.Inverse(target.Transform.Rotation);
            relRot = inverse * t.Rotation;
            relPos = Vector3.Transform(t.Position - target.Transform.Position, inverse);
        }

        var translation = (JVector)(relPos + Vector3.Transform(key.Center, relRot));
        var rotation = JMatrix.CreateFromQuaternion(relRot * AxisRotation(key.Axis));
        var shape = new ColliderShape(col, col.CreatePrimitive(key), translation, rotation, relPos, relRot);
        if (target is null)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            col.OwnBody = body;
            col.SyncedPosition = t.Position;
            col.SyncedRotation = t.Rotation;
        }
        else
        {
            target.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            target.MassDirty = true;
        }

        col.Shape = shape;
        col.BoundTo = target;
        col.BuiltKey = key;
    }

    private void DetachShape(Collider col)
    {
        var shape = col.Shape;
        col.Shape = null;
        if (shape is null || _disposed)
        {
            col.OwnBody = null;
            col.BoundTo = null;
            return;
        }

        if (col.OwnBody is not null)
        {
            _world.Remove(col.OwnBody);
            col.OwnBody = null;
        }
        else if (col.BoundTo?.Body is { } body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            col.BoundTo.MassDirty = true;
        }

        col.BoundTo = null;
    }

    /// <summary>Turns a shape built along local Y onto the capsule's axis.</summary>
    private static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private void SyncJoint(CharacterJoint joint)
    {
        var own = joint.GetComponent<Rigidbody>();
        if (own is null && !joint.WarnedNoBody)
        {
            joint.WarnedNoBody = true;
            _engine.Log.Error($"[CharacterJoint]: '{joint.Name}' has no Rigidbody to join; the joint does nothing.", joint);
        }

        var other = joint.ConnectedBody;
        var ownBody = own is { IsActiveAndEnabled: true } ? own.Body : null;
        var otherReady = other is null || (other.IsActiveAndEnabled && other.Body is not null);
        var ready = ownBody is not null && otherReady && own != other;
        var otherBody = other is null ? _world.NullBody : other.Body;
        if (joint.IsBuilt && (!ready || joint.BuiltBody != ownBody || joint.BuiltConnected != otherBody || joint.BuiltVersion != joint.Version))
            Teardown(joint);
        if (joint.IsBuilt || !ready)
            return;
        Build(joint, ownBody!, otherBody!, other is not null);
    }

    private void Build(CharacterJoint joint, RigidBody body, RigidBody connected, bool pairCollides)
    {
        var t = joint.Transform;
        var pivot = t.TransformPoint(joint.Anchor);
        var axis = t.TransformDirection(joint.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;

        var socket = _world.CreateConstraint<BallSocket>(connected, body);
        socket.Initialize(pivot);
        joint.Constraints.Add(socket);

        if (joint.SwingLimit < 180f)
        {
            var cone = _world.CreateConstraint<ConeLimit>(connected, body);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Max(0f, joint.SwingLimit)));
            joint.Constraints.Add(cone);
        }

        var low = Math.Min(joint.LowTwistLimit, joint.HighTwistLimit);
        var high = Math.Max(joint.LowTwistLimit, joint.HighTwistLimit);
        if (high - low < 360f)
        {
            var twist = _world.CreateConstraint<TwistAngle>(connected, body);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Max(low, -180f), Math.Min(high, 180f)));
            joint.Constraints.Add(twist);
        }

        joint.BuiltBody = body;
        joint.BuiltConnected = connected;
        joint.BuiltVersion = joint.Version;
        if (pairCollides && !joint.EnableCollision)
        {
            var key = PairKey(body, connected);
            _jointedPairs[key] = _jointedPairs.GetValueOrDefault(key) + 1;
            joint.PairCounted = true;
        }
    }

    private void Teardown(CharacterJoint joint)
    {
        if (!joint.IsBuilt)
            return;
        if (!_disposed)
        {
            foreach (var c in joint.Constraints)
                _world.Remove(c);
        }

        var key = PairKey(joint.BuiltBody!, joint.BuiltConnected!);
        if (joint.PairCounted && _jointedPairs.TryGetValue(key, out var n))
        {
            if (n <= 1)
                _jointedPairs.Remove(key);
            else
                _jointedPairs[key] = n - 1;
        }

        joint.PairCounted = false;
        joint.Constraints.Clear();
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
    }

    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private static void CheckLayer(int layer) =>
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)PhysicsLayers.Count, nameof(layer));

    /// <summary>Steps the world on real time at the fixed rate while the game is paused, if asked to.</summary>
    private sealed class PausedStepper(PhysicsWorld world) : ILoopSystem
    {
        private double _accumulator;

        public LoopPhase Phase => LoopPhase.Update;

        public void Run(GameEngine engine)
        {
            var clock = engine.Clock;
            // Only a stopped time scale (the tutorial's hanging legs); the player's pause stops everything.
            if (!world.SimulateWhilePaused || clock.Paused || clock.TimeScale > 0f)
            {
                _accumulator = 0;
                return;
            }

            var dt = clock.FixedDeltaTime;
            _accumulator += clock.UnscaledDeltaTime;
            while (_accumulator + 1e-7 >= dt)
            {
                _accumulator -= dt;
                world.Step(dt);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
    }
}
