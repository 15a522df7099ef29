namespace Tolvane;

/// <summary>
/// Tuning of the buried block field, read from field.json: its size, how many hits each band's
/// blocks take, and how thickly gems are sown. Loading checks every value and throws a
/// <see cref="ContentException"/> naming the file, the field and the rule it breaks.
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

    public static FieldTuning Load(string folder)
    {
        using var json = ContentJson.Open(folder, File);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "rowSize", "columnSize", "cubeMaxHealth", "gemOneIn");
        var t = new FieldTuning
        {
            rowSize = json.Int(json.Member(root, "(root)", "rowSize"), "rowSize", 0, MaxSide),
            columnSize = json.Int(json.Member(root, "(root)", "columnSize"), "columnSize", 0, MaxSide),
            gemOneIn = json.Int(json.Member(root, "(root)", "gemOneIn"), "gemOneIn", 1, MaxGemOneIn),
        };
        long cells = (long)t.rowSize * t.columnSize;
        if (cells > MaxCells)
            throw json.Fail("columnSize", $"rowSize × columnSize must be at most {MaxCells} cells; {t.rowSize} × {t.columnSize} is {cells}");

        var h = json.Object(json.Member(root, "(root)", "cubeMaxHealth"), "cubeMaxHealth");
        json.OnlyKnown(h, "cubeMaxHealth", CubeSpawner.strLayerRegularCube, CubeSpawner.strLayerMediumCube, CubeSpawner.strLayerHardCube);
        t.regularCubeMaxHealth = Health(json, h, CubeSpawner.strLayerRegularCube);
        t.mediumCubeMaxHealth = Health(json, h, CubeSpawner.strLayerMediumCube);
        t.hardCubeMaxHealth = Health(json, h, CubeSpawner.strLayerHardCube);
        return t;
    }

    static int Health(ContentJson json, System.Text.Json.JsonElement h, string layer)
        => json.Int(json.Member(h, "cubeMaxHealth", layer), "cubeMaxHealth." + layer, 1, MaxHealth);
}
