/*
 * Holds one node of a tree whose stored truth is the local position, rotation and scale; the world
 * matrix and world rotation are derived from them. A write to a local value goes through
 * MarkDirty, which flags the node and its whole subtree, and a world read goes through Refresh,
 * which rebuilds only flagged nodes, ancestors first. World setters convert into the parent's
 * space and end in the local setters. SetParentInternal keeps the child lists, the scene's roots
 * and the parent link in step.
 */
using System.Numerics;

namespace Sneakpaw.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent. World values are cached and
/// recomputed lazily after a change anywhere up the chain. Conventions: +y is up,
/// <see cref="Forward"/> is local +z, <see cref="Right"/> local +x; a positive yaw turns +z towards +x.
/// </summary>
public sealed class Transform : Component
{
    private readonly GameObject _owner;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Capacity 0 makes the list share an empty array, so a leaf allocates no storage until its
    /// first child.
    /// </summary>
    private readonly List<Transform> _children = new(0);

    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    internal Transform(GameObject owner)
    {
        _owner = owner;
        Attach(owner);
    }

    /// <summary>Set on every change of the world pose (also through a parent); cleared by whoever watches it.</summary>
    public bool HasChanged { get; set; } = true;
    /// <summary>Grows on every change of the world pose; lets several watchers track moves independently.</summary>
    public int PoseVersion { get; private set; }

    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;
    /// <summary>
    /// This is the live list behind a read-only type, so reparenting during a loop over it shifts
    /// the entries.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Writing an equal value returns without touching HasChanged or PoseVersion, so watchers see
    /// no move.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { var q = Quaternion.Normalize(value); if (_localRotation != q) { _localRotation = q; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkDirty(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathQ.ToEuler(_localRotation);
        set => LocalRotation = MathQ.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Inverted anew on each read; only the forward matrix is cached.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// The setter strips the parent's rotation from the left: under a parent with yaw 90, a world
    /// yaw of 120 is stored as a local 30.
    /// </summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathQ.ToEuler(Rotation);
        set => Rotation = MathQ.Euler(value);
    }

    /// <summary>
    /// Multiplies scales per axis up the chain and ignores rotations, so it is exact only where
    /// rotated children don't sit under unevenly scaled parents.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathQ.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Directions only rotate and keep their length; TransformVector also applies scale. With scale
    /// 2, (1,0,0) stays length 1 here and becomes length 2 there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathQ.Euler(eulerDegrees);

    public void RotateWorld(Vector3 eulerDegrees) => Rotation = MathQ.Euler(eulerDegrees) * Rotation;

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathQ.LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make the walks up to the root and MarkDirty's walk down run without end.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'");
        SetParentInternal(parent, worldPositionStays);
    }

    /// <summary>Moves this transform to the end of its parent's children (drawn last, so on top in the UI).</summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.RemoveReference(this);
        _parent._children.Add(this);
    }

    /// <summary>
    /// Counts a transform as its own child, since the walk starts at this.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++) if (_children[i].Name == childName) return _children[i];
        return null;
    }

    internal void SetParentInternal(Transform? parent, bool worldPositionStays, bool detachOnly = false)
    {
        Vector3 worldPos = default; Quaternion worldRot = default;
        // Read before the parent link changes, because both getters resolve through the old
        // parent.
        if (worldPositionStays && !detachOnly) { worldPos = Position; worldRot = Rotation; }
        var oldScene = _owner.Scene;
        if (_parent != null) _parent._children.RemoveReference(this);
        else if (!detachOnly || _owner.IsAlive) oldScene.RemoveRoot(_owner);
        _parent = parent;
        // A detach stops here: the new parent's list, the scene's roots and the dirty flags stay
        // untouched.
        if (detachOnly) return;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent._owner.Scene != oldScene) _owner.SetSceneRecursive(parent._owner.Scene);
        }
        else oldScene.AddRoot(_owner);
        // Position and rotation are kept but local scale is not adjusted. World (12,0,0) under an
        // unrotated parent at (10,0,0) with scale 2 becomes local (1,0,0). The fields are set
        // directly, as MarkDirty follows in either case.
        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        MarkDirty();
        _owner.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Goes on through children that are already dirty, because PoseVersion must grow and
    /// HasChanged be set again for each change, even with no read in between.
    /// </summary>
    private void MarkDirty()
    {
        _dirty = true;
        HasChanged = true;
        PoseVersion++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        // A clean node implies clean ancestors, since a change above flags everything below it.
        if (!_dirty) return;
        // Row-vector order: scale first, then rotation, then translation, and the parent's matrix
        // last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Rotation is tracked apart from the matrix, which also carries scale; normalizing
            // stops rounding drift from growing down the chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
