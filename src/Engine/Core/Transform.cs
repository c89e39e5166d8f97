/*
 * Keeps a tree of placements in which the local values are the source and the world values are
 * worked out on demand. Placement setters end in MarkDirty, which flags the transform and its
 * subtree; the next world read goes through UpdateWorld, which brings the ancestors up to date
 * first and then caches its own result. Setters for world values convert what they are given into
 * the parent's space and store it as local. SetParent relinks the tree and then has the current
 * World recompute active states from the moved transform down.
 */
namespace Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to its parent, and the
/// derived world placement (cached, recomputed when anything above changes).
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While this is true, the descendants are dirty too: UpdateWorld cleans ancestors before a
    /// child, and SetParent marks the moved subtree. MarkDirty relies on this to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Bumped whenever the world placement of this transform may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Told when this transform goes from clean to dirty (physics keeps its broad phase current with it).</summary>
    internal ITransformWatcher? Watcher;

    /// <summary>
    /// A destroyed parent reads as null here, whereas RawParent and the walks over _parent still
    /// see the link.
    /// </summary>
    public Transform? Parent => _parent is not null && !_parent._destroyed ? _parent : null;
    public IReadOnlyList<Transform> Children => _children;
    internal Transform? RawParent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here keeps rounding drift from building up when Rotate multiplies onto the
        // stored value again and again.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            var p = Parent;
            // On an axis where the parent's world scale is 0 the local value becomes 0, so the
            // requested position cannot be reached there.
            LocalPosition = p is null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            var p = Parent;
            // Solves parent * local = value for the local rotation, the reverse of the product in
            // UpdateWorld.
            LocalRotation = p is null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale (products of the local scales; exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _worldScale; }
    }

    public Vector3 Forward
    {
        get => Mathx.Rotate(Rotation, Mathx.Forward);
        set => Rotation = Mathx.LookRotation(value);
    }

    public Vector3 Right => Mathx.Rotate(Rotation, Mathx.Right);
    public Vector3 Up => Mathx.Rotate(Rotation, Mathx.Up);

    /// <summary>Local direction to world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Mathx.Rotate(Rotation, local);
    public Vector3 InverseTransformDirection(Vector3 world) => Mathx.Rotate(Quaternion.Inverse(Rotation), world);

    /// <summary>Local vector to world (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Mathx.Rotate(Rotation, local * LossyScale);

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + Mathx.Rotate(_worldRotation, local * _worldScale);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: offset, rotation, then scale. For a transform at
    /// (10,0,0) with scale 2 and no rotation, world (14,0,0) gives local (2,0,0). A zero scale axis
    /// gives 0 instead of a division by zero.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = Mathx.Rotate(Quaternion.Inverse(_worldRotation), world - _worldPosition);
        return new Vector3(
            _worldScale.X == 0 ? 0 : v.X / _worldScale.X,
            _worldScale.Y == 0 ? 0 : v.Y / _worldScale.Y,
            _worldScale.Z == 0 ? 0 : v.Z / _worldScale.Z);
    }

    /// <summary>World matrix in row-vector form (System.Numerics convention).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            // With row vectors the leftmost factor applies first, so points are scaled, then
            // rotated, then moved, as in TransformPoint.
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A self-relative delta is only rotated, so the object's scale does not stretch the distance
    /// moved.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles, about the local axes (default) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Mathx.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; multiplying the world
        // rotation on the left turns about the world axes.
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Mathx.AxisAngle(axis, degrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Mathx.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Re-parents. With worldPositionStays the world placement is kept; otherwise the local values
    /// are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent is not null && parent._destroyed) parent = null;
        // Asking for the present parent changes nothing, not even the place among the siblings.
        if (ReferenceEquals(parent, _parent)) return;
        // Walks up from the new parent; meeting this transform would close a loop, and the upward
        // walks and UpdateWorld would then never end.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("a transform cannot become its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Must be read before relinking, because these values come through the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                // The fields are written directly, since one MarkDirty below covers all three.
                // World scale 6 under a parent scale of 3 gives local scale 2.
                var ps = parent.LossyScale;
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                _localScale = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
                _localPosition = parent.InverseTransformPoint(wp);
            }
        }
        MarkDirty();
        var go = GameObject;
        if (!go.IsTemplate)
        {
            // A transform moved to the root keeps the scene it had.
            if (parent is not null) go.Scene = parent.GameObject.Scene;
            World.Current.RefreshActive(this);
        }
    }

    public void DetachChildren()
    {
        // Walks a copy, because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        // The index is clamped against the list without this entry: with three siblings, 99
        // becomes 2, which is the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A direct child by name, or a path of names joined by "/".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first live match at each level and does not go back: for "a/b", a second
            // child named "a" is not tried if the first has no "b".
            foreach (var c in t._children)
                if (!c._destroyed && c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants (not this one) by name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match can win
        // over a later direct child.
        foreach (var c in _children)
        {
            if (c._destroyed) continue;
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Destroys every child object at the end of the frame.</summary>
    public void DestroyChildren()
    {
        foreach (var c in _children.ToArray()) Destroy(c.GameObject);
    }

    /// <summary>
    /// Removes only the list entry; the child's own _parent link stays. World calls this while
    /// destroying the child.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        if (_worldDirty) { Version++; return; }
        _worldDirty = true;
        Version++;
        // Reached only on the change from clean to dirty, so after one call the watcher hears
        // nothing more until a world read has cleaned this transform.
        Watcher?.TransformChanged(this);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var p = _parent;
        if (p is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            p.UpdateWorld();
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _worldScale = p._worldScale * _localScale;
            // The offset is scaled and rotated by the parent, not by this transform: local (3,0,0)
            // under an unrotated parent at (10,0,0) with scale 2 lands at (16,0,0).
            _worldPosition = p._worldPosition + Mathx.Rotate(p._worldRotation, _localPosition * p._worldScale);
        }
        _worldDirty = false;
    }
}
