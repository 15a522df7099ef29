using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The looks of the player's world, built from primitives: the character, the digger, the hatch in
/// the base, the zone pads and the arrow that points home. Each builder makes only renderers and transforms;
/// colliders, animators and behaviour are added by the scene assembly.
/// Primitives are unit sized and centred; cylinders and cones stand along their local y axis.
/// </summary>
public sealed class PlayerModels
{
    public readonly Material Suit = Materials.Toon("PlayerSuit", 0xFF8C42);
    public readonly Material Helmet = Materials.Toon("PlayerHelmet", 0xFFD23F);
    public readonly Material Skin = Materials.Toon("PlayerSkin", 0xF4C7A1);
    public readonly Material Dark = Materials.Toon("PlayerDark", 0x2B2D42);
    public readonly Material Lamp = Materials.Unlit("PlayerLamp", 0xFFF6C2);

    // Green: no theme's blocks come near it, and it stays bright against the dark of a dug tunnel.
    public readonly Material DiggerBody = Materials.Toon("DiggerBody", 0x22C55E);
    // Near black, so the trim and the outline behind the body draw a dark edge round the digger on any block.
    public readonly Material DiggerTrim = Materials.Toon("DiggerTrim", 0x1B1E28);
    public readonly Material DrillSteel = Materials.Toon("DrillSteel", 0xC9D3DB);
    public readonly Material Glass = Materials.Toon("DiggerGlass", 0x7FD1F5);

    public readonly Material BaseTrim = Materials.Toon("HatchRim", 0x5C677D);
    public readonly Material Hatch = Materials.Toon("BaseHatch", 0x2F3542);

    public readonly Material ArrowMat = Materials.Unlit("CapacityArrow", 0x9BFF4A);

    /// <summary>Zone colours: digging, upgrade, battle and the digger's parking spot.</summary>
    public static readonly int[] ZoneHex = { 0xFF9F1C, 0x2EC4B6, 0xE63946, 0xFFD166 };

    // ---- the character ----

    /// <summary>
    /// The character, feet at its origin and facing its +z. Limbs are separate objects with their pivot
    /// at the joint, so that the animator can swing them.
    /// </summary>
    public CharacterRig BuildCharacter(Scene scene, Transform parent)
    {
        var body = scene.CreateObject("PlayerBody", parent);
        var torso = Part(scene, body.transform, "Torso", Vector3.Zero, Suit,
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(0.56f, 0.58f, 0.38f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.66f, 0f), new Vector3(0.6f, 0.1f, 0.42f), material: Dark),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.95f, -0.27f), new Vector3(0.4f, 0.42f, 0.18f), material: Helmet),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.42f, 0f), new Vector3(0.46f), material: Skin),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.52f, -0.02f), new Vector3(0.54f, 0.36f, 0.56f), material: Helmet),
            new MeshPart(Primitive.Cube, new Vector3(0f, 1.56f, 0f), new Vector3(0.62f, 0.05f, 0.62f), material: Helmet),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 1.6f, 0.27f), new Vector3(0.14f, 0.06f, 0.14f), new Vector3(90f, 0f, 0f), Lamp),
            new MeshPart(Primitive.Sphere, new Vector3(-0.09f, 1.43f, 0.21f), new Vector3(0.07f, 0.09f, 0.05f), material: Dark),
            new MeshPart(Primitive.Sphere, new Vector3(0.09f, 1.43f, 0.21f), new Vector3(0.07f, 0.09f, 0.05f), material: Dark));
        var legL = Limb(scene, body.transform, "LegL", new Vector3(-0.14f, 0.62f, 0f), 0.2f, 0.62f, Dark);
        var legR = Limb(scene, body.transform, "LegR", new Vector3(0.14f, 0.62f, 0f), 0.2f, 0.62f, Dark);
        var armL = Limb(scene, body.transform, "ArmL", new Vector3(-0.36f, 1.14f, 0f), 0.15f, 0.5f, Suit);
        var armR = Limb(scene, body.transform, "ArmR", new Vector3(0.36f, 1.14f, 0f), 0.15f, 0.5f, Suit);
        return new CharacterRig(body, torso.transform, legL, legR, armL, armR);
    }

    Transform Limb(Scene scene, Transform parent, string name, Vector3 joint, float thickness, float length, Material m)
    {
        var go = Part(scene, parent, name, joint, m,
            new MeshPart(Primitive.Cylinder, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length, thickness)),
            new MeshPart(Primitive.Sphere, new Vector3(0f, -length, 0.03f), new Vector3(thickness * 1.25f), material: Dark));
        return go.transform;
    }

    // ---- the digger ----

    /// <summary>
    /// The digger, drill towards its +x (the front the controller turns and recoils along), seen side-on
    /// from −z. Returns the drill, which the animator spins.
    /// </summary>
    public DiggerRig BuildDigger(Scene scene, Transform root)
    {
        var model = Part(scene, root, "DiggerModel", Vector3.Zero, DiggerBody,
            new MeshPart(Primitive.Cube, new Vector3(-0.1f, 0f, 0f), new Vector3(1.7f, 1.05f, 1.3f)),
            new MeshPart(Primitive.Cube, new Vector3(-0.35f, 0.05f, -0.66f), new Vector3(0.8f, 0.55f, 0.06f), material: Glass),
            new MeshPart(Primitive.Cube, new Vector3(-0.1f, 0.6f, 0f), new Vector3(1.9f, 0.22f, 1.45f), material: DiggerTrim),
            new MeshPart(Primitive.Cube, new Vector3(-0.1f, -0.6f, 0f), new Vector3(1.9f, 0.22f, 1.45f), material: DiggerTrim),
            new MeshPart(Primitive.Cylinder, new Vector3(-0.85f, 0.6f, 0f), new Vector3(0.3f, 1.5f, 0.3f), new Vector3(90f, 0f, 0f), DiggerTrim),
            new MeshPart(Primitive.Cylinder, new Vector3(0.65f, 0.6f, 0f), new Vector3(0.3f, 1.5f, 0.3f), new Vector3(90f, 0f, 0f), DiggerTrim),
            new MeshPart(Primitive.Cylinder, new Vector3(-0.85f, -0.6f, 0f), new Vector3(0.3f, 1.5f, 0.3f), new Vector3(90f, 0f, 0f), DiggerTrim),
            new MeshPart(Primitive.Cylinder, new Vector3(0.65f, -0.6f, 0f), new Vector3(0.3f, 1.5f, 0.3f), new Vector3(90f, 0f, 0f), DiggerTrim),
            new MeshPart(Primitive.Cube, new Vector3(0.82f, 0f, 0f), new Vector3(0.2f, 0.8f, 0.9f), material: DiggerTrim),
            // The outline: a dark plate a little larger than the body, behind it as the camera sees it.
            new MeshPart(Primitive.Cube, new Vector3(-0.09f, 0f, 0.6f), new Vector3(1.98f, 1.5f, 0.3f), material: DiggerTrim),
            new MeshPart(Primitive.Sphere, new Vector3(-0.95f, 0.25f, -0.5f), new Vector3(0.18f), material: Lamp));
        var drill = Part(scene, model.transform, "Drill", new Vector3(0.92f, 0f, 0f), DrillSteel,
            new MeshPart(Primitive.Cone, new Vector3(0.45f, 0f, 0f), new Vector3(0.8f, 0.9f, 0.8f), new Vector3(0f, 0f, -90f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0.22f, 0f, 0f), new Vector3(0.72f, 0.06f, 0.72f), new Vector3(0f, 0f, -90f), DiggerTrim),
            new MeshPart(Primitive.Cylinder, new Vector3(0.5f, 0f, 0f), new Vector3(0.48f, 0.06f, 0.48f), new Vector3(0f, 0f, -90f), DiggerTrim));
        return new DiggerRig(model, drill.transform);
    }

    /// <summary>A fat arrow along its +z: the capacity-full hint.</summary>
    public SceneObject BuildArrow(Scene scene, Transform parent, Vector3 localPosition)
    {
        var go = scene.CreateObject("CapacityFullArrow", parent);
        go.transform.localPosition = localPosition;
        Part(scene, go.transform, "ArrowModel", Vector3.Zero, ArrowMat,
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0f, 0.55f), new Vector3(0.32f, 0.9f, 0.32f), new Vector3(90f, 0f, 0f)),
            new MeshPart(Primitive.Cone, new Vector3(0f, 0f, 1.35f), new Vector3(0.8f, 0.7f, 0.8f), new Vector3(90f, 0f, 0f)));
        return go;
    }

    // ---- the base ----

    /// <summary>The hatch on the base's deck above the parked digger, where the character jumps in.</summary>
    public SceneObject BuildHatch(Scene scene, Transform? parent, Vector3 position)
    {
        return Part(scene, parent, "Hatch", position, Hatch,
            new MeshPart(Primitive.Cube, Vector3.Zero, new Vector3(1.6f, 0.02f, 1.6f), material: BaseTrim),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.012f, 0f), new Vector3(1.3f, 0.02f, 1.3f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.024f, 0f), new Vector3(1.3f, 0.02f, 0.08f), material: BaseTrim));
    }

    /// <summary>
    /// A zone's pad: a dim frame showing where the zone is, a bright fill that grows across it with the
    /// time spent inside, and a small floating sign. <paramref name="vertical"/> stands the pad in the
    /// x–y plane (the parking spot is seen on the shaft's back wall).
    /// </summary>
    public (Transform fill, Transform sign) BuildPad(Scene scene, Transform zone, int zoneIndex, Vector2 size, bool vertical)
    {
        var color = Color.FromRgb(ZoneHex[zoneIndex]);
        // A dark bed, so the bright fill reads clearly at the camera's grazing angle.
        var frameMat = Materials.Toon("ZoneFrame" + zoneIndex, color * 0.28f);
        var fillMat = Materials.Unlit("ZoneFill" + zoneIndex, color);
        float t = 0.03f;
        var padEuler = vertical ? new Vector3(-90f, 0f, 0f) : Vector3.Zero;
        var pad = scene.CreateObject("Pad", zone);
        pad.transform.localEulerAngles = padEuler;
        float bw = 0.08f;
        Part(scene, pad.transform, "PadFrame", Vector3.Zero, frameMat,
            new MeshPart(Primitive.Cube, new Vector3(0f, 0f, 0f), new Vector3(size.X, t, size.Y)),
            new MeshPart(Primitive.Cube, new Vector3(0f, t, size.Y * 0.5f - bw * 0.5f), new Vector3(size.X, t, bw), material: fillMat),
            new MeshPart(Primitive.Cube, new Vector3(0f, t, -size.Y * 0.5f + bw * 0.5f), new Vector3(size.X, t, bw), material: fillMat),
            new MeshPart(Primitive.Cube, new Vector3(size.X * 0.5f - bw * 0.5f, t, 0f), new Vector3(bw, t, size.Y), material: fillMat),
            new MeshPart(Primitive.Cube, new Vector3(-size.X * 0.5f + bw * 0.5f, t, 0f), new Vector3(bw, t, size.Y), material: fillMat));
        // The fill's pivot sits on the pad's left edge, so scaling x grows it from left to right.
        var fill = Part(scene, pad.transform, "PadFill", new Vector3(-size.X * 0.5f, t * 1.5f, 0f), fillMat,
            new MeshPart(Primitive.Cube, new Vector3(0.5f, 0f, 0f), new Vector3(1f, t, size.Y - bw * 2f)));
        fill.transform.localScale = new Vector3(0f, 1f, 1f);

        var signParent = vertical ? zone : pad.transform;
        var sign = Part(scene, signParent, "Sign", vertical ? new Vector3(0f, size.Y * 0.5f + 0.5f, -0.2f) : new Vector3(0f, 2.5f, 0f), fillMat,
            SignParts(zoneIndex));
        return (fill.transform, sign.transform);
    }

    static MeshPart[] SignParts(int zoneIndex) => zoneIndex switch
    {
        // digging: a drill bit pointing down
        0 => new[]
        {
            new MeshPart(Primitive.Cone, new Vector3(0f, -0.05f, 0f), new Vector3(0.4f, 0.5f, 0.4f), new Vector3(180f, 0f, 0f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.16f, 0.3f, 0.16f)),
        },
        // upgrades: an arrow pointing up
        1 => new[]
        {
            new MeshPart(Primitive.Cone, new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.35f, 0.5f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, -0.12f, 0f), new Vector3(0.18f, 0.35f, 0.18f)),
        },
        // battle: a cannonball on a stand
        2 => new[]
        {
            new MeshPart(Primitive.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.42f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, -0.18f, 0f), new Vector3(0.42f, 0.08f, 0.2f)),
        },
        // home: a little house roof
        _ => new[]
        {
            new MeshPart(Primitive.Cube, new Vector3(0f, -0.05f, 0f), new Vector3(0.4f, 0.3f, 0.1f)),
            new MeshPart(Primitive.Cone, new Vector3(0f, 0.22f, 0f), new Vector3(0.56f, 0.26f, 0.12f)),
        },
    };

    // ---- helpers ----

    /// <summary>An object of its own mesh of primitives under <paramref name="parent"/>; every model of the base is built of these.</summary>
    internal static SceneObject Part(Scene scene, Transform? parent, string name, Vector3 localPosition, Material m, params MeshPart[] parts)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = new Mesh(name, parts);
        r.sharedMaterial = m;
        return go;
    }

}

/// <summary>The character's moving parts.</summary>
public sealed record CharacterRig(SceneObject Body, Transform Torso, Transform LegL, Transform LegR, Transform ArmL, Transform ArmR);

/// <summary>The digger's model and its drill.</summary>
public sealed record DiggerRig(SceneObject Model, Transform Drill);
