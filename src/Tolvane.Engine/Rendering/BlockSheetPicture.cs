using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// The four pictures of the 2 × 2 block sheet as <see cref="ShaderProperty.OffsetPB"/> values
/// (corner in xy, wrapped into [0, 1), size in zw). The game picks them, the backend paints the
/// sheet to match: top left intact, top right lightly, bottom left more, bottom right most cracked.
/// </summary>
public static class BlockSheetPicture
{
    public static readonly Vector4 Intact = new(0f, 0f, 0.5f, 0.5f);
    public static readonly Vector4 LightlyCracked = new(0.5f, 1f, 0.5f, 0.5f);
    public static readonly Vector4 MoreCracked = new(1f, 0.5f, 0.5f, 0.5f);
    public static readonly Vector4 MostCracked = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>From intact to most cracked.</summary>
    public static readonly Vector4[] Stages = { Intact, LightlyCracked, MoreCracked, MostCracked };
}
