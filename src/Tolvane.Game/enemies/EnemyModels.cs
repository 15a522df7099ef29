using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The four enemies' looks, built from primitives, each a different shape, height and colour so a
/// player tells them apart at a glance: a purple horned brute with a club, a small red runner with a
/// big black bomb over its head, an olive soldier with a rifle under an orange canopy, and a navy
/// fighter plane with red wing tips and a yellow propeller. Models face their +z with their feet (or
/// belly) at the origin. Moving parts are objects of their own with the pivot at the joint. Every copy
/// of a kind shares its meshes, so the renderer draws a wave in a few batches.
/// Only renderers and transforms here; the templates add colliders, animators and behaviour.
/// </summary>
public sealed class EnemyModels
{
    // Basic walker
    readonly Material _brute = Materials.Toon("EnemyBrute", 0x7B3FA0);
    readonly Material _bruteDark = Materials.Toon("EnemyBruteDark", 0x3C1F52);
    readonly Material _horn = Materials.Toon("EnemyHorn", 0xF2E8CF);
    readonly Material _club = Materials.Toon("EnemyClub", 0x8B5A2B);
    // Bomb walker
    readonly Material _runner = Materials.Toon("EnemyRunner", 0xD62828);
    readonly Material _bomb = Materials.Toon("EnemyBomb", 0x222222);
    readonly Material _fuse = Materials.Toon("EnemyFuse", 0xC9A66B);
    readonly Material _spark = Materials.Unlit("EnemySpark", 0xFFD60A);
    readonly Material _belt = Materials.Toon("EnemyBelt", 0xFFB703);
    // Parachutist
    readonly Material _soldier = Materials.Toon("EnemySoldier", 0x5B7F3A);
    readonly Material _soldierDark = Materials.Toon("EnemySoldierDark", 0x33471F);
    readonly Material _rifle = Materials.Toon("EnemyRifle", 0x2B2D42);
    readonly Material _canopy = Materials.Toon("EnemyCanopy", 0xF77F00);
    readonly Material _canopyStripe = Materials.Toon("EnemyCanopyStripe", 0xFFF3E0);
    readonly Material _cord = Materials.Toon("EnemyCord", 0xE0E0E0);
    // Plane
    readonly Material _plane = Materials.Toon("EnemyPlane", 0x1D3557);
    readonly Material _planeRed = Materials.Toon("EnemyPlaneRed", 0xE63946);
    readonly Material _glass = Materials.Toon("EnemyCockpit", 0xA8DADC);
    readonly Material _prop = Materials.Toon("EnemyPropeller", 0xFFD166);
    // Shared
    readonly Material _skin = Materials.Toon("EnemySkin", 0xF1C27D);
    readonly Material _eye = Materials.Unlit("EnemyEye", 0xFFFFFF);
    readonly Material _pupil = Materials.Toon("EnemyPupil", 0x111111);
    // Shots
    readonly Material _shell = Materials.Toon("EnemyShell", 0x30343F);
    readonly Material _glow = Materials.Unlit("EnemyShellGlow", 0xFF9F1C);
    readonly Material _tracer = Materials.Unlit("EnemyTracer", 0xFFE066);

    readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    (Shape panels, Shape bands)? _canopySkin;

    // An orange canopy with two white stripes crossing over its top, made as the one skin a player sees
    // of the three ellipsoids: the canopy's own, and the stripes', which stand a little proud of it.
    // Rings crowd towards the rim, where the flat canopy curves most; panels have columns towards the sides.
    (Shape panels, Shape bands) CanopySkin => _canopySkin ??= CanopyShell.Build("Canopy",
        new CanopyShell.Ellipsoid(new Vector3(0f, 3.05f, 0f), new Vector3(3.6f, 1.35f, 3.6f)),
        new CanopyShell.Ellipsoid(new Vector3(0f, 3.08f, 0f), new Vector3(1.3f, 1.42f, 3.66f)),
        new CanopyShell.Ellipsoid(new Vector3(0f, 3.08f, 0f), new Vector3(3.66f, 1.42f, 1.3f)),
        latitudes: new[] { 40f, 70f, 90f, 110f, 140f },
        panelColumns: new[] { 0.5f });

    // ---- basic walker ----

    public WalkerRig BuildBasicWalker(SceneObject enemy)
    {
        var model = Child(enemy.scene, enemy.transform, "Model", Vector3.Zero);
        var m = model.transform;
        var legL = Limb(m, "BruteLegL", new Vector3(-0.24f, 0.78f, 0f), 0.34f, 0.78f, _bruteDark);
        var legR = Limb(m, "BruteLegR", new Vector3(0.24f, 0.78f, 0f), 0.34f, 0.78f, _bruteDark);
        var body = Part(m, "BruteBody", Vector3.Zero, _brute,
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.35f, 0f), new Vector3(1.05f, 1.1f, 0.85f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.98f, 0f), new Vector3(0.98f, 0.16f, 0.8f), material: _bruteDark),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 2.1f, 0.05f), new Vector3(0.7f)),
            new MeshPart(Primitive.Cone, new Vector3(-0.26f, 2.48f, 0f), new Vector3(0.18f, 0.42f, 0.18f), new Vector3(0f, 0f, 20f), _horn),
            new MeshPart(Primitive.Cone, new Vector3(0.26f, 2.48f, 0f), new Vector3(0.18f, 0.42f, 0.18f), new Vector3(0f, 0f, -20f), _horn),
            new MeshPart(Primitive.Sphere, new Vector3(-0.14f, 2.16f, 0.3f), new Vector3(0.17f, 0.2f, 0.1f), material: _eye),
            new MeshPart(Primitive.Sphere, new Vector3(0.14f, 2.16f, 0.3f), new Vector3(0.17f, 0.2f, 0.1f), material: _eye),
            new MeshPart(Primitive.Sphere, new Vector3(-0.14f, 2.14f, 0.35f), new Vector3(0.07f, 0.09f, 0.05f), material: _pupil),
            new MeshPart(Primitive.Sphere, new Vector3(0.14f, 2.14f, 0.35f), new Vector3(0.07f, 0.09f, 0.05f), material: _pupil));
        var armL = Limb(m, "BruteArmL", new Vector3(-0.58f, 1.7f, 0f), 0.26f, 0.7f, _brute);
        // The club arm: raised over the shoulder at rest, brought down at each blow.
        var armR = Child(enemy.scene, m, "BruteClubArm", new Vector3(0.58f, 1.7f, 0f)).transform;
        Part(armR, "BruteClub", Vector3.Zero, _brute,
            new MeshPart(Primitive.Cylinder, new Vector3(0f, -0.32f, 0f), new Vector3(0.26f, 0.64f, 0.26f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, -0.62f, 0.55f), new Vector3(0.14f, 1.2f, 0.14f), new Vector3(90f, 0f, 0f), _club),
            new MeshPart(Primitive.Sphere, new Vector3(0f, -0.62f, 1.15f), new Vector3(0.34f, 0.34f, 0.5f), material: _club));
        var strike = Child(enemy.scene, m, "ClubStrike", new Vector3(0.5f, 0.6f, 1.4f));
        return new WalkerRig(model, body.transform, legL, legR, armL, armR, strike.transform, null);
    }

    // ---- bomb walker ----

    public WalkerRig BuildBombWalker(SceneObject enemy)
    {
        var model = Child(enemy.scene, enemy.transform, "Model", Vector3.Zero);
        var m = model.transform;
        var legL = Limb(m, "RunnerLegL", new Vector3(-0.17f, 0.52f, 0f), 0.24f, 0.52f, _bomb);
        var legR = Limb(m, "RunnerLegR", new Vector3(0.17f, 0.52f, 0f), 0.24f, 0.52f, _bomb);
        var body = Part(m, "RunnerBody", Vector3.Zero, _runner,
            new MeshPart(Primitive.Sphere, new Vector3(0f, 0.88f, 0f), new Vector3(0.82f, 0.78f, 0.7f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.74f, 0f), new Vector3(0.8f, 0.12f, 0.68f), material: _belt),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.42f, 0.04f), new Vector3(0.52f), material: _skin),
            new MeshPart(Primitive.Cube, new Vector3(0f, 1.48f, 0.22f), new Vector3(0.48f, 0.14f, 0.12f), material: _bomb),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.64f, 0f), new Vector3(0.56f, 0.26f, 0.56f), material: _runner));
        var armL = Limb(m, "RunnerArmL", new Vector3(-0.42f, 1.16f, 0f), 0.18f, 0.56f, _runner);
        var armR = Limb(m, "RunnerArmR", new Vector3(0.42f, 1.16f, 0f), 0.18f, 0.56f, _runner);
        // Both arms hold the bomb over the head.
        armL.localRotation = MathX.Euler(0f, 0f, -155f);
        armR.localRotation = MathX.Euler(0f, 0f, 155f);
        var bomb = Part(m, "Bomb", new Vector3(0f, 2.3f, 0f), _bomb,
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(1.15f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.14f, 0.3f), material: _belt),
            new MeshPart(Primitive.Cylinder, new Vector3(0.06f, 0.78f, 0f), new Vector3(0.06f, 0.3f, 0.06f), new Vector3(0f, 0f, -18f), _fuse),
            new MeshPart(Primitive.Sphere, new Vector3(0.22f, 0.18f, -0.5f), new Vector3(0.22f, 0.22f, 0.1f), material: _eye));
        var spark = Part(bomb.transform, "FuseSpark", new Vector3(0.12f, 0.96f, 0f), _spark,
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(0.24f)));
        return new WalkerRig(model, body.transform, legL, legR, armL, armR, bomb.transform, spark.transform);
    }

    // ---- parachutist ----

    /// <summary>
    /// The parachutist: <paramref name="root"/> is the object that falls (and is pooled); the soldier,
    /// which turns to face the base and is hit by the cannon, the neck the canopy hangs from, and the
    /// canopy are its children.
    /// </summary>
    public ParachutistRig BuildParachutist(SceneObject root, string soldierTag)
    {
        var scene = root.scene;
        var soldier = Child(scene, root.transform, "Parachutist", Vector3.Zero);
        soldier.tag = soldierTag;
        soldier.layerName = root.layerName;
        // The soldier turns to face the base; its model stays upright and only the rifle aims.
        var model = Child(scene, soldier.transform, "Model", Vector3.Zero);
        var m = model.transform;
        var legL = Limb(m, "SoldierLegL", new Vector3(-0.18f, 0.72f, 0f), 0.26f, 0.7f, _soldierDark);
        var legR = Limb(m, "SoldierLegR", new Vector3(0.18f, 0.72f, 0f), 0.26f, 0.7f, _soldierDark);
        var body = Part(m, "SoldierBody", Vector3.Zero, _soldier,
            new MeshPart(Primitive.Cube, new Vector3(0f, 1.08f, 0f), new Vector3(0.66f, 0.78f, 0.44f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, 1.14f, -0.3f), new Vector3(0.5f, 0.58f, 0.22f), material: _soldierDark),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.76f, 0f), new Vector3(0.7f, 0.1f, 0.48f), material: _soldierDark),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.72f, 0.02f), new Vector3(0.5f), material: _skin),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 1.84f, 0f), new Vector3(0.6f, 0.38f, 0.62f), material: _soldierDark),
            new MeshPart(Primitive.Cube, new Vector3(0f, 1.74f, 0.23f), new Vector3(0.38f, 0.08f, 0.06f), material: _pupil));
        var armL = Limb(m, "SoldierArmL", new Vector3(-0.42f, 1.38f, 0f), 0.2f, 0.56f, _soldier);
        var gunArm = Child(scene, m, "SoldierGunArm", new Vector3(0.36f, 1.36f, 0.05f)).transform;
        Part(gunArm, "SoldierRifle", Vector3.Zero, _soldier,
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0f, 0.22f), new Vector3(0.2f, 0.44f, 0.2f), new Vector3(90f, 0f, 0f)),
            new MeshPart(Primitive.Cube, new Vector3(-0.05f, 0.02f, 0.5f), new Vector3(0.1f, 0.14f, 0.9f), material: _rifle),
            new MeshPart(Primitive.Cube, new Vector3(-0.05f, -0.1f, 0.35f), new Vector3(0.08f, 0.18f, 0.1f), material: _rifle));
        var gun = Child(scene, gunArm, "SoldierGunMuzzle", new Vector3(-0.05f, 0.02f, 1f));
        var neck = Child(scene, root.transform, "ParachuteNeck", new Vector3(0f, 1.5f, 0f));

        // The canopy hangs from the neck: scaling its object's y folds it down towards the soldier.
        var canopy = Child(scene, root.transform, "Parachute", neck.transform.localPosition);
        var (panels, bands) = CanopySkin;
        Part(canopy.transform, "Canopy", Vector3.Zero, _canopy,
            new MeshPart(panels),
            new MeshPart(bands, _canopyStripe),
            new MeshPart(Primitive.Cylinder, new Vector3(-0.85f, 1.25f, 0f), new Vector3(0.04f, 2.6f, 0.04f), new Vector3(0f, 0f, 33f), _cord),
            new MeshPart(Primitive.Cylinder, new Vector3(0.85f, 1.25f, 0f), new Vector3(0.04f, 2.6f, 0.04f), new Vector3(0f, 0f, -33f), _cord),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 1.25f, -0.85f), new Vector3(0.04f, 2.6f, 0.04f), new Vector3(-33f, 0f, 0f), _cord),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 1.25f, 0.85f), new Vector3(0.04f, 2.6f, 0.04f), new Vector3(33f, 0f, 0f), _cord));
        canopy.transform.localScale = new Vector3(1f, 0f, 1f);
        return new ParachutistRig(soldier, model, body.transform, legL, legR, armL, gunArm, gun, neck, canopy);
    }

    // ---- plane ----

    public PlaneRig BuildPlane(SceneObject enemy)
    {
        var model = Child(enemy.scene, enemy.transform, "Model", Vector3.Zero);
        var m = model.transform;
        var body = Part(m, "PlaneBody", Vector3.Zero, _plane,
            new MeshPart(Primitive.Capsule, Vector3.Zero, new Vector3(0.9f, 1.7f, 0.9f), new Vector3(90f, 0f, 0f)),
            new MeshPart(Primitive.Cone, new Vector3(0f, 0f, 1.95f), new Vector3(0.66f, 0.5f, 0.66f), new Vector3(90f, 0f, 0f), _planeRed),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 0.42f, 0.35f), new Vector3(0.55f, 0.5f, 0.9f), material: _glass),
            new MeshPart(Primitive.Cube, new Vector3(0f, -0.05f, 0.25f), new Vector3(4.4f, 0.14f, 1.0f)),
            new MeshPart(Primitive.Cube, new Vector3(-2.05f, -0.05f, 0.25f), new Vector3(0.5f, 0.16f, 1.02f), material: _planeRed),
            new MeshPart(Primitive.Cube, new Vector3(2.05f, -0.05f, 0.25f), new Vector3(0.5f, 0.16f, 1.02f), material: _planeRed),
            new MeshPart(Primitive.Cylinder, new Vector3(-1.2f, 0.04f, 0.25f), new Vector3(0.5f, 0.04f, 0.5f), material: _canopyStripe),
            new MeshPart(Primitive.Cylinder, new Vector3(1.2f, 0.04f, 0.25f), new Vector3(0.5f, 0.04f, 0.5f), material: _canopyStripe),
            new MeshPart(Primitive.Cylinder, new Vector3(-1.2f, 0.06f, 0.25f), new Vector3(0.26f, 0.04f, 0.26f), material: _planeRed),
            new MeshPart(Primitive.Cylinder, new Vector3(1.2f, 0.06f, 0.25f), new Vector3(0.26f, 0.04f, 0.26f), material: _planeRed),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0f, -1.45f), new Vector3(1.7f, 0.1f, 0.55f)),
            new MeshPart(Primitive.Cube, new Vector3(0f, 0.45f, -1.5f), new Vector3(0.12f, 0.8f, 0.6f), material: _planeRed));
        var prop = Part(m, "Propeller", new Vector3(0f, 0f, 2.22f), _prop,
            new MeshPart(Primitive.Cube, Vector3.Zero, new Vector3(1.9f, 0.18f, 0.06f)),
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(0.22f), material: _planeRed));
        return new PlaneRig(model, body.transform, prop.transform);
    }

    // ---- shots ----

    /// <summary>The plane's shell: a dark ball with a glowing core.</summary>
    public void BuildShell(SceneObject go)
    {
        Part(go.transform, "Shell", Vector3.Zero, _shell,
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(0.55f)),
            new MeshPart(Primitive.Sphere, new Vector3(0f, 0f, 0.12f), new Vector3(0.36f), material: _glow));
    }

    /// <summary>The parachutist's bullet: a bright tracer along its +z.</summary>
    public void BuildTracer(SceneObject go)
    {
        Part(go.transform, "Tracer", Vector3.Zero, _tracer,
            new MeshPart(Primitive.Capsule, Vector3.Zero, new Vector3(0.16f, 0.3f, 0.16f), new Vector3(90f, 0f, 0f)));
    }

    // ---- helpers ----

    Transform Limb(Transform parent, string name, Vector3 joint, float thickness, float length, Material m)
    {
        var go = Part(parent, name, joint, m,
            new MeshPart(Primitive.Cylinder, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length, thickness)),
            new MeshPart(Primitive.Sphere, new Vector3(0f, -length, 0.04f), new Vector3(thickness * 1.3f), material: _pupil));
        return go.transform;
    }

    SceneObject Part(Transform parent, string name, Vector3 localPosition, Material m, params MeshPart[] parts)
    {
        var go = Child(parent.gameObject.scene, parent, name, localPosition);
        var r = go.AddComponent<MeshRenderer>();
        if (!_meshes.TryGetValue(name, out var mesh)) _meshes[name] = mesh = new Mesh(name, parts);
        r.mesh = mesh;
        r.sharedMaterial = m;
        return go;
    }

    static SceneObject Child(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = localPosition;
        return go;
    }

}

/// <summary>
/// A walker's moving parts. <c>Carried</c> is the club's strike point (basic walker) or the bomb
/// (bomb walker); <c>Spark</c> the bomb's lit fuse.
/// </summary>
public sealed record WalkerRig(SceneObject Model, Transform Body, Transform LegL, Transform LegR, Transform ArmL, Transform ArmR,
                               Transform Carried, Transform? Spark);

/// <summary>The parachutist's parts: the soldier (the enemy's own object) and what hangs from the falling root.</summary>
public sealed record ParachutistRig(SceneObject Soldier, SceneObject Model, Transform Body, Transform LegL, Transform LegR, Transform ArmL,
                                    Transform GunArm, SceneObject Gun, SceneObject Neck, SceneObject Canopy);

/// <summary>The plane's model, its body and its propeller.</summary>
public sealed record PlaneRig(SceneObject Model, Transform Body, Transform Propeller);
