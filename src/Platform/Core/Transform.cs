using System.Numerics;

namespace SkyCrowd.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached and recomputed lazily:
/// a change marks only the changed node, and a read first brings its parents up to date, then recomputes the node if it
/// changed or its parent's world pose has moved on since (each node remembers the parent version it was computed from).
/// Moving the root of a large hierarchy so costs nothing until its nodes are read, and each read node once.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    // Made on first use: most transforms are leaves, and a moved hierarchy then touches no list for them. A removed
    // child leaves a hole (null) that the next read closes, so destroying thousands of children costs one packing.
    private List<Transform>? _children;
    private int _childHoles;
    // Where this transform sits in its parent's child list; checked before use, since moves by index may shift it.
    private int _siblingSlot = -1;
    // The freshness check of every read, next to the parent link so a clean read touches one cache line.
    private Freshness _fresh = new() { Dirty = true };
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    // The animation bindings that drive this transform's local pose, told when anything else writes it.
    [NonSerialized] private AnimationBindings? _animatedBy;

    private struct Freshness
    {
        public int Version;
        public int ParentVersion;
        public bool Dirty;
    }

    public Transform Parent => _parent!;
    public bool HasParent => _parent != null;
    public int ChildCount => _children == null ? 0 : _children.Count - _childHoles;
    public Transform GetChild(int index) => (_children == null ? throw new ArgumentOutOfRangeException(nameof(index)) : ChildList)[index];
    public IReadOnlyList<Transform> Children => ChildList;

    private List<Transform> ChildList
    {
        get
        {
            var list = _children ??= new List<Transform>();
            if (_childHoles > 0) PackChildren(list);
            return list;
        }
    }
    public Transform Root => _parent == null ? this : _parent.Root;

    /// <summary>Grows whenever this transform's world pose may have changed; physics and renderers compare it.</summary>
    public int Version { get { Refresh(); return _fresh.Version; } }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _worldMatrix; }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { Refresh(); return _worldMatrix.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec3.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vec3.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Vec3.Up, Rotation);

    public int SiblingIndex => _parent == null ? SceneObject.RootIndex() : _parent.SlotOf(this, _parent.ChildList);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler degrees, about local axes by default or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Quat.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint, Vector3? up = null)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(dir, up ?? Vec3.Up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own child.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent != null) _parent.RemoveChildInternal(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);
        _parent = parent;
        parent?.AppendChild(this);
        SceneObject.OnParentChanged(parent?.SceneObject);

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        ParentChanged(worldPositionStays);
        SceneObject.RefreshActiveState();
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        var siblings = _parent.ChildList;
        siblings.RemoveAt(_parent.SlotOf(this, siblings));
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        for (var i = 0; i < siblings.Count; i++) siblings[i]._siblingSlot = i;
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current.ChildList)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (var i = ChildCount - 1; i >= 0; i--) GetChild(i).SetParent(null);
    }

    /// <summary>Path of names from <paramref name="root"/> down to this transform ("" for the root itself).</summary>
    public string PathFrom(Transform root)
    {
        if (this == root) return "";
        var names = new List<string>();
        for (var t = this; t != null && t != root; t = t._parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Takes a child out of the list: the last one directly, any other by leaving a hole at its slot.</summary>
    internal void RemoveChildInternal(Transform child)
    {
        var list = _children;
        if (list == null) return;
        var slot = SlotOf(child, list);
        if (slot < 0) return;
        child._siblingSlot = -1;
        if (slot == list.Count - 1) list.RemoveAt(slot);
        else
        {
            list[slot] = null!;
            _childHoles++;
        }
    }

    private void AppendChild(Transform child)
    {
        var list = _children ??= new List<Transform>();
        child._siblingSlot = list.Count;
        list.Add(child);
    }

    private int SlotOf(Transform child, List<Transform> list)
    {
        var slot = child._siblingSlot;
        if (slot >= 0 && slot < list.Count && list[slot] == child) return slot;
        slot = list.IndexOf(child);
        child._siblingSlot = slot;
        return slot;
    }

    private void PackChildren(List<Transform> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c == null) continue;
            c._siblingSlot = write;
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
        _childHoles = 0;
    }
    internal void SetParentInternal(Transform? parent)
    {
        _parent = parent;
        MarkDirty();
    }

    /// <summary>Links a copy under its parent without any hooks; the copier activates the finished hierarchy itself.</summary>
    internal void SetParentInternalForCopy(Transform parent)
    {
        _parent = parent;
        parent.AppendChild(this);
        MarkDirty();
        ParentChanged(false);
    }

    /// <summary>Called after the parent changed, so a layout can re-place itself in the new parent.</summary>
    internal virtual void ParentChanged(bool worldPositionStays) { }

    /// <summary>Copies what a copy of this transform carries: its local pose (and, in subclasses, their layout).</summary>
    internal virtual void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>The world pose and its version in one refresh, for loops that read all of them for many transforms.</summary>
    internal int GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 lossyScale)
    {
        Refresh();
        position = _worldMatrix.Translation;
        rotation = _worldRotation;
        lossyScale = _lossyScale;
        return _fresh.Version;
    }

    private void MarkDirty()
    {
        _fresh.Dirty = true;
        if (_animatedBy != null) _animatedBy.Disturbed = true;
    }

    /// <summary>
    /// Claims this transform for <paramref name="bindings"/>; false when other live bindings hold it too, and then
    /// neither may trust that the pose it last wrote still stands.
    /// </summary>
    internal bool ClaimAnimation(AnimationBindings bindings)
    {
        var other = _animatedBy;
        _animatedBy = bindings;
        if (other == null || other == bindings) return true;
        other.Disturbed = true;
        other.Unguard();
        return false;
    }

    internal void ReleaseAnimation(AnimationBindings bindings)
    {
        if (_animatedBy == bindings) _animatedBy = null;
    }

    /// <summary>Brings the cached world values up to date, parents first.</summary>
    private void Refresh()
    {
        var parent = _parent;
        if (parent == null)
        {
            if (_fresh.Dirty) Recompute();
            return;
        }
        parent.Refresh();
        if (_fresh.Dirty || _fresh.ParentVersion != parent._fresh.Version) Recompute();
    }

    private void Recompute()
    {
        // The local matrix is scale, then rotation, then translation, written out directly: this runs for every moved
        // transform each frame.
        var q = _localRotation;
        var s = _localScale;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.W * q.Z, xz = q.X * q.Z, wy = q.W * q.Y, yz = q.Y * q.Z, wx = q.W * q.X;
        var local = new Matrix4x4(
            (1f - 2f * (yy + zz)) * s.X, 2f * (xy + wz) * s.X, 2f * (xz - wy) * s.X, 0f,
            2f * (xy - wz) * s.Y, (1f - 2f * (zz + xx)) * s.Y, 2f * (yz + wx) * s.Y, 0f,
            2f * (xz + wy) * s.Z, 2f * (yz - wx) * s.Z, (1f - 2f * (yy + xx)) * s.Z, 0f,
            _localPosition.X, _localPosition.Y, _localPosition.Z, 1f);
        var parent = _parent;
        if (parent == null)
        {
            _worldMatrix = local;
            _worldRotation = q;
            _lossyScale = s;
        }
        else
        {
            _fresh.ParentVersion = parent._fresh.Version;
            _worldMatrix = local * parent._worldMatrix;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * q);
            _lossyScale = parent._lossyScale * s;
        }
        _fresh.Version++;
        _fresh.Dirty = false;
    }
}
