using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The object templates of every pooled kind, in one place: one builder per kind. Each builder makes
/// the look (primitives), the trigger volume and the components of its kind; the battle's kinds are
/// built by <see cref="BattleTemplates"/>.
/// </summary>
public sealed class Templates
{
    /// <summary>A pooled kind: the template's name, its tag and its layer.</summary>
    public readonly record struct Kind(string Name, string Tag, string Layer);

    // Template names are the tags or layers of what they make, so they come from the same vocabulary.
    public static readonly Kind[] Kinds =
    {
        new(Tags.RegularCube, Tags.RegularCube, LayerNames.RegularCube),
        new(LayerNames.MediumCube, Tags.RegularCube, LayerNames.MediumCube),
        new(LayerNames.HardCube, Tags.RegularCube, LayerNames.HardCube),
        new(LayerNames.NotDigable, Tags.Untagged, LayerNames.NotDigable),
        new(Tags.Gem, Tags.Gem, LayerNames.Collectible),
        new(LayerNames.Cannonball, Tags.Untagged, LayerNames.Cannonball),
        new(Tags.PlaneEnemy, Tags.PlaneEnemy, LayerNames.Enemy),
        new(Tags.ParachuteEnemy, Tags.ParachuteEnemy, LayerNames.Enemy),
        new(Tags.BombEnemy, Tags.BombEnemy, LayerNames.Enemy),
        new(Tags.BasicEnemy, Tags.BasicEnemy, LayerNames.Enemy),
        new(LayerNames.EnemyCannon, Tags.Untagged, LayerNames.EnemyCannon),
        new(LayerNames.EnemyBullet, Tags.Untagged, LayerNames.EnemyBullet),
        new(Tags.KamikazeFX, Tags.KamikazeFX, LayerNames.FX),
        new(Tags.BombFX, Tags.BombFX, LayerNames.FX),
        new(Tags.DeathFX, Tags.DeathFX, LayerNames.FX),
    };

    public static bool TryGetKind(string name, out Kind kind)
    {
        foreach (var k in Kinds)
            if (k.Name == name) { kind = k; return true; }
        kind = default;
        return false;
    }

    /// <summary>
    /// A block's face covers its whole 3-unit cell: through a gap between rows the camera would see the lit
    /// top of the block below, a light seam. Its bevelled texture keeps blocks apart to the eye.
    /// </summary>
    public const float BlockFace = 3f;
    /// <summary>A block's depth, from its front face to its back.</summary>
    public const float BlockSize = 2.94f;

    readonly GameMaterials _m;
    readonly TuningContent _tuning;
    /// <summary>Block healths by band; set by the scene assembly before the pool fills.</summary>
    public FieldTuning Field { get; init; } = new();
    /// <summary>The cannon's, the cannonballs' and the enemies' values; set by the scene assembly before the pool fills.</summary>
    public BattleTuning Battle { get; init; } = new();
    BattleTemplates? _battleKinds;
    /// <summary>The battle's kinds (cannonball, enemies, their shots, effects) are built there.</summary>
    /// <summary>The particle presets; set by the scene assembly before the pool fills.</summary>
    public EffectPresets Effects { get; init; } = new();
    BattleTemplates BattleKinds => _battleKinds ??= new BattleTemplates(_m, Battle, _tuning, Effects);
    readonly Dictionary<string, ObjectTemplate> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public Templates(GameMaterials materials, TuningContent tuning)
    {
        _m = materials;
        _tuning = tuning;
        foreach (var k in Kinds) _byName[k.Name] = new ObjectTemplate(k.Name, BuilderOf(k.Name), k.Tag, k.Layer);
    }

    public ObjectTemplate this[string name] => _byName[name];

    Action<SceneObject> BuilderOf(string name) => name switch
    {
        Tags.RegularCube => BuildRegularCube,
        LayerNames.MediumCube => BuildMediumCube,
        LayerNames.HardCube => BuildHardCube,
        LayerNames.NotDigable => BuildNotDigable,
        Tags.Gem => BuildGem,
        LayerNames.Cannonball => go => BattleKinds.BuildCannonball(go),
        Tags.PlaneEnemy => go => BattleKinds.BuildPlaneEnemy(go),
        Tags.ParachuteEnemy => go => BattleKinds.BuildParachuteEnemy(go),
        Tags.BombEnemy => go => BattleKinds.BuildBombEnemy(go),
        Tags.BasicEnemy => go => BattleKinds.BuildBasicEnemy(go),
        LayerNames.EnemyCannon => go => BattleKinds.BuildEnemyCannon(go),
        LayerNames.EnemyBullet => go => BattleKinds.BuildEnemyBullet(go),
        Tags.KamikazeFX => go => BattleKinds.BuildKamikazeFx(go),
        Tags.BombFX => go => BattleKinds.BuildBombFx(go),
        Tags.DeathFX => go => BattleKinds.BuildDeathFx(go),
        _ => throw new ArgumentException($"no template kind \"{name}\""),
    };

    // ---- blocks and gems ----

    void BuildRegularCube(SceneObject go) => Block(go, _m.BlockRegular);
    void BuildMediumCube(SceneObject go) => Block(go, _m.BlockMedium);
    void BuildHardCube(SceneObject go) => Block(go, _m.BlockHard);
    void BuildNotDigable(SceneObject go) => Block(go, _m.BlockFrame);

    void Block(SceneObject go, Material material)
    {
        Look(go, "Block", material, new MeshPart(Primitive.Cube, Vector3.Zero, new Vector3(BlockFace, BlockFace, BlockSize)));
        Box(go, new Vector3(3f));
        CubeController.AddTo(go, Field.HealthFor(go.layerName));
    }

    // The gem's setting: a dark bed that outlines the stone on any block colour, and a glint.
    readonly Material _gemBed = Materials.Toon("GemBed", Color.FromHex("#1B1E28"));
    readonly Material _gemGlint = Materials.Unlit("GemGlint", Color.FromHex("#FFFFFF"));

    // Half the gem's height and width (a diamond 1.6 across on a block 2.94 wide), and where its flat
    // top, the table, stands in front of the girdle's face at z = 0.
    const float GemReach = 0.8f, GemTable = -0.32f;

    void BuildGem(SceneObject go)
    {
        // Each gem owns its mesh (batching goes by primitive and colour, not by mesh), because each is
        // seated on its own block's face.
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = new Mesh(go.name, GemParts());
        r.sharedMaterial = _m.Gem;
        var setting = go.scene.CreateObject("GemSetting", go.transform);
        float bed = GemReach + 0.17f;
        Look(setting, "GemSetting", _gemBed,
            new MeshPart(Primitive.Cube, new Vector3(0f, 0f, 0.22f), new Vector3(bed * MathF.Sqrt(2f), bed * MathF.Sqrt(2f), 0.04f), new Vector3(0f, 0f, 45f)),
            new MeshPart(Primitive.Cube, new Vector3(-0.12f, 0.14f, GemTable - 0.01f), new Vector3(0.17f, 0.17f, 0.01f), new Vector3(0f, 0f, 45f), _gemGlint));
        go.AddComponent<PropertyBlockColorSetter>().objectColorToChoose = PropertyBlockColorSetter.WhichColorToChoose.Collectible;
        GemSeat.AddTo(go, setting.transform);
        Sphere(go, 0.7f);
        CubeController.AddTo(go, 1);
    }

    /// <summary>
    /// A cut stone seen from the front: a diamond-shaped girdle, a smaller diamond table in front of
    /// it and four sloping facets between them, each turned to the light differently. The facets stop
    /// short of the diagonals, so no facet covers its neighbour; the girdle shows in the four corners.
    /// </summary>
    static MeshPart[] GemParts()
    {
        const float outer = GemReach, table = 0.36f;
        float sqrt2 = MathF.Sqrt(2f);
        var parts = new List<MeshPart>
        {
            new(Primitive.Cube, new Vector3(0f, 0f, 0.1f), new Vector3(outer * sqrt2, outer * sqrt2, 0.2f), new Vector3(0f, 0f, 45f)),
            new(Primitive.Cube, new Vector3(0f, 0f, GemTable + 0.15f), new Vector3(table * sqrt2, table * sqrt2, 0.3f), new Vector3(0f, 0f, 45f)),
        };
        float across = (outer - table) / sqrt2;
        float slope = MathF.Atan2(-GemTable, across);
        float slant = MathF.Sqrt(across * across + GemTable * GemTable);
        float middle = (outer + table) / (2f * sqrt2);
        for (int k = 0; k < 4; k++)
        {
            float facing = MathF.PI * (0.25f + 0.5f * k);
            var facet = new MeshPart(Primitive.Cube, Vector3.Zero, Vector3.One)
            {
                Local = Matrix4x4.CreateScale(table * sqrt2 + 0.02f, slant, 0.04f)
                    * Matrix4x4.CreateRotationX(slope)
                    * Matrix4x4.CreateRotationZ(facing - MathF.PI * 0.5f)
                    * Matrix4x4.CreateTranslation(middle * MathF.Cos(facing), middle * MathF.Sin(facing), GemTable * 0.5f),
            };
            parts.Add(facet);
        }
        return parts.ToArray();
    }

    // ---- shared pieces ----

    // Every object of a kind shares one mesh, so the renderer can draw them together.
    void Look(SceneObject go, string meshKey, Material material, params MeshPart[] parts)
    {
        if (!_meshes.TryGetValue(meshKey, out var mesh))
        {
            mesh = new Mesh(meshKey, parts);
            _meshes[meshKey] = mesh;
        }
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    static void Box(SceneObject go, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
    }

    static void Sphere(SceneObject go, float radius)
    {
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = radius;
    }
}
