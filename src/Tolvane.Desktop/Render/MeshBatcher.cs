using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Gathers the visible renderers of a frame into groups that share a primitive, a material and the
/// values the shader sees, and draws each group with one instanced call. Only the renderers the scene's
/// render grid files near the view are visited (the view cut to the depths where renderers are), and
/// each of those is tested against the view with the bounding sphere the grid keeps; far blocks cost
/// nothing. Steady play allocates nothing: groups and their matrix arrays live from frame to frame, a
/// new look takes a spare group, and a group is only given to another look when there are many and it
/// has not been drawn for a long while.
/// </summary>
public sealed class MeshBatcher : IDisposable
{
    // Levels of detail multiply the looks: a part that nears or leaves the camera takes another group.
    const int SpareGroups = 192, MaxGroups = 256, ReuseAfterFrames = 600;

    readonly PrimitiveMeshes _meshes;
    readonly ToonShaders _shaders;
    readonly InstanceBuffers _instances = new();
    readonly Dictionary<GroupKey, Group> _groups = new(MaxGroups + 16);
    readonly Stack<Group> _spare = new(SpareGroups);
    readonly List<Group> _used = new(MaxGroups);
    readonly VisibleRenderers _finder = new();
    readonly List<MeshRenderer> _visible = new(1024);
    readonly Engine.Material _fallback = new("Fallback");
    int _frame;

    public MeshBatcher(PrimitiveMeshes meshes, ToonShaders shaders)
    {
        _meshes = meshes;
        _shaders = shaders;
        _fallback.SetColor(ShaderProperty.Color, new Engine.Color(0.8f, 0.8f, 0.8f));
        _fallback.SetColor(ShaderProperty.SColor, new Engine.Color(0.6f, 0.6f, 0.65f));
        _fallback.SetColor(ShaderProperty.RimColor, new Engine.Color(1f, 1f, 1f, 0.3f));
        for (int i = 0; i < SpareGroups; i++) _spare.Push(new Group());
    }

    /// <summary>What the last frame drew.</summary>
    public int DrawnRenderers { get; private set; }
    /// <summary>Renderers near the view that the view's test turned away; far ones are not even visited.</summary>
    public int CulledRenderers { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>Renderers the last frame looked at: those filed near the view, drawn or not.</summary>
    public int VisitedRenderers => _finder.Visited;
    /// <summary>Triangles the last frame's meshes had, all instances counted.</summary>
    public long Triangles { get; private set; }
    /// <summary>Looks (groups) known, drawn this frame or kept for when they come back.</summary>
    public int GroupCount => _groups.Count;

    /// <summary>
    /// Sorts the renderers the view can see into groups. <paramref name="viewProjection"/> is in our own
    /// coordinates (not mirrored), in the window layer's convention; <paramref name="eye"/> orders the
    /// groups near to far. With <paramref name="pixelsPerUnit"/> (the window's height over 2 tan(fov / 2):
    /// the pixels a unit spans at a distance of one) a round part gets the coarsest mesh that looks the
    /// same at the size it has on screen; without it every part gets the full mesh.
    /// </summary>
    public void Collect(Scene scene, in Matrix4x4 viewProjection, Vector3 eye, float pixelsPerUnit = 0f)
    {
        _frame++;
        for (int i = 0; i < _used.Count; i++) _used[i].Count = 0;
        _used.Clear();

        _visible.Clear();
        _finder.Find(scene, viewProjection, _visible);
        for (int i = 0; i < _visible.Count; i++)
        {
            var r = _visible[i];
            var world = r.transform.localToWorldMatrix;
            float sphereNear = SphereNear(r, eye);
            var parts = r.mesh!.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                var material = part.Material ?? r.sharedMaterial ?? _fallback;
                var placed = part.Local * world;
                int detail = DetailOf(part, placed, eye, pixelsPerUnit);
                var group = GroupFor(Key(r, part, material, detail));
                group.Add(WorldView.ToRaylib(placed));
                float near = NearOf(sphereNear, part, placed, eye);
                if (near < group.Nearest) group.Nearest = near;
            }
        }
        DrawnRenderers = _visible.Count;
        _visible.Clear();
        long triangles = 0;
        for (int i = 0; i < _used.Count; i++) triangles += (long)_used[i].Count * TriangleCount(_used[i].Key.Shape, _used[i].Key.Primitive, _used[i].Key.Detail);
        Triangles = triangles;
        CulledRenderers = _finder.Culled;
        DrawCalls = 0;

        // Near groups first: what they cover is then rejected by the depth test before it is shaded.
        _used.Sort(NearFirst);
        _instances.Begin();
        for (int i = 0; i < _used.Count; i++) _used[i].Start = _instances.Append(_used[i].Transforms, _used[i].Count);
        _instances.Upload();
    }

    /// <summary>
    /// How near a part comes to <paramref name="eye"/>, which orders the groups: by the renderer's bounding
    /// sphere, or, for a primitive whose sphere reaches the eye (the field's back wall, the ground), by the
    /// box its unit mesh fills placed so. By the sphere those would be drawn first and every block in front
    /// of them shaded over them.
    /// </summary>
    internal static float NearOf(float sphereNear, MeshPart part, in Matrix4x4 placed, Vector3 eye)
        => sphereNear > 0f || part.Shape != null ? sphereNear : NearestOfBox(placed, eye);

    /// <summary>How near the renderer's bounding sphere comes to <paramref name="eye"/> (negative: it holds it).</summary>
    internal static float SphereNear(MeshRenderer r, Vector3 eye) => Vector3.Distance(r.WorldBoundsCentre, eye) - r.WorldBoundsRadius;

    static float NearestOfBox(in Matrix4x4 placed, Vector3 eye)
    {
        var half = 0.5f * new Vector3(
            MathF.Abs(placed.M11) + MathF.Abs(placed.M21) + MathF.Abs(placed.M31),
            MathF.Abs(placed.M12) + MathF.Abs(placed.M22) + MathF.Abs(placed.M32),
            MathF.Abs(placed.M13) + MathF.Abs(placed.M23) + MathF.Abs(placed.M33));
        var outside = Vector3.Max(Vector3.Abs(eye - placed.Translation) - half, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>
    /// The level of detail a part placed so is drawn at (the full one without <paramref name="pixelsPerUnit"/>,
    /// and for parts without levels).
    /// </summary>
    public static int DetailOf(MeshPart part, in Matrix4x4 placed, Vector3 eye, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0f || part.Shape != null || !PrimitiveMeshes.HasDetail(part.Primitive)) return PrimitiveMeshes.FullDetail;
        return PrimitiveMeshes.DetailFor(ScreenRadius(placed, part.Primitive, eye, pixelsPerUnit));
    }

    /// <summary>Triangles a part has at a level of detail (<see cref="DetailOf"/>).</summary>
    public static int TrianglesOf(MeshPart part, int detail) => TriangleCount(part.Shape, part.Primitive, detail);

    static int TriangleCount(Shape? shape, Primitive primitive, int detail) => shape?.TriangleCount ?? PrimitiveMeshes.Triangles(primitive, detail);

    /// <summary>
    /// The radius (pixels) of a round part's outline placed so, seen from <paramref name="eye"/>: half its
    /// largest round axis (a cylinder's or cone's are x and z; its height has no curve; a capsule's ends
    /// curve along every axis) over its distance (never nearer than that radius).
    /// </summary>
    internal static float ScreenRadius(in Matrix4x4 placed, Primitive primitive, Vector3 eye, float pixelsPerUnit)
    {
        float radius = 0.5f * (primitive is Primitive.Sphere or Primitive.Capsule ? RenderGrid.MaxScale(placed) : RoundScale(placed));
        float distance = MathF.Max(Vector3.Distance(placed.Translation, eye), radius + 1e-3f);
        return radius * pixelsPerUnit / distance;
    }

    // The longer of the x and z axes (rows one and three of a row-vector matrix).
    static float RoundScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, z));
    }

    /// <summary>Instanced draws the last frame collected (a bench replays them with bare calls).</summary>
    public int GroupsDrawn => _used.Count;

    /// <summary>
    /// One of the last frame's instanced draws: its mesh, whether it blends, and its instance matrices
    /// (System.Numerics layout, mirrored for the window layer, as the shader reads them).
    /// </summary>
    public (Raylib_cs.Mesh mesh, bool transparent, Matrix4x4[] transforms, int count) GroupDrawn(int i)
    {
        var g = _used[i];
        return (MeshOf(g.Key), g.Transparent, g.Transforms, g.Count);
    }

    Raylib_cs.Mesh MeshOf(in GroupKey k) => k.Shape != null ? _meshes[k.Shape] : _meshes[k.Primitive, k.Detail];

    /// <summary>A frame with nothing to draw through (no camera).</summary>
    public void Skip()
    {
        DrawnRenderers = CulledRenderers = DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>
    /// The opaque groups, with blending off: a blended pixel reads the one under it first, and an
    /// opaque one has no use for it.
    /// </summary>
    public void DrawOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        try { Draw(transparent: false); }
        finally { Rlgl.EnableColorBlend(); }
    }
    public void DrawTransparent() => Draw(transparent: true);

    static readonly Comparison<Group> NearFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);

    unsafe void Draw(bool transparent)
    {
        // See-through groups go far to near, so each blends over what lies behind it.
        for (int n = 0; n < _used.Count; n++)
        {
            var g = _used[transparent ? _used.Count - 1 - n : n];
            if (g.Transparent != transparent || g.Count == 0) continue;
            var k = g.Key;
            DrawWith(ToonShaders.For(k.Kind, k.Primitive), MeshOf(k), g.Start, g.Count, k.Color, k.HColor, k.SColor, k.RimColor, k.Offset);
            DrawCalls++;
        }
        Rlgl.DisableShader();
    }

    unsafe void DrawWith(ShaderKind kind, in Raylib_cs.Mesh mesh, int start, int count, Vector4 color, Vector4 hColor, Vector4 sColor, Vector4 rimColor, Vector4 offset)
    {
        var shader = _shaders[kind];
        ref readonly var u = ref _shaders.Uniforms(kind);
        Rlgl.EnableShader(shader.Id);
        SetVec4(u.Color, color);
        SetVec4(u.HColor, hColor);
        SetVec4(u.SColor, sColor);
        SetVec4(u.RimColor, rimColor);
        SetVec4(u.OffsetPB, offset);
        if (u.Texture >= 0)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(_shaders.BlockSheet.Id);
            Rlgl.SetUniform(u.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        _instances.Draw(mesh, u.Instance, start, count);
        if (u.Texture >= 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
    }

    /// <summary>
    /// Draws one instance of a cube with each shader (the 3D pass set up), so that the driver builds its
    /// programs for these states now rather than in the first frame that needs one; with
    /// <paramref name="shapes"/>, each of those once instead, as the round parts are drawn.
    /// </summary>
    public void Prime(in Matrix4x4 instance, IReadOnlyList<Shape>? shapes = null)
    {
        _instances.Begin();
        int at = _instances.Append(new[] { instance }, 1);
        _instances.Upload();
        var grey = new Vector4(0.5f, 0.5f, 0.5f, 1f);
        var offset = new Vector4(0f, 0f, 0.5f, 0.5f);
        if (shapes != null)
            foreach (var shape in shapes) DrawWith(ToonShaders.For(ShaderKind.Toon, Primitive.Sphere), _meshes[shape], at, 1, grey, grey, grey, grey, offset);
        else
            foreach (var kind in Enum.GetValues<ShaderKind>())
                DrawWith(kind, _meshes[Primitive.Cube], at, 1, grey, grey, grey, grey, offset);
        Rlgl.DisableShader();
    }

    static unsafe void SetVec4(int location, Vector4 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => _instances.Dispose();

    static GroupKey Key(MeshRenderer r, MeshPart part, Engine.Material material, int detail)
    {
        var kind = ToonShaders.KindOf(material);
        // Only the values a variant reads take part in the key, so that unlit objects that differ in
        // unused values still share a draw.
        if (kind == ShaderKind.Unlit)
        {
            var main = material.Shader == ShaderName.Sky && material.HasColor(ShaderProperty.TintColor) ? ShaderProperty.TintColor : ShaderProperty.Color;
            return new GroupKey(part.Primitive, part.Shape, detail, kind, material, V(r.ResolveColor(main, part.Material)), default, default, default, default);
        }
        return new GroupKey(part.Primitive, part.Shape, detail, kind, material,
            V(r.ResolveColor(ShaderProperty.Color, part.Material)),
            V(r.ResolveColor(ShaderProperty.HColor, part.Material)),
            V(r.ResolveColor(ShaderProperty.SColor, part.Material)),
            V(r.ResolveColor(ShaderProperty.RimColor, part.Material)),
            kind == ShaderKind.Blocks ? r.ResolveVector(ShaderProperty.OffsetPB, part.Material) : default);
    }

    static Vector4 V(Engine.Color c) => new(c.r, c.g, c.b, c.a);

    Group GroupFor(in GroupKey key)
    {
        if (!_groups.TryGetValue(key, out var g))
        {
            g = TakeGroup();
            g.Reset(key);
            _groups.Add(key, g);
        }
        if (g.Count == 0)
        {
            g.LastFrame = _frame;
            g.Nearest = float.MaxValue;
            _used.Add(g);
        }
        return g;
    }

    /// <summary>
    /// A group for a look not seen before: a spare one; with many looks known, the one drawn longest ago
    /// if that was a good while back (a colour that was animated, objects gone); else a new one.
    /// </summary>
    Group TakeGroup()
    {
        if (_spare.Count > 0) return _spare.Pop();
        if (_groups.Count >= MaxGroups)
        {
            Group? oldest = null;
            foreach (var g in _groups.Values)
                if (oldest == null || g.LastFrame < oldest.LastFrame) oldest = g;
            if (oldest != null && _frame - oldest.LastFrame > ReuseAfterFrames)
            {
                _groups.Remove(oldest.Key);
                return oldest;
            }
        }
        return new Group();
    }

    readonly struct GroupKey : IEquatable<GroupKey>
    {
        public readonly Primitive Primitive;
        public readonly Shape? Shape;
        public readonly int Detail;
        public readonly ShaderKind Kind;
        public readonly Engine.Material Material;
        public readonly Vector4 Color, HColor, SColor, RimColor, Offset;

        public GroupKey(Primitive primitive, Shape? shape, int detail, ShaderKind kind, Engine.Material material, Vector4 color, Vector4 hColor, Vector4 sColor, Vector4 rimColor, Vector4 offset)
        {
            Primitive = primitive; Shape = shape; Detail = detail; Kind = kind; Material = material;
            Color = color; HColor = hColor; SColor = sColor; RimColor = rimColor; Offset = offset;
        }

        public bool Equals(GroupKey o) => Primitive == o.Primitive && ReferenceEquals(Shape, o.Shape) && Detail == o.Detail && Kind == o.Kind && ReferenceEquals(Material, o.Material)
            && Color == o.Color && HColor == o.HColor && SColor == o.SColor && RimColor == o.RimColor && Offset == o.Offset;

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(HashCode.Combine(Primitive, Shape, Detail, Kind), Material, Color, HColor, SColor, RimColor, Offset);
    }

    sealed class Group
    {
        public GroupKey Key;
        public bool Transparent;
        // Room for a screenful of one look, so a group rarely grows in play.
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
        public int Start;
        public int LastFrame;
        public float Nearest;

        public void Reset(in GroupKey key)
        {
            Key = key;
            Transparent = key.Color.W < 0.999f;
            Count = 0;
        }

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
