using System.Numerics;

namespace Tolvane.Engine;

public enum Primitive { Cube, Sphere, Cylinder, Cone, Plane, Quad, Capsule, Torus }

/// <summary>
/// The primitives' sizes in their own space, which every backend draws them at: centred on the origin;
/// the cube 1 on each side; the sphere, cylinder and cone 1 across and (cylinder, cone) 1 tall; the
/// capsule 1 across and 2 tall; the plane and the quad 1 × 1; the torus 1 across.
/// </summary>
public static class PrimitiveBounds
{
    /// <summary>Radius of a sphere around the origin that holds the primitive.</summary>
    public static float Radius(Primitive p) => p switch
    {
        Primitive.Cube => 0.8661f,
        Primitive.Sphere or Primitive.Torus => 0.5f,
        Primitive.Capsule => 1f,
        _ => 0.7072f,
    };
}

/// <summary>
/// A fixed set of smooth-shaded triangles, for a surface the primitives would make only with many more
/// (a model's visible skin where several round parts meet). It has no levels of detail: it is made for
/// the size it is seen at. Corners are wound either way; a backend faces each triangle to its normals.
/// </summary>
public sealed class Shape
{
    public Shape(string name, Vector3[] positions, Vector3[] normals, int[] triangles)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("one normal per position", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("three corners per triangle", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"corner {i} has no position", nameof(triangles));
        Name = name;
        Positions = positions;
        Normals = normals;
        Triangles = triangles;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            Min = Vector3.Min(Min, p);
            Max = Vector3.Max(Max, p);
            Radius = MathF.Max(Radius, p.Length());
        }
    }

    public string Name { get; }
    public IReadOnlyList<Vector3> Positions { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    /// <summary>Three position indices a triangle.</summary>
    public IReadOnlyList<int> Triangles { get; }
    public int TriangleCount => Triangles.Count / 3;
    /// <summary>The box around the positions, in the shape's own space.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    /// <summary>Radius of a sphere around the origin that holds the shape.</summary>
    public float Radius { get; }
    public override string ToString() => Name;
}

/// <summary>One primitive of a mesh, placed in the mesh's own space, optionally with its own material.</summary>
public sealed class MeshPart
{
    /// <summary>For a part drawn from a <see cref="Shape"/>, the sphere (whose shading it takes).</summary>
    public Primitive Primitive;
    /// <summary>Triangles of the part's own, drawn instead of the primitive.</summary>
    public Shape? Shape;
    /// <summary>
    /// Where the part sits in the mesh. A backend works out a renderer's bounds from it when the renderer
    /// is enabled or moves, not every frame: after moving parts, call the renderers'
    /// <see cref="MeshRenderer.RefreshBounds"/>.
    /// </summary>
    public Matrix4x4 Local = Matrix4x4.Identity;
    /// <summary>Own material of this part; null uses the renderer's.</summary>
    public Material? Material;

    public MeshPart(Primitive p, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default, Material? material = null)
    {
        Primitive = p;
        Local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);
        Material = material;
    }

    /// <summary>A part drawn from its own triangles, which sit in the mesh's space as they are.</summary>
    public MeshPart(Shape shape, Material? material = null)
    {
        Primitive = Primitive.Sphere;
        Shape = shape;
        Material = material;
    }

    /// <summary>Radius of a sphere around the part's own origin that holds what it draws, before <see cref="Local"/>.</summary>
    public float Reach => Shape?.Radius ?? PrimitiveBounds.Radius(Primitive);
}

/// <summary>A mesh: one primitive, or a composite of primitives (models are built this way).</summary>
public sealed class Mesh
{
    public Mesh(string name, params MeshPart[] parts) { Name = name; Parts = parts; }
    public string Name { get; }
    public IReadOnlyList<MeshPart> Parts { get; }
    public static Mesh Of(Primitive p) => new(p.ToString(), new MeshPart(p, Vector3.Zero, Vector3.One));
    public override string ToString() => Name;

    /// <summary>A sphere around the parts, in the mesh's own space: centred on the parts' mean position.</summary>
    public void GetLocalBounds(out Vector3 centre, out float radius)
    {
        var parts = Parts;
        centre = Vector3.Zero;
        radius = 0f;
        if (parts.Count == 0) return;
        for (int i = 0; i < parts.Count; i++) centre += parts[i].Local.Translation;
        centre /= parts.Count;
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Local;
            float reach = Vector3.Distance(m.Translation, centre) + parts[i].Reach * RenderGrid.MaxScale(m);
            radius = MathF.Max(radius, reach);
        }
    }
}

/// <summary>Named shader values shared by every renderer that uses the material.</summary>
public sealed class Material
{
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string name, string shader = ShaderName.Toon) { Name = name; Shader = shader; }

    public string Name { get; }
    /// <summary>"Toon" (lit, rim), "Unlit", "Sky" or "Blocks" (toon with the cracked-block sheet).</summary>
    public string Shader { get; set; }
    /// <summary>Changes each time a value changes, so a backend can cache what it uploads.</summary>
    public int Version { get; private set; }

    public Color color { get => GetColor(ShaderProperty.Color); set => SetColor(ShaderProperty.Color, value); }

    public void SetColor(string property, Color c) { _colors[property] = c; Version++; }
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool HasColor(string property) => _colors.ContainsKey(property);
    public void SetVector(string property, Vector4 v) { _vectors[property] = v; Version++; }
    public Vector4 GetVector(string property) => _vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public bool HasVector(string property) => _vectors.ContainsKey(property);
    public bool HasProperty(string property) => _colors.ContainsKey(property) || _vectors.ContainsKey(property);
    public override string ToString() => Name;
}

/// <summary>
/// Per-renderer overrides of a material's values. A block holds a handful of values at most, so they
/// are kept in short lists (looked up by name in order) rather than hash tables: a fraction of the
/// memory for a field of blocks that each carry one, and quicker to read when drawing.
/// </summary>
public sealed class MaterialPropertyBlock
{
    ValueList<Color> _colors;
    ValueList<Vector4> _vectors;

    public void SetColor(string property, Color c) => _colors.Set(property, c);
    public void SetVector(string property, Vector4 v) => _vectors.Set(property, v);
    public Color GetColor(string property) => _colors.TryGet(property, out var c) ? c : default;
    public Vector4 GetVector(string property) => _vectors.TryGet(property, out var v) ? v : default;
    public bool HasColor(string property) => _colors.TryGet(property, out _);
    public bool HasVector(string property) => _vectors.TryGet(property, out _);
    public bool isEmpty => _colors.Count == 0 && _vectors.Count == 0;
    public void Clear() { _colors.Clear(); _vectors.Clear(); }

    internal bool TryGetColor(string property, out Color c) => _colors.TryGet(property, out c);
    internal bool TryGetVector(string property, out Vector4 v) => _vectors.TryGet(property, out v);

    /// <summary>Becomes a copy of <paramref name="o"/>; allocates only when this block has never held as many values.</summary>
    internal void CopyFrom(MaterialPropertyBlock o)
    {
        if (ReferenceEquals(o, this)) return;
        _colors.CopyFrom(o._colors);
        _vectors.CopyFrom(o._vectors);
    }

    struct ValueList<T>
    {
        string[]? _keys;
        T[]? _values;
        public int Count;

        public bool TryGet(string key, out T value)
        {
            var keys = _keys;
            for (int i = 0; i < Count; i++)
                if (ReferenceEquals(keys![i], key) || string.Equals(keys[i], key, StringComparison.Ordinal)) { value = _values![i]; return true; }
            value = default!;
            return false;
        }

        public void Set(string key, T value)
        {
            ArgumentNullException.ThrowIfNull(key);
            for (int i = 0; i < Count; i++)
                if (ReferenceEquals(_keys![i], key) || string.Equals(_keys[i], key, StringComparison.Ordinal)) { _values![i] = value; return; }
            Grow(Count + 1);
            _keys![Count] = key;
            _values![Count] = value;
            Count++;
        }

        public void Clear()
        {
            if (_keys != null) Array.Clear(_keys, 0, Count);
            Count = 0;
        }

        public void CopyFrom(in ValueList<T> o)
        {
            Clear();
            if (o.Count == 0) return;
            Grow(o.Count);
            Array.Copy(o._keys!, _keys!, o.Count);
            Array.Copy(o._values!, _values!, o.Count);
            Count = o.Count;
        }

        void Grow(int need)
        {
            if (_keys != null && _keys.Length >= need) return;
            int size = Math.Max(need, _keys == null ? 2 : _keys.Length * 2);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _values, size);
        }
    }
}

/// <summary>Draws a mesh with a shared material and its own property block.</summary>
public sealed class MeshRenderer : Component
{
    readonly MaterialPropertyBlock _block = new();
    Mesh? _mesh;
    internal int RenderSlot = -1;

    // Kept by the scene's render grid.
    internal bool GridFiled, GridQueued, GridLarge;
    internal long GridCell;
    internal int GridIndex, GridMovedSlot;

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            OnMoved();
        }
    }

    /// <summary>The world bounding sphere the render grid last filed the renderer with (valid while it is enabled).</summary>
    public Vector3 WorldBoundsCentre { get; internal set; }
    public float WorldBoundsRadius { get; internal set; }

    internal void OnMoved()
    {
        if (GridFiled) gameObject.scene.RenderGrid.Moved(this);
    }

    /// <summary>
    /// Tells drawing that the parts of the mesh moved within it: drawing works from bounds it keeps and
    /// works out again when the renderer moves or changes mesh, not every frame.
    /// </summary>
    public void RefreshBounds() => OnMoved();
    public Material? sharedMaterial;
    /// <summary>Drawn only while true (and the component is enabled on an active object).</summary>
    public bool visible = true;

    public int BlockVersion { get; private set; }
    public bool HasPropertyBlock => !_block.isEmpty;

    public void SetPropertyBlock(MaterialPropertyBlock block) { _block.CopyFrom(block); BlockVersion++; }
    public void GetPropertyBlock(MaterialPropertyBlock into) => into.CopyFrom(_block);
    internal MaterialPropertyBlock Block => _block;

    /// <summary>The value the shader sees: the block's, else the material's.</summary>
    public Color ResolveColor(string property, Material? partMaterial = null)
    {
        if (_block.TryGetColor(property, out var c)) return c;
        var m = partMaterial ?? sharedMaterial;
        return m != null ? m.GetColor(property) : Color.white;
    }

    public Vector4 ResolveVector(string property, Material? partMaterial = null)
    {
        if (_block.TryGetVector(property, out var v)) return v;
        var m = partMaterial ?? sharedMaterial;
        return m?.GetVector(property) ?? Vector4.Zero;
    }

    public bool IsDrawn => visible && isActiveAndEnabled && mesh != null;
}

/// <summary>A perspective camera. The scene's main camera is the one the backend draws through.</summary>
public sealed class Camera : Component
{
    /// <summary>The vertical angle of view in degrees, for a window at least as wide as <see cref="fitWidthAspect"/>.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public bool isMain;
    /// <summary>
    /// The window shape (width over height) whose width the view keeps whole: a narrower window sees as
    /// far to the sides and more above and below, instead of losing the sides. 0 keeps the vertical angle
    /// at any shape.
    /// </summary>
    public float fitWidthAspect;

    /// <summary>
    /// The vertical angle of view, in degrees, that a window of this shape is drawn with: the authored one,
    /// or wider in a window narrower than <see cref="fitWidthAspect"/>, so the horizontal angle stays the
    /// authored shape's. Drawing, culling and every world-to-screen mapping use this.
    /// </summary>
    public float FieldOfViewFor(float aspect) => FieldOfViewFor(aspect, fieldOfView);

    /// <summary>As <see cref="FieldOfViewFor(float)"/> for another authored angle (a view the camera is going to).</summary>
    public float FieldOfViewFor(float aspect, float authoredDegrees)
    {
        if (fitWidthAspect <= 0f || aspect <= 0f || aspect >= fitWidthAspect) return authoredDegrees;
        float tanHalf = MathF.Tan(authoredDegrees * MathX.Deg2Rad * 0.5f) * fitWidthAspect / aspect;
        return 2f * MathF.Atan(tanHalf) * MathX.Rad2Deg;
    }

    protected override void OnEnable()
    {
        if (isMain || scene.MainCamera == null) scene.MainCamera = this;
    }

    protected override void OnDisable()
    {
        if (scene.MainCamera == this) scene.MainCamera = null;
    }

    public static Camera? main => Runtime.Current?.Scene?.MainCamera;
}

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color c, float t) { color = c; time = t; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float a, float t) { alpha = a; time = t; }
}

/// <summary>A colour gradient over [0, 1] from colour keys and alpha keys.</summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
    }

    public Color Evaluate(float t)
    {
        var c = EvalColor(t);
        c.a = EvalAlpha(t);
        return c;
    }

    Color EvalColor(float t)
    {
        var k = colorKeys;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0f ? 1f : (t - k[i - 1].time) / span);
            }
        return k[^1].color;
    }

    float EvalAlpha(float t)
    {
        var k = alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return MathX.Lerp(k[i - 1].alpha, k[i].alpha, span <= 0f ? 1f : (t - k[i - 1].time) / span);
            }
        return k[^1].alpha;
    }
}

/// <summary>A sky drawn behind everything as a vertical gradient (0 at the bottom of the screen, 1 at the top).</summary>
public sealed class GradientSky : Component
{
    public Gradient gradient = new();
}

/// <summary>Scene-wide drawing settings.</summary>
public sealed class RenderSettings
{
    public bool fog = true;
    public Color fogColor = new(0.6f, 0.75f, 0.9f, 1f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 120f;
    public Color ambientLight = new(0.45f, 0.45f, 0.5f, 1f);
    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color lightColor = Color.white;
}
