/*
 * Keeps each object's place in the hierarchy and turns local values into world ones on demand.
 * Setters store local values, converting world input through the parent, and call MarkDirty, which
 * pushes the change down the subtree. World getters call Refresh, which pulls fresh values from
 * the parents upward and caches them. SetParent keeps the parent link and the children list in
 * step and reports the move and any change of activity to the World.
 */
using System.Numerics;

namespace Kordel.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale in a parent hierarchy. Right-handed, +Y up; an object's
/// forward is its local −Z (a camera with no rotation looks toward −Z with +X to the right).
/// World values are cached and recomputed when this or a parent changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True while _world and _worldRotation are out of date; whatever alters a local value must go
    /// through MarkDirty, or this object and its subtree keep serving old world values.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// List order is the sibling order that GetChild and the sibling index methods use.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Attaches itself because GameObject puts its transform straight into the component list,
    /// without AddComponent.
    /// </summary>
    internal Transform(GameObject go) => Attach(go);

    public Transform? parent { get; private set; }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// This is the live list, not a copy: adding, removing or reordering children while enumerating
    /// it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Bumped on every change of this transform or a parent, so dependants can cache.</summary>
    public int Version { get; private set; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing stops rounding drift from repeated Rotate calls; the value must not be the
        // all-zero quaternion, which has no direction to normalize.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Derived from the quaternion on each read, so the angles may differ from those set while
    /// describing the same rotation.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, unlike the cached forward matrix. A zero scale on any
            // axis here or in a parent leaves no inverse to find.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (parent is null) localPosition = value;
            else localPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>Approximate world scale (ignores shear from rotated, non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 back => -forward;
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so length is kept, whereas TransformPoint also scales and translates.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta turns with the object but is not scaled: one unit along local −Z moves one
        // world unit along forward, whatever the scale.
        if (space == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    /// <summary>Rotates by Euler angles in degrees (applied z, x, y).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; the left-hand product below
        // turns about the world's.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // The axis is normalized because the quaternion formula expects unit length, so it must
        // not be zero.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target at practically the same point gives no direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), worldUp);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>
    /// Clears only this side of the links: the former parent's list and the children's parent
    /// references are untouched. GameObject.LetGo uses it on destroyed objects, where each one is
    /// unlinked in its turn.
    /// </summary>
    internal void Unlink()
    {
        children.Clear();
        parent = null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a refused move leaves the hierarchy intact. Passing
        // this transform itself is refused too.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // These read through the old parent, so they must be taken before the links change.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        World.Current.OnReparented(gameObject, newParent);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent of scale 2 becomes
            // local 3. Under rotated, non-uniform parents this is only approximate, as lossyScale
            // is.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed when worldPositionStays is false: no setter has run, yet the same local values
        // now mean a different world placement.
        MarkDirty();
        bool nowActive = gameObject.activeInHierarchy;
        // Moving under or out of an inactive ancestor changes the effective activity without
        // SetActive being called, so it is reported here.
        if (wasActive != nowActive) World.Current.OnActiveChanged(gameObject, nowActive);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        // Clamped after the removal, so Count is the last slot: moving A to index 2 in A, B, C
        // gives B, C, A, and so does index 99.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        // A match below an earlier child wins over a later direct child; this transform's own name
        // is not tested.
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MarkDirty()
    {
        Version++;
        // Even when already dirty the children are visited, so that their Version also rises with
        // every change. Two sets before a read add 2 to Version but cost one recomputation.
        if (_dirty) { MarkChildren(); return; }
        _dirty = true;
        MarkChildren();
    }

    private void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order: scale first, then rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Matrices compose local first, quaternions parent first; both mean the local
            // transform acts before the parent's. The parent getters refresh the parent, and so on
            // up to the root.
            _world = local * parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}
