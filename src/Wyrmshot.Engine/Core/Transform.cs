/*
 * Places objects in a parent-child tree and works out their world pose only when it is read. Local
 * position, rotation and scale are the stored truth; the world matrix, position and rotation are a
 * cache. Setters of world values convert them into the parent's space and store the local result.
 * Changes go through MarkDirty, which runs down the tree, while reads go through Refresh, which
 * pulls fresh values from the parent upwards. SetParent keeps both ends of a link in step and
 * tells the world about the move.
 */
using System.Numerics;

namespace Wyrmshot.Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// The other half of _parent: SetParent changes both together, and the list order is the
    /// sibling order.
    /// </summary>
    internal readonly List<Transform> _children = new();
    /// <summary>
    /// This matrix, _worldPos and _worldRot may be read only after Refresh; _dirty starts true so
    /// that the first read computes them.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Vector3 _worldPos; Quaternion _worldRot = Quaternion.Identity;
    bool _dirty = true;
    /// <summary>Bumped whenever this transform or an ancestor changes; lets physics and rendering notice moves cheaply.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Assigning keeps the world pose; call SetParent with false to keep the local values instead.
    /// </summary>
    public Transform? parent { get => _parent; set => SetParent(value, true); }
    /// <summary>The children in order; a foreach over them allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything changes, so a refused call leaves the tree intact. A loop would
        // make the walks up and down the tree endless.
        for (var p = newParent; p != null; p = p._parent) if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        // The world pose and the active state must be read while the old parent is still linked;
        // afterwards they would be worked out from the new one.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ls = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ls; }
            else
            {
                var inv = Quaternion.Inverse(newParent.rotation);
                _localRotation = Quaternion.Normalize(inv * wr);
                var ps = newParent.lossyScale;
                // Undoes the parent's translation, then its rotation, then its scale. With an
                // unrotated parent at (10,0,0) of scale 2, a child at world (12,0,0) gets local x
                // (12 - 10) / 2 = 1.
                _localPosition = Vector3.Transform(wp - newParent.position, inv) / Safe(ps);
                _localScale = ls / Safe(ps);
            }
        }
        MarkDirty();
        gameObject._world?.OnParentChanged(gameObject, wasActive);
    }
    /// <summary>
    /// Swaps a zero scale for 1 so that dividing by it gives no infinity or NaN: (2,0,1) becomes
    /// (2,1,1).
    /// </summary>
    static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on each set, so rounding errors do not build up when Rotate multiplies onto the
    /// old value again and again.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rot.ToEuler(_localRotation); set => localRotation = Rot.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _worldPos; }
        set
        {
            if (_parent == null) _localPosition = value;
            else _localPosition = Vector3.Transform(value - _parent.position, Quaternion.Inverse(_parent.rotation)) / Safe(_parent.lossyScale);
            MarkDirty();
        }
    }
    public Quaternion rotation
    {
        get { Refresh(); return _worldRot; }
        set
        {
            // World rotation is parent * local, so the parent's inverse goes on the left.
            _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            MarkDirty();
        }
    }
    public Vector3 eulerAngles { get => Rot.ToEuler(rotation); set => rotation = Rot.Euler(value); }
    /// <summary>
    /// A per-axis product up the tree that takes no account of rotations between levels; it is not
    /// cached, so each read walks to the root.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Rot.LookRotation(value); }
    /// <summary>
    /// The setter builds the rotation from the axis and the new direction alone, so any earlier
    /// turn about that direction is lost.
    /// </summary>
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = Rot.FromToRotation(Vector3.UnitX, value); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = Rot.FromToRotation(Vector3.UnitY, value); }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }
    /// <summary>
    /// Inverted anew on each read; keep the result in a local when converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    void MarkDirty()
    {
        _dirty = true;
        version++;
        // Goes on into children that are already dirty, because their version must rise with each
        // change too.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null) { _localToWorld = local; _worldRot = _localRotation; _worldPos = _localPosition; }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so a clean transform has
            // only clean ancestors. Vectors are rows here, so the local matrix stands left of the
            // parent's.
            var pm = _parent.localToWorldMatrix;
            _localToWorld = local * pm;
            _worldRot = Quaternion.Normalize(_parent.rotation * _localRotation);
            _worldPos = Vector3.Transform(_localPosition, pm);
        }
        _dirty = false;
    }

    // ---- motion ----
    public void Translate(Vector3 v, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? Vector3.Transform(v, rotation) : v;
    }
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);
    public void Translate(Vector3 v, Transform relativeTo) => position += Vector3.Transform(v, relativeTo.rotation);
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rot.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }
    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Rot.AngleAxis(angle, relativeTo == Space.Self ? axis : axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rot.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }
    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        var d = worldPosition - position;
        // Closer than about 0.000001 units there is no usable direction, so the rotation stays as
        // it was.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Rot.LookRotation(d, worldUp ?? Vector3.UnitY);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so the length is kept; TransformVector also applies scale, and TransformPoint
    /// scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>A descendant by name, or by a path "Child/Grandchild".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child of that name is taken with no going back: for "A/B" with two
            // children named A, a B under the second is not found.
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }
    /// <summary>The first descendant (depth first) with this name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child beats a direct second child.
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }
    public string PathFromRoot()
    {
        var parts = new List<string>();
        for (var t = this; t != null; t = t._parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform t) { for (var p = this; p != null; p = p._parent) if (p == t) return true; return false; }
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;
    internal void DetachChildrenList() => _children.Clear();
}

/// <summary>A transform's children, read-only; its enumerator is a struct, so walking them each frame makes no garbage.</summary>
public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    /// <summary>
    /// A foreach picks this struct enumerator; going through the interfaces boxes it. It walks the
    /// live list, so reparenting a child inside the loop makes the next step throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
