using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The base's cannon, built from primitives: a squat turret on the deck, the part that turns (a
/// cradle with the barrel standing up along its +y), and the muzzle at the barrel's mouth, whose up
/// axis is the firing direction. Only renderers and transforms; the scene assembly adds the rest.
/// </summary>
public sealed class CannonModel
{
    public readonly Material Steel = Materials.Toon("CannonSteel", 0x3D4556);
    public readonly Material Brass = Materials.Toon("CannonBrass", 0xE9B44C);
    public readonly Material Stone = Materials.Toon("CannonTurret", 0x8D99AE);

    /// <summary>Height of the turning part's pivot above the turret's foot.</summary>
    public const float PivotHeight = 0.5f;
    /// <summary>From the pivot to the muzzle, along the barrel.</summary>
    public const float BarrelLength = 1.25f;

    /// <summary>The turret at <paramref name="position"/> (its foot), with the turning part and the muzzle.</summary>
    public CannonRig Build(Scene scene, Transform? parent, Vector3 position)
    {
        var turret = PlayerModels.Part(scene, parent, "CannonTurret", position, Stone,
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(1.15f, 0.24f, 1.15f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.27f, 0f), new Vector3(0.95f, 0.08f, 0.95f), material: Brass));
        var turning = PlayerModels.Part(scene, turret.transform, "Cannon", new Vector3(0f, PivotHeight, 0f), Steel,
            // The cradle: a round hub with two cheeks, so the turn reads about its pivot.
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(0.62f)),
            new MeshPart(Primitive.Cube, new Vector3(-0.36f, 0.05f, 0f), new Vector3(0.12f, 0.5f, 0.5f), material: Brass),
            new MeshPart(Primitive.Cube, new Vector3(0.36f, 0.05f, 0f), new Vector3(0.12f, 0.5f, 0.5f), material: Brass),
            // The barrel, thicker at the breech, with brass bands and a flared mouth.
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.9f, 0.42f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(0.34f, 0.4f, 0.34f)),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.47f, 0.08f, 0.47f), material: Brass),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.78f, 0f), new Vector3(0.45f, 0.07f, 0.45f), material: Brass),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, BarrelLength - 0.06f, 0f), new Vector3(0.44f, 0.12f, 0.44f), material: Brass));
        var muzzle = scene.CreateObject("CannonBarrel", turning.transform);
        muzzle.transform.localPosition = new Vector3(0f, BarrelLength, 0f);
        return new CannonRig(turret, turning, muzzle);
    }
}

/// <summary>The cannon's parts: the turret, the part that turns, and the muzzle.</summary>
public sealed record CannonRig(SceneObject Turret, SceneObject Cannon, SceneObject Barrel);
