namespace Tolvane;

/// <summary>
/// Tuning of the buried block field, read from field.json by <see cref="FieldTuningLoader"/>:
/// its size, how many hits each band's blocks take, and how thickly gems are sown.
/// </summary>
public sealed class FieldTuning
{
    public const string File = "field.json";

    public const int MaxSide = 1000;
    /// <summary>The pool makes one object per block, so an absurd field is refused rather than built.</summary>
    public const int MaxCells = 100_000;
    public const int MaxHealth = 1000;
    public const int MaxGemOneIn = 1000;

    public int rowSize = 30;
    public int columnSize = 21;
    public int regularCubeMaxHealth = 4;
    public int mediumCubeMaxHealth = 7;
    public int hardCubeMaxHealth = 10;
    /// <summary>Each inner cell holds a gem with chance 1 in this.</summary>
    public int gemOneIn = 5;

    /// <summary>Full health of a diggable block kind, by its pool layer; 1 for anything else (frame blocks, gems).</summary>
    public int HealthFor(string layer) => layer switch
    {
        CubeSpawner.strLayerRegularCube => regularCubeMaxHealth,
        CubeSpawner.strLayerMediumCube => mediumCubeMaxHealth,
        CubeSpawner.strLayerHardCube => hardCubeMaxHealth,
        _ => 1,
    };
}
