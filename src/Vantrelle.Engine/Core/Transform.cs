/*
 * Keeps a tree of transforms, each with a local position, z rotation and scale, and derives world
 * values on demand. Setters store a local value and call MarkDirty, which marks the subtree stale;
 * the next read of localToWorldMatrix rebuilds the matrix from the parent's, and point and vector
 * conversions go through it. World angle and lossy scale skip the matrix and walk up the parents
 * instead. SetParent leaves the relinking to World.Reparent, and the order of parentless
 * transforms lives in World's root lists.
 */
using System.Collections;
using System.Numerics;

namespace Vantrelle.Engine.Core;

/// <summary>
/// Position (with z), rotation about z and scale, relative to the parent; children in order.
/// A subclass (such as the interface's RectTransform) added with AddComponent replaces the plain one.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    /// <summary>
    /// Degrees about z; the setters pass it through NormalizeAngle.
    /// </summary>
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, the descendants are stale as well, since reading a matrix cleans its
    /// ancestors first. MarkDirty relies on that to stop early.
    /// </summary>
    private bool _worldDirty = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Only Z is used: degrees, counter-clockwise.</summary>
    public Vector3 localEulerAngles
    {
        get => new(0f, 0f, _localRotation);
        set { _localRotation = NormalizeAngle(value.Z); MarkDirty(); }
    }

    public Vector3 eulerAngles
    {
        get
        {
            float z = 0f;
            // Rotations share the z axis, so world rotation is the plain sum up the chain: 350
            // under a parent at 30 gives 380, returned as 20.
            for (var t = this; t != null; t = t._parent) z += t._localRotation;
            return new(0f, 0f, NormalizeAngle(z));
        }
        set
        {
            float parentZ = _parent?.eulerAngles.Z ?? 0f;
            // Under a parent at 350, asking for a world angle of 10 gives -340, which the local
            // setter stores as 20.
            localEulerAngles = new(0f, 0f, value.Z - parentZ);
        }
    }

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new(m.M41, m.M42, m.M43);
        }
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis and ignores rotation, so with unequal scales above a rotated
            // child it differs from the scaling in the world matrix.
            for (var t = _parent; t != null; t = t._parent) s *= t._localScale;
            return s;
        }
    }

    /// <summary>The direction of the local x axis in the world.</summary>
    public Vector3 right
    {
        get
        {
            // Built from the angle alone, so the result has unit length and a negative scale
            // doesn't flip it.
            float a = eulerAngles.Z * Mathf.Deg2Rad;
            return new(MathF.Cos(a), MathF.Sin(a), 0f);
        }
    }

    /// <summary>The direction of the local y axis in the world.</summary>
    public Vector3 up
    {
        get
        {
            float a = eulerAngles.Z * Mathf.Deg2Rad;
            return new(-MathF.Sin(a), MathF.Cos(a), 0f);
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix();
                // Vectors are rows here, so the local matrix comes first and the parent's second.
                // Reading the parent's property refreshes stale ancestors recursively.
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// With a zero scale there is no inverse and identity is returned, so InverseTransformVector
    /// then gives its input back unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix =>
        Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (Matrix4x4.Invert(localToWorldMatrix, out var inverse)) return Vector3.Transform(point, inverse);
        // A zero scale has no inverse: fall back to undoing the translation only.
        var m = localToWorldMatrix;
        return point - new Vector3(m.M41, m.M42, m.M43);
    }

    /// <summary>
    /// TransformNormal applies rotation and scale but leaves out translation, as suits an offset
    /// rather than a point.
    /// </summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Rotate(float z) => localEulerAngles = new(0f, 0f, _localRotation + z);

    /// <summary>
    /// The delta is in world axes, because it is added to the world position.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    public void SetPositionAndRotation(Vector3 worldPosition, float zDegrees)
    {
        position = worldPosition;
        eulerAngles = new(0f, 0f, zDegrees);
    }

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{name}\" has {_children.Count} children, not {index + 1}");
        return _children[index];
    }

    /// <summary>A direct child by name, or a path of names such as "Contents/Close".</summary>
    public Transform? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var current = this;
        int start = 0;
        // Allowing start to equal the length lets a trailing slash end in an empty part. Empty
        // parts are skipped, so "A//B/" finds the same child as "A/B".
        while (start <= nameOrPath.Length)
        {
            int slash = nameOrPath.IndexOf('/', start);
            var part = slash < 0 ? nameOrPath.AsSpan(start) : nameOrPath.AsSpan(start, slash - start);
            if (part.Length > 0)
            {
                Transform? next = null;
                foreach (var child in current._children)
                {
                    // The first living child with the name is taken and there is no backtracking:
                    // if two children are called "A", "A/B" searches the first one alone.
                    if (!child._dying && part.SequenceEqual(child._gameObject.name)) { next = child; break; }
                }
                if (next == null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current == this ? null : current;
    }

    public bool IsChildOf(Transform? other)
    {
        // Starts at this transform, so it counts as a child of itself; SetParent uses that to
        // refuse self-parenting along with cycles.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent || _destroyed) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Can't make \"{newParent.name}\" the parent of its own ancestor \"{name}\"");
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0f;
        if (worldPositionStays)
        {
            // World values must be read before World.Reparent, while the old parent chain still
            // defines them.
            worldPos = position;
            worldRot = eulerAngles.Z;
            worldScale = lossyScale;
        }
        World.Reparent(this, newParent);
        if (worldPositionStays)
        {
            var parentScale = _parent?.lossyScale ?? Vector3.One;
            // Local values are solved against the new parent: world scale 2 under a parent scaled
            // 4 becomes 0.5, and world angle 30 under a parent at 90 becomes -60, stored as 300.
            _localScale = new(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y),
                Divide(worldScale.Z, parentScale.Z));
            _localRotation = NormalizeAngle(worldRot - (_parent?.eulerAngles.Z ?? 0f));
            MarkDirty();
            position = worldPos;
        }
        else
        {
            // Local values stay as they were, but the world matrices depend on the new parent and
            // must be rebuilt.
            MarkDirty();
        }
        OnParentChanged();
    }

    /// <summary>Called after the parent changed (a subclass may refresh what depends on it).</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? World.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            int current = list.IndexOf(this);
            if (current < 0) return;
            list.RemoveAt(current);
            // The clamp uses the count after removal, so the index is the final slot: moving A to
            // 5 in A, B, C leaves two items, inserts at 2 and gives B, C, A.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            var roots = World.RootList(gameObject);
            if (roots == null) return;
            int current = roots.IndexOf(gameObject);
            if (current < 0) return;
            roots.RemoveAt(current);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called after this transform moved among its siblings.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    public void DetachChildren()
    {
        // Runs from the end, so a child leaving the list doesn't shift those still to be visited.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>
    /// A foreach over a Transform binds to this struct version; the interface versions below box
    /// it.
    /// </summary>
    public ChildEnumerator GetEnumerator() => new(this);
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enumerates the children in order without allocating.</summary>
    public struct ChildEnumerator : IEnumerator<Transform>
    {
        private readonly Transform _owner;
        private int _index;

        internal ChildEnumerator(Transform owner)
        {
            _owner = owner;
            _index = -1;
        }

        public Transform Current => _owner._children[_index];
        object IEnumerator.Current => Current;
        /// <summary>
        /// Reads the live list with no change check. Removing the current child during a loop moves
        /// the next one into its slot, and the loop then skips it.
        /// </summary>
        public bool MoveNext() => ++_index < _owner._children.Count;
        public void Reset() => _index = -1;
        public void Dispose() { }
    }

    internal Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateScale(_localScale);
        if (_localRotation != 0f) m *= Matrix4x4.CreateRotationZ(_localRotation * Mathf.Deg2Rad);
        // Scale and rotation leave the translation row at zero, so writing it directly equals
        // multiplying by a translation last, and the position is neither scaled nor rotated by
        // this transform.
        m.M41 = _localPosition.X;
        m.M42 = _localPosition.Y;
        m.M43 = _localPosition.Z;
        return m;
    }

    /// <summary>Marks this transform's world matrix and those of its descendants as stale.</summary>
    protected internal void MarkDirty()
    {
        // OnTransformChanged therefore runs on the change from clean to stale: several writes with
        // no matrix read between them give one call.
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called when this transform's world placement may have changed.</summary>
    protected virtual void OnTransformChanged() { }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _worldDirty = false;
        MarkDirtyForce();
    }

    internal void MarkDirtyForce()
    {
        // Clearing the flag first gets past the early return, so OnTransformChanged runs even if
        // this transform was already stale. Descendants already stale are still skipped.
        _worldDirty = false;
        MarkDirty();
    }

    /// <summary>
    /// A parent axis scaled to zero can't be divided out, so the world value is kept instead of
    /// producing infinity or NaN.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    private static float NormalizeAngle(float degrees)
    {
        degrees %= 360f;
        // The remainder keeps the sign of its input, so -450 becomes -90 and then 270.
        if (degrees < 0f) degrees += 360f;
        return degrees;
    }
}
