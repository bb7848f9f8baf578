/*
 * Links game objects into a tree and turns local position, rotation and scale into world values on
 * demand. A changed local value or parent marks the node and its descendants stale through
 * Invalidate; the next world read calls EnsureWorld, which brings the ancestors up to date first.
 * World setters convert back to local values through the parent. SetParent also moves the object
 * between a parent's child list and a scene's root list, then refreshes its active state.
 */
using System.Numerics;

namespace Nomlings.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Sibling order. Each entry's Parent is this transform, so the list and the Parent link have
    /// to change together.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values, computed on first read after a change here or above (the same formulas as
    // ever, so they come out bit for bit as before). A stale node has only stale descendants.
    private bool _worldValid;
    private Matrix4x4 _localToWorld;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

    internal Transform(GameObject owner)
        : base(owner.Engine)
    {
        // Bound here because the Transform doesn't pass through GameObject.AddComponent, which
        // binds other components.
        Bind(owner);
    }

    public Transform? Parent
    {
        get;
        // Updates only the link and the staleness. The callers maintain the child lists and, where
        // needed, the scene's roots.
        private set
        {
            field = value;
            Invalidate();
        }
    }

    /// <summary>
    /// A live view, not a snapshot: re-parenting or reordering a child inside a foreach over it
    /// makes the enumerator throw.
    /// </summary>
    public ReadOnlyListView<Transform> Children => new(_children);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>
    /// A root reports 0 whatever its place among the scene's roots. For a child this is a linear
    /// search.
    /// </summary>
    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Same(value, _localPosition))
                return;
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised before comparing, so setting (0, 0, 0, 2) over the identity counts as no
            // change.
            var normalized = Quaternion.Normalize(value);
            if (Same(normalized, _localRotation))
                return;
            _localRotation = normalized;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(value, _localScale))
                return;
            _localScale = value;
            Invalidate();
        }
    }

    public Vector3 LocalEulerAngles { set => LocalRotation = MathX.Euler(value); }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _position;
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Undoes the parent's matrix. With a parent at x = 10 and scale 2, world x = 14
            // becomes local x = 2.
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _rotation;
        }

        // EnsureWorld computes world = parent * local, so the parent's inverse has to multiply
        // from the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Rotation.Forward();

    public Vector3 Up => Rotation.Up();

    public Vector3 Right => Rotation.Right();

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Applies rotation only, so the vector keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
                return child;
        }

        return null;
    }

    /// <summary>Re-parents; by default the world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        // Checked before anything is altered, so a refused call leaves the tree intact. A cycle
        // would keep Root looping forever.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("A transform cannot become a child of itself or of its descendants.");
        }

        // Read before the link changes, because the Parent setter makes the world values stale.
        // The scene is also needed beforehand, as it is found through the old root.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var engine = GameObject.Engine;
        var oldScene = GameObject.Scene;
        if (Parent is not null)
            Parent._children.Remove(this);
        else
            engine.Scenes.DetachRoot(GameObject);
        Parent = parent;
        // A child that becomes a root stays in the scene it was in, for example the persistent
        // one; the active scene serves only when it had none.
        if (parent is null)
            engine.Scenes.AttachRoot(GameObject, oldScene ?? engine.Scenes.ActiveScene);
        else
            parent._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: world scale 6 under a parent scale of 2
            // gives local 3.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        // Comes last because the result depends on the new parent's flag or the root's scene, both
        // settled above.
        GameObject.RefreshActive();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
            return;
        // Removed first, so the index counts the remaining siblings and Count means the end.
        // Moving A to 2 in A, B, C leaves B, C and inserts at 2, giving B, C, A.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Used by the GameObject constructor, which computes the active flag itself afterwards;
    /// nothing is refreshed here.
    /// </summary>
    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    /// <summary>
    /// Leaves the object with neither parent nor root entry, unlike SetParent(null), which attaches
    /// it to a scene.
    /// </summary>
    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A zero parent scale can't be divided out, so the axis keeps the wanted world value as its
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// Moves on whenever the world values go stale. Whoever has read them since can tell, by
    /// comparing, whether this transform or one above it changed in the meantime.
    /// </summary>
    internal int ChangeStamp { get; private set; }

    private void Invalidate()
    {
        // The descendants of a stale node are stale already, so the walk can stop. Two moves with
        // no world read between them therefore raise ChangeStamp once.
        if (!_worldValid)
            return;
        _worldValid = false;
        ChangeStamp++;
        foreach (var child in _children)
            child.Invalidate();
    }

    // Setting what is already there changes nothing: bits compared, not values, so a signed zero
    // still counts as a change and a NaN as none.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void EnsureWorld()
    {
        if (_worldValid)
            return;
        var parent = Parent;
        // Vectors multiply from the left in System.Numerics, so the leftmost matrix applies first.
        var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parent is null)
        {
            _localToWorld = m;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's world values validates it and its ancestors first, so a valid
            // node never sits below a stale one.
            var parentToWorld = parent.LocalToWorld;
            _localToWorld = m * parentToWorld;
            _position = Vector3.Transform(_localPosition, parentToWorld);
            // Normalised again so that rounding errors don't build up down a deep chain.
            _rotation = Quaternion.Normalize(parent.Rotation * _localRotation);
            // A per-axis product that ignores rotation. Under a parent scaled (2, 1, 1), a child
            // turned 90° about Z still reports 2 on X, though the matrix stretches its Y axis.
            _lossyScale = _localScale * parent.LossyScale;
        }

        _worldValid = true;
    }
}
