/*
 * Turns field.json into a FieldTuning, reading each number against its own range first and
 * checking the rule that spans two values once both are known. Load does the whole pass and leaves
 * the three per-layer healths to Health. A broken rule ends the load with an exception, so the
 * caller gets a checked object or none.
 */
namespace Tolvane;

/// <summary>
/// Reads field.json and checks every value, throwing a <see cref="ContentException"/> naming the
/// file, the field and the rule it breaks.
/// </summary>
public static class FieldTuningLoader
{
    public static FieldTuning Load(string folder)
    {
        using var json = ContentJson.Open(folder, FieldTuning.File);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "rowSize", "columnSize", "cubeMaxHealth", "gemOneIn");
        var t = new FieldTuning
        {
            rowSize = json.Int(json.Member(root, "(root)", "rowSize"), "rowSize", 0, FieldTuning.MaxSide),
            columnSize = json.Int(json.Member(root, "(root)", "columnSize"), "columnSize", 0, FieldTuning.MaxSide),
            gemOneIn = json.Int(json.Member(root, "(root)", "gemOneIn"), "gemOneIn", 1, FieldTuning.MaxGemOneIn),
        };
        // The cast comes before the multiplication, so the product is formed in 64 bits and cannot
        // wrap: 70000 × 70000 gives 4900000000, which 32 bits would turn into 605032704.
        long cells = (long)t.rowSize * t.columnSize;
        if (cells > FieldTuning.MaxCells)
            throw json.Fail("columnSize", $"rowSize × columnSize must be at most {FieldTuning.MaxCells} cells; {t.rowSize} × {t.columnSize} is {cells}");

        var h = json.Object(json.Member(root, "(root)", "cubeMaxHealth"), "cubeMaxHealth");
        // The spawner's layer names double as the JSON keys, so changing one of those constants
        // also changes what field.json must contain.
        json.OnlyKnown(h, "cubeMaxHealth", CubeSpawner.strLayerRegularCube, CubeSpawner.strLayerMediumCube, CubeSpawner.strLayerHardCube);
        t.regularCubeMaxHealth = Health(json, h, CubeSpawner.strLayerRegularCube);
        t.mediumCubeMaxHealth = Health(json, h, CubeSpawner.strLayerMediumCube);
        t.hardCubeMaxHealth = Health(json, h, CubeSpawner.strLayerHardCube);
        return t;
    }

    /// <summary>
    /// Health starts at 1, while the sides may be 0. The prefix makes an error name the nested
    /// field in full.
    /// </summary>
    static int Health(ContentJson json, System.Text.Json.JsonElement h, string layer)
        => json.Int(json.Member(h, "cubeMaxHealth", layer), "cubeMaxHealth." + layer, 1, FieldTuning.MaxHealth);
}
