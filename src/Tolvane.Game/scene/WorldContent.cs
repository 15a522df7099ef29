using System.Numerics;

namespace Tolvane;

/// <summary>
/// The world around the field, from content/world.json: the fog, the ground's slabs, the base's deck and
/// the rocks beside it, each a box (or, for a rock, a sphere) of the named material. Read and checked by
/// <see cref="WorldLoader"/>.
/// </summary>
public sealed class WorldContent
{
    public const string File = "world.json";

    /// <summary>The materials a slab may take, by the name the file gives them.</summary>
    public static readonly string[] SlabMaterials = { "groundTop", "fieldBackWall", "base", "baseTrim" };

    public float FogStart = 40f, FogEnd = 140f;
    /// <summary>Children of the "Ground" object, placed in world terms.</summary>
    public WorldSlab[] Ground = Array.Empty<WorldSlab>();
    /// <summary>The deck's parts, placed in world terms; they are children of the base object.</summary>
    public WorldSlab[] Base = Array.Empty<WorldSlab>();
    public WorldSlab[] Rocks = Array.Empty<WorldSlab>();
}

public sealed class WorldSlab
{
    public string Name = "";
    public string Material = "";
    public Vector3 Position;
    public Vector3 Size;
}
