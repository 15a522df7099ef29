using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Gathers the visible renderers of a frame into groups that share a primitive, a material and the
/// values the shader sees, and draws each group with one instanced call. Renderers whose bounding
/// sphere lies outside the view are skipped before any of that, so far blocks cost one sphere test.
/// Steady state allocates nothing: groups and their matrix arrays live from frame to frame.
/// </summary>
public sealed class MeshBatcher : IDisposable
{
    const int PruneInterval = 300;

    readonly PrimitiveMeshes _meshes;
    readonly ToonShaders _shaders;
    readonly InstanceBuffers _instances = new();
    readonly Dictionary<GroupKey, Group> _groups = new();
    readonly List<Group> _used = new();
    readonly List<GroupKey> _stale = new();
    readonly Engine.Material _fallback = new("Fallback");
    int _frame;

    public MeshBatcher(PrimitiveMeshes meshes, ToonShaders shaders)
    {
        _meshes = meshes;
        _shaders = shaders;
        _fallback.SetColor(ShaderProperty.Color, new Engine.Color(0.8f, 0.8f, 0.8f));
        _fallback.SetColor(ShaderProperty.SColor, new Engine.Color(0.6f, 0.6f, 0.65f));
        _fallback.SetColor(ShaderProperty.RimColor, new Engine.Color(1f, 1f, 1f, 0.3f));
    }

    /// <summary>What the last frame drew.</summary>
    public int DrawnRenderers { get; private set; }
    public int CulledRenderers { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>Sorts the visible renderers into groups; <paramref name="eye"/> orders the groups near to far.</summary>
    public void Collect(Scene scene, in Frustum frustum, Vector3 eye)
    {
        _frame++;
        for (int i = 0; i < _used.Count; i++) _used[i].Count = 0;
        _used.Clear();
        int drawn = 0, culled = 0;

        var renderers = scene.ActiveRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn) continue;
            var mesh = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            var (centre, radius) = BoundsOf(mesh);
            var worldCentre = Vector3.Transform(centre, world);
            float worldRadius = radius * MaxScale(world);
            if (!frustum.Intersects(worldCentre, worldRadius))
            {
                culled++;
                continue;
            }
            drawn++;
            float near = MathF.Max(0f, Vector3.Distance(worldCentre, eye) - worldRadius);
            var parts = mesh.Parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                var material = part.Material ?? r.sharedMaterial ?? _fallback;
                var group = GroupFor(Key(r, part, material));
                group.Add(WorldView.ToRaylib(part.Local * world));
                if (near < group.Nearest) group.Nearest = near;
            }
        }
        DrawnRenderers = drawn;
        CulledRenderers = culled;
        DrawCalls = 0;
        if (_frame % PruneInterval == 0) Prune();

        // Near groups first: what they cover is then rejected by the depth test before it is shaded.
        _used.Sort(NearFirst);
        _instances.Begin();
        for (int i = 0; i < _used.Count; i++) _used[i].Start = _instances.Append(_used[i].Transforms, _used[i].Count);
        _instances.Upload();
    }

    /// <summary>A frame with nothing to draw through (no camera).</summary>
    public void Skip()
    {
        DrawnRenderers = CulledRenderers = DrawCalls = 0;
    }

    public void DrawOpaque() => Draw(transparent: false);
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
            var shader = _shaders[k.Kind];
            ref readonly var u = ref _shaders.Uniforms(k.Kind);
            Rlgl.EnableShader(shader.Id);
            SetVec4(u.Color, k.Color);
            SetVec4(u.HColor, k.HColor);
            SetVec4(u.SColor, k.SColor);
            SetVec4(u.RimColor, k.RimColor);
            SetVec4(u.OffsetPB, k.Offset);
            if (u.Texture >= 0)
            {
                int slot = 0;
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.EnableTexture(_shaders.BlockSheet.Id);
                Rlgl.SetUniform(u.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
            }
            _instances.Draw(_meshes[k.Primitive], u.Instance, g.Start, g.Count);
            if (u.Texture >= 0)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.DisableTexture();
            }
            DrawCalls++;
        }
        Rlgl.DisableShader();
    }

    static unsafe void SetVec4(int location, Vector4 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => _instances.Dispose();

    static GroupKey Key(MeshRenderer r, MeshPart part, Engine.Material material)
    {
        var kind = ToonShaders.KindOf(material);
        // Only the values a variant reads take part in the key, so that unlit objects that differ in
        // unused values still share a draw.
        if (kind == ShaderKind.Unlit)
        {
            var main = material.Shader == ShaderName.Sky && material.HasColor(ShaderProperty.TintColor) ? ShaderProperty.TintColor : ShaderProperty.Color;
            return new GroupKey(part.Primitive, kind, material, V(r.ResolveColor(main, part.Material)), default, default, default, default);
        }
        return new GroupKey(part.Primitive, kind, material,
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
            g = new Group(key);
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

    /// <summary>A sphere around a mesh's parts in its own space (worked out each time: parts may move).</summary>
    static (Vector3 centre, float radius) BoundsOf(Engine.Mesh mesh)
    {
        var parts = mesh.Parts;
        var centre = Vector3.Zero;
        for (int i = 0; i < parts.Count; i++) centre += parts[i].Local.Translation;
        if (parts.Count > 0) centre /= parts.Count;
        float radius = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Local;
            float reach = Vector3.Distance(m.Translation, centre) + PrimitiveMeshes.BoundingRadius(parts[i].Primitive) * MaxScale(m);
            radius = MathF.Max(radius, reach);
        }
        return (centre, radius);
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Forgets groups nobody drew for a while (colours that were animated, objects gone).</summary>
    void Prune()
    {
        _stale.Clear();
        foreach (var (key, g) in _groups)
            if (_frame - g.LastFrame > PruneInterval) _stale.Add(key);
        foreach (var key in _stale) _groups.Remove(key);
    }

    readonly struct GroupKey : IEquatable<GroupKey>
    {
        public readonly Primitive Primitive;
        public readonly ShaderKind Kind;
        public readonly Engine.Material Material;
        public readonly Vector4 Color, HColor, SColor, RimColor, Offset;

        public GroupKey(Primitive primitive, ShaderKind kind, Engine.Material material, Vector4 color, Vector4 hColor, Vector4 sColor, Vector4 rimColor, Vector4 offset)
        {
            Primitive = primitive; Kind = kind; Material = material;
            Color = color; HColor = hColor; SColor = sColor; RimColor = rimColor; Offset = offset;
        }

        public bool Equals(GroupKey o) => Primitive == o.Primitive && Kind == o.Kind && ReferenceEquals(Material, o.Material)
            && Color == o.Color && HColor == o.HColor && SColor == o.SColor && RimColor == o.RimColor && Offset == o.Offset;

        public override bool Equals(object? obj) => obj is GroupKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(Primitive, Kind, Material, Color, HColor, SColor, RimColor, Offset);
    }

    sealed class Group
    {
        public readonly GroupKey Key;
        public readonly bool Transparent;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int Start;
        public int LastFrame;
        public float Nearest;

        public Group(GroupKey key)
        {
            Key = key;
            Transparent = key.Color.W < 0.999f;
        }

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
