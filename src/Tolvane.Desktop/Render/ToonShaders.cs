/*
 * Builds the five shader programs that draw the world's meshes and feeds them their per-frame
 * values. One vertex and one fragment source are compiled once per ShaderKind, with defines
 * switching lighting, texture and flat faces on or off, and each program's uniform locations are
 * kept beside it under the same index. To draw, a material is turned into a kind by KindOf, For
 * swaps in the flat variant where the mesh allows it, and the indexer and Uniforms give the
 * program and its locations. SetFrame must run before a frame's draws, since the programs keep the
 * values they were last given.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The three ways a material is drawn, and the two lit ones again for meshes of flat faces (cubes,
/// planes, quads): a face's normal is the same all over it, so its light is worked out once a vertex
/// instead of once a pixel, to the same colours.
/// </summary>
public enum ShaderKind { Toon, Blocks, Unlit, FlatToon, FlatBlocks }

/// <summary>Uniform locations of one shader program.</summary>
public struct ShaderUniforms
{
    /// <summary>
    /// SetFrame does not fill these six: they change with the material, so whoever draws sets them.
    /// A location of -1 means the program lacks that uniform.
    /// </summary>
    public int Color, HColor, SColor, RimColor, OffsetPB, Texture;
    /// <summary>
    /// These are the same for a whole frame, and SetFrame writes them to every program.
    /// </summary>
    public int LightDirection, LightColor, ViewPosition, FogColor, FogRange, Mvp;
    /// <summary>First of the four attribute locations of the instance's model matrix.</summary>
    public int Instance;
}

/// <summary>
/// The toon / rim shader in its variants, all drawn instanced (the model matrix comes per
/// instance in the <c>instanceTransform</c> attribute, the view-projection in <c>mvp</c>). Everything
/// arrives mirrored for the window layer (see <see cref="WorldView"/>), so lighting runs in that frame.
/// </summary>
public sealed class ToonShaders : IDisposable
{
    // The toon light of a unit normal: its ramp (0 shadow, 1 lit) and the tint it gives, light colour included.
    const string Light =
        """
        #ifndef UNLIT
        uniform vec4 _HColor;
        uniform vec4 _SColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        vec4 toonLight(vec3 n)
        {
            float ndl = dot(n, normalize(-lightDirection));
            // Soft toon: three tones (shadow, half-lit, lit) with soft steps between them, so faces
            // turned a little away from the light still read apart from those facing it.
            float ramp = 0.5 * smoothstep(-0.05, 0.08, ndl) + 0.5 * smoothstep(0.3, 0.42, ndl);
            vec3 tint = mix(_SColor.rgb, _HColor.rgb, ramp) * (0.88 + 0.12 * clamp(ndl, 0.0, 1.0));
            return vec4(tint * lightColor, ramp);
        }
        #endif
        #ifdef FLAT
        #define FACE flat
        #else
        #define FACE
        #endif
        """;

    /// <summary>
    /// Positions leave here in world space, because the fragment stage measures fog distance and
    /// rim angle from the eye there. Example for the normal: with a scale of (2, 1, 1), axes2 is
    /// (4, 1, 1), so a normal along (1, 1, 0) becomes (0.25, 1, 0) and then (0.5, 1, 0), tilting
    /// away from the stretched axis as it should.
    /// </summary>
    const string Vertex =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        FACE out vec3 fragNormal;
        out vec2 fragTexCoord;
        #ifdef FLAT
        flat out vec4 fragLight;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Normals of a rotated, unevenly scaled object: the inverse transpose, which for a
            // rotation times a scale is the matrix itself with each axis divided by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 axes2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(axes2, vec3(1e-8)));
        #ifdef FLAT
            fragNormal = normalize(fragNormal);
            fragLight = toonLight(fragNormal);
        #endif
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Fog is applied last, to lit and unlit colours alike: with a range of 10 to 50, a point 30
    /// away is mixed half with the fog colour. The rim begins where the dot of normal and view
    /// direction drops below 0.45, is full at 0, and keeps 35% of its strength in shadow. For
    /// blocks, an offset of (1.5, 0) with no size set gives the corner (0.5, 0) and a size of 0.5,
    /// so u = 0.25 samples the sheet at 0.625.
    /// </summary>
    const string Fragment =
        """
        in vec3 fragPosition;
        FACE in vec3 fragNormal;
        in vec2 fragTexCoord;
        #ifdef FLAT
        flat in vec4 fragLight;
        #endif
        uniform vec4 _Color;
        #ifndef UNLIT
        uniform vec4 _RimColor;
        #endif
        #ifdef BLOCKS
        uniform vec4 _OffsetPB;
        uniform sampler2D texture0;
        #endif
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            vec3 albedo = _Color.rgb;
        #ifdef BLOCKS
            // One picture of the 2 x 2 sheet: the offset's fraction picks the corner, z and w its size.
            // The edge half-texel stays inside the picture so its neighbours never bleed in.
            vec2 size = (_OffsetPB.z > 0.0 && _OffsetPB.w > 0.0) ? _OffsetPB.zw : vec2(0.5);
            vec2 corner = fract(_OffsetPB.xy);
            vec2 uv = clamp(fragTexCoord, 0.004, 0.996);
            albedo *= texture(texture0, corner + uv * size).rgb;
        #endif
            vec3 toView = viewPosition - fragPosition;
            float dist = length(toView);
        #ifdef UNLIT
            vec3 c = albedo;
        #else
        #ifdef FLAT
            vec3 n = fragNormal;
            vec4 light = fragLight;
        #else
            vec3 n = normalize(fragNormal);
            vec4 light = toonLight(n);
        #endif
            vec3 v = toView / max(dist, 1e-4);
            float ramp = light.a;
            vec3 c = albedo * light.rgb;
            float rim = smoothstep(0.55, 1.0, 1.0 - max(dot(n, v), 0.0));
            c += _RimColor.rgb * _RimColor.a * rim * (0.35 + 0.65 * ramp);
        #endif
            if (fogColor.a > 0.0)
            {
                float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
                c = mix(c, fogColor.rgb, f * fogColor.a);
            }
            finalColor = vec4(c, _Color.a);
        }
        """;

    /// <summary>
    /// Kinds are cast straight to array indices, so the enum's values must run from 0 without gaps.
    /// </summary>
    static readonly int KindCount = Enum.GetValues<ShaderKind>().Length;
    readonly Shader[] _shaders = new Shader[KindCount];
    /// <summary>
    /// A new kind needs its own Load call in the constructor: an unfilled slot holds zeros, and 0
    /// counts as a real location.
    /// </summary>
    readonly ShaderUniforms[] _uniforms = new ShaderUniforms[KindCount];

    /// <summary>Loads the programs and makes the block sheet they sample; disposing unloads all of them.</summary>
    public ToonShaders(Log log)
    {
        // The namespace is spelled out because the bare name here means the property, which is a
        // Texture2D.
        BlockSheet = Desktop.BlockSheet.Create();
        Load(ShaderKind.Toon, "", log);
        Load(ShaderKind.Blocks, "#define BLOCKS\n", log);
        Load(ShaderKind.Unlit, "#define UNLIT\n", log);
        Load(ShaderKind.FlatToon, "#define FLAT\n", log);
        // The two defines work in different stages: FLAT moves the light to the vertex stage,
        // while BLOCKS adds the sheet lookup to the fragment stage.
        Load(ShaderKind.FlatBlocks, "#define BLOCKS\n#define FLAT\n", log);
    }

    public Texture2D BlockSheet { get; }
    public Shader this[ShaderKind k] => _shaders[(int)k];
    /// <summary>
    /// Returned by reference so that a lookup per draw does not copy the struct's thirteen ints.
    /// </summary>
    public ref readonly ShaderUniforms Uniforms(ShaderKind k) => ref _uniforms[(int)k];

    /// <summary>
    /// Gives only the three basic kinds; the flat ones depend on the mesh as well, which For
    /// decides.
    /// </summary>
    public static ShaderKind KindOf(Engine.Material m) => m.Shader switch
    {
        ShaderName.Blocks => ShaderKind.Blocks,
        ShaderName.Unlit or ShaderName.Sky => ShaderKind.Unlit,
        _ => ShaderKind.Toon,
    };

    /// <summary>The program that draws <paramref name="kind"/> on a mesh of this primitive.</summary>
    public static ShaderKind For(ShaderKind kind, Primitive primitive)
    {
        // Only meshes whose every triangle has one normal at all its corners qualify. On a curved
        // mesh a flat output would take one corner's light for the whole triangle and show facets.
        bool flat = primitive is Primitive.Cube or Primitive.Plane or Primitive.Quad;
        // Blocks on a cube becomes FlatBlocks, but on a sphere stays Blocks. Unlit has no light to
        // move, so it passes through unchanged.
        return !flat ? kind : kind switch
        {
            ShaderKind.Toon => ShaderKind.FlatToon,
            ShaderKind.Blocks => ShaderKind.FlatBlocks,
            _ => kind,
        };
    }

    void Load(ShaderKind kind, string defines, Log log)
    {
        // The order matters: GLSL wants the version line first, and the defines must precede
        // Light, which tests them. Both stages get the same head, so FACE gives the normal the
        // same qualifier on each side.
        string head = "#version 330\n" + defines + Light + "\n";
        var shader = Raylib.LoadShaderFromMemory(head + Vertex, head + Fragment);
        string name = kind.ToString();
        // A failure is only logged; loading carries on and the slot is still filled, so the
        // lookups below may add warnings of their own.
        if (!Raylib.IsShaderValid(shader)) log.Warning($"the {name} shader did not compile; objects drawn with it will look wrong");

        int Loc(string uniform)
        {
            // GLSL compilers drop uniforms that do not affect the result, so an edit that stops
            // using one also brings this warning.
            int at = Raylib.GetShaderLocation(shader, uniform);
            if (at < 0) log.Warning($"{name} shader: uniform {uniform} not found");
            return at;
        }

        // Uniforms that a variant does not declare must start at -1, because a struct's default of
        // 0 is a valid location and Set would write to it. Unlit keeps all seven at -1; the lit
        // kinds without BLOCKS keep OffsetPB and Texture.
        var u = new ShaderUniforms { HColor = -1, SColor = -1, RimColor = -1, OffsetPB = -1, Texture = -1, LightDirection = -1, LightColor = -1 };
        u.Instance = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        if (u.Instance < 0) log.Warning($"{name} shader: attribute instanceTransform not found");
        u.Mvp = Loc("mvp");
        u.Color = Loc(ShaderProperty.Color);
        u.ViewPosition = Loc("viewPosition");
        u.FogColor = Loc("fogColor");
        u.FogRange = Loc("fogRange");
        if (kind != ShaderKind.Unlit)
        {
            u.HColor = Loc(ShaderProperty.HColor);
            u.SColor = Loc(ShaderProperty.SColor);
            u.RimColor = Loc(ShaderProperty.RimColor);
            u.LightDirection = Loc("lightDirection");
            u.LightColor = Loc("lightColor");
        }
        if (kind is ShaderKind.Blocks or ShaderKind.FlatBlocks)
        {
            u.OffsetPB = Loc(ShaderProperty.OffsetPB);
            u.Texture = Loc("texture0");
        }
        _shaders[(int)kind] = shader;
        _uniforms[(int)kind] = u;
    }

    /// <summary>Values shared by every draw of a frame: the view-projection, the eye (window layer's frame), fog and light.</summary>
    public void SetFrame(in Matrix4x4 viewProjection, Vector3 viewPosition, RenderSettings render)
    {
        // An alpha of 0 is the shader's sign for no fog, so the scene's own fog alpha is not used.
        var fog = render.fog ? new Vector4(render.fogColor.r, render.fogColor.g, render.fogColor.b, 1f) : Vector4.Zero;
        var range = new Vector2(render.fogStartDistance, render.fogEndDistance);
        // A direction shorter than about 0.0001 cannot be normalised reliably, so the light then
        // shines straight down. It is mirrored here, whereas viewPosition must arrive already
        // mirrored.
        var light = WorldView.ToRaylib(render.lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(render.lightDirection) : -Vector3.UnitY);
        var lightColor = new Vector3(render.lightColor.r, render.lightColor.g, render.lightColor.b);
        // Uniform values belong to a single program, so each one needs its own copy.
        for (int i = 0; i < _shaders.Length; i++)
        {
            var s = _shaders[i];
            ref var u = ref _uniforms[i];
            // Matrices go through a separate call, so the check that Set makes is repeated here.
            if (u.Mvp >= 0) Raylib.SetShaderValueMatrix(s, u.Mvp, viewProjection);
            Set(s, u.ViewPosition, viewPosition);
            Set(s, u.FogColor, fog);
            Set(s, u.FogRange, range);
            Set(s, u.LightDirection, light);
            Set(s, u.LightColor, lightColor);
        }
    }

    public static void Set(Shader s, int location, Vector4 v)
    {
        // Skipping negative locations lets SetFrame treat all kinds alike, though Unlit has no
        // light uniforms.
        if (location >= 0) Raylib.SetShaderValue(s, location, v, ShaderUniformDataType.Vec4);
    }

    public static void Set(Shader s, int location, Vector3 v)
    {
        if (location >= 0) Raylib.SetShaderValue(s, location, v, ShaderUniformDataType.Vec3);
    }

    public static void Set(Shader s, int location, Vector2 v)
    {
        if (location >= 0) Raylib.SetShaderValue(s, location, v, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        foreach (var s in _shaders) Raylib.UnloadShader(s);
        Raylib.UnloadTexture(BlockSheet);
    }
}
