/*
 * Keeps each object's placement relative to its parent and derives world values from it on demand.
 * Setters store local values and call MarkDirty, which flags the whole subtree; the next read of
 * localToWorldMatrix rebuilds the matrix by walking up through flagged ancestors. World setters
 * convert their input into the parent's space and end in the local setters, so caching has one
 * path. Parent links and child lists are changed together, and hierarchy changes are reported
 * through ChildrenChanged, the version counters and the current Runtime, which holds the order of
 * parentless transforms.
 */
using System.Collections;
using System.Numerics;

namespace SketchIsles.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object, and its place in the hierarchy.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// True while _world is stale. Code that writes a local field directly must reach MarkDirty
    /// afterwards, or readers keep the old matrix.
    /// </summary>
    bool _worldDirty = true;
    Transform? _parent;
    /// <summary>
    /// List order is sibling order. An entry here must match that child's _parent, so change both
    /// together.
    /// </summary>
    internal readonly List<Transform> _children = new();

    /// <summary>Bumps whenever this transform or an ancestor moves; renderers cache on it.</summary>
    public int version { get; private set; }

    // ---- local ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    // ---- world ----

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // System.Numerics uses row vectors, so the leftmost factor applies first: scale,
                // then rotation, then translation, then the parent's matrix.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// Inverted on each call, not cached. A matrix with no inverse, such as one with a zero scale
    /// axis, gives identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        // With a parent at (4,0,0), scale 2 and no rotation, setting world (10,0,0) stores local
        // (3,0,0).
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Undoes the getter's parent * local product by putting the parent's inverse on the left;
        // the order matters because quaternion products don't commute.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only approximate under a
    /// rotated parent with uneven scale.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so neither position nor scale affects the result and the length of d
    /// is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than 1e-6 units there is no usable direction, so the current rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the right turns about the
        // object's own axes, q on the left about the world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    // ---- hierarchy ----

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// Walks a snapshot, so a loop body may reparent or reorder children without breaking the
    /// enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Counts a transform as its own child, which lets SetParent reject both itself and its
    /// descendants as the new parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        // Accepts "a/b/c" paths like the familiar API.
        var t = this;
        // Each part is matched against direct children only, and the first in sibling order wins.
        // "a/b" finds b under a, never a deeper b; one missing part gives null.
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform to its own child");
        var wasRoot = _parent == null;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // World values must be read before the parent changes, since they are computed through the
        // old one.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        SetParentInternal(newParent, false);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. The field is written
            // directly; the rotation and position setters that follow mark the subtree dirty.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        if (gameObject._registered)
        {
            Runtime.Current.OnParentChanged(this, wasRoot);
            Runtime.Current.RefreshActive(gameObject);
        }
        OnParentChanged();
    }

    /// <summary>
    /// A near-zero parent scale can't be divided out, so the world value is kept instead of
    /// producing infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetParentInternal(Transform? newParent, bool notify)
    {
        // Raised twice: here while the transform is still in the old parent's list, and again once
        // it has joined the end of the new one.
        ChildrenChanged?.Invoke(this, _parent);
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        ChildrenChanged?.Invoke(this, newParent);
        MarkDirty();
        HierarchyChanged();
        if (notify) OnParentChanged();
    }

    /// <summary>Called after the parent changed; interface rects recompute their layout.</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return Runtime.Current.RootIndex(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // Count is taken after the removal, so it is the last valid slot. With three children,
            // index 5 clamps to 2, the end.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else Runtime.Current.SetRootIndex(this, index);
        ChildrenChanged?.Invoke(this, _parent);
        HierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Counts hierarchy changes (reparenting, sibling order) so drawing order caches know to refresh.</summary>
    /// <remarks>Shared by the runs of the process and only counted up (atomically): another run's change only costs a refresh.</remarks>
    public static int HierarchyVersion => _hierarchyVersion;

    static int _hierarchyVersion;

    static void HierarchyChanged() => Interlocked.Increment(ref _hierarchyVersion);

    /// <summary>Told when a child leaves, joins or moves among the children of a parent (null: the scene root).</summary>
    internal static Action<Transform, Transform?>? ChildrenChanged;

    internal void MarkDirty()
    {
        version++;
        _worldDirty = true;
        // Descends even into children already dirty, because each one's version must rise with
        // every move.
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Takes over place and family from the transform it replaces.</summary>
    internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _parent = other._parent;
        // Takes the same slot in the parent's list, so sibling order survives the replacement.
        if (_parent != null) _parent._children[_parent._children.IndexOf(other)] = this;
        foreach (var c in other._children) { c._parent = this; _children.Add(c); }
        other._children.Clear();
        Runtime.Current.ReplaceRoot(other, this);
        // Comes after the children are adopted, so their cached matrices are invalidated too.
        MarkDirty();
    }

    /// <summary>Copies the placement of a template's transform into its copy (family is set by the cloner).</summary>
    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
