/*
 * Keeps a node's placement relative to its parent and derives world values from it on demand.
 * Setters change the local fields and call MarkDirty, which flags the node and its subtree; the
 * next world read goes through Refresh, which first brings the parent up to date. So a clean node
 * has only clean ancestors, and code that writes local fields directly must call MarkDirty
 * afterwards. World setters convert their value into the parent's space and store it as local.
 * SetParent keeps both sides of the link, _parent and the parent's _children, in step.
 */
using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;

    // World values are cached and recomputed lazily after any change up the chain.
    Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because the matrix also carries scale, so the rotation can't simply
    /// be read back from it.
    /// </summary>
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    internal Transform(SceneObject owner) { gameObject = owner; }

    public SceneObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>Bumped whenever this transform's world placement may have changed.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>
    /// Hands out the live list, not a copy, so reparenting during a loop over it shifts the
    /// entries.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent before anything is changed, so a rejected call leaves the
        // hierarchy as it was. Passing the transform itself is rejected too.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");
        // Read while the old parent is still linked; after the relink these would be computed
        // against the new one.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                Matrix4x4.Invert(newParent.localToWorldMatrix, out var inv);
                _localPosition = Vector3.Transform(wp, inv);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Must come before OnParentChanged, which can activate components that then read world
        // values.
        MarkDirty();
        gameObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// A zero parent scale can't be divided out, so the world scale is kept as the local one.
    /// Otherwise world 6 under parent 2 gives local 3.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    // Setting a value a transform already has changes nothing, and is not told as a move.
    public Vector3 localPosition { get => _localPosition; set { if (value == _localPosition) return; _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 localScale { get => _localScale; set { if (value == _localScale) return; _localScale = value; MarkDirty(); } }

    void SetLocalRotation(Quaternion q)
    {
        if (q == _localRotation) return;
        _localRotation = q;
        MarkDirty();
    }
    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRotation); set => localRotation = MathX.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_world.M41, _world.M42, _world.M43); }
        set
        {
            var local = value;
            if (_parent != null)
            {
                Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
                local = Vector3.Transform(value, inv);
            }
            localPosition = local;
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => SetLocalRotation(Quaternion.Normalize(_parent == null ? value : Quaternion.Inverse(_parent.rotation) * value));
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplies scales axis by axis up the chain and ignores rotation, so under rotated,
            // unevenly scaled parents it only approximates the real world scale.
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _world; } }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    public void Translate(Vector3 delta) => position += delta;
    /// <summary>
    /// The turn is multiplied on the right, so it applies about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>
    /// Searches direct children only, in list order; the first match wins.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row vectors apply left to right: scale, rotate, translate. With scale 2 and position
        // (5,0,0), the local point (1,0,0) lands at (7,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }

    internal void MarkDirty()
    {
        Version++;
        if (_dirty && _children.Count == 0) { gameObject.NotifyMoved(); return; }
        // Set before NotifyMoved so a collider reading this transform there gets fresh values.
        // Children are visited even if this node was already dirty, since their Version and
        // colliders must hear of each move.
        _dirty = true;
        gameObject.NotifyMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
