/*
 * Checks that field tuning loads from field.json and that bad content is refused with a
 * ContentException naming file, field and rule. One test reads the repository's own content folder
 * and holds its numbers to the intended digging balance. The others work in a temporary folder,
 * mostly by changing one piece of a valid JSON text, writing it out and loading it. xUnit builds a
 * new instance for each case, so no case sees another's file.
 */
namespace Tolvane.Tests.Game.Scene;

public class FieldTuningTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("field-tuning-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    static string RepoContent
    {
        get
        {
            // Climbs from the test binaries' folder towards the drive root and stops at the first
            // ancestor whose content folder holds the tuning file, so the build output's depth
            // does not matter.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", FieldTuning.File))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    const string Good = """
        { "rowSize": 30, "columnSize": 21,
          "cubeMaxHealth": { "RegularCube": 4, "MediumCube": 7, "HardCube": 10 },
          "gemOneIn": 5 }
        """;

    FieldTuning LoadText(string text)
    {
        File.WriteAllText(Path.Combine(_dir, FieldTuning.File), text);
        return FieldTuningLoader.Load(_dir);
    }

    [Fact]
    public void The_shipped_field_is_valid_and_digs_well_with_a_new_digger()
    {
        var t = FieldTuningLoader.Load(RepoContent);
        Assert.Equal((30, 21), (t.rowSize, t.columnSize));
        // A new digger hits with strength 1: the first band takes a few rams and shows every cracked picture.
        Assert.InRange(t.regularCubeMaxHealth, 4, 6);
        Assert.True(t.regularCubeMaxHealth <= t.mediumCubeMaxHealth && t.mediumCubeMaxHealth <= t.hardCubeMaxHealth);
        // One power upgrade (+5, strength 6) clears every band in at most two rams.
        Assert.True(t.hardCubeMaxHealth <= 12);
        Assert.Equal(t.mediumCubeMaxHealth, t.HealthFor("MediumCube"));
        Assert.Equal(1, t.HealthFor("NotDigable"));
    }

    /// <summary>
    /// Each row is the text to find, its replacement, the start of the reported field and a part of
    /// the rule. In the 1000 by 1000 row both sizes are within their own range, but their product
    /// of 1,000,000 breaks the cell limit.
    /// </summary>
    [Theory]
    [InlineData("\"rowSize\": 30", "\"rowSize\": -1", "rowSize", "from 0 to 1000")]
    [InlineData("\"columnSize\": 21", "\"columnSize\": 1001", "columnSize", "from 0 to 1000")]
    [InlineData("\"rowSize\": 30, \"columnSize\": 21", "\"rowSize\": 1000, \"columnSize\": 1000", "columnSize", "at most 100000 cells")]
    [InlineData("\"rowSize\": 30", "\"rowSize\": 2.5", "rowSize", "whole number")]
    [InlineData("\"HardCube\": 10", "\"HardCube\": 0", "cubeMaxHealth.HardCube", "from 1 to 1000")]
    [InlineData(", \"HardCube\": 10", "", "cubeMaxHealth.HardCube", "is missing")]
    [InlineData("\"RegularCube\": 4", "\"RegularCube\": 4, \"SoftCube\": 2", "cubeMaxHealth.SoftCube", "unknown field")]
    [InlineData("\"gemOneIn\": 5", "\"gemOneIn\": 0", "gemOneIn", "from 1 to 1000")]
    [InlineData("\"gemOneIn\": 5", "\"gemsOneIn\": 5", "gemsOneIn", "unknown field")]
    [InlineData("\"gemOneIn\": 5 }", "\"gemOneIn\": 5 ", "line", "not valid JSON")]
    public void A_bad_value_names_the_file_the_field_and_the_rule(string from, string to, string field, string rule)
    {
        // Replace returns the text unchanged when nothing matches, so this catches a row that no
        // longer fits Good.
        Assert.Contains(from, Good);
        var e = Assert.Throws<ContentException>(() => LoadText(Good.Replace(from, to)));
        Assert.Equal(FieldTuning.File, e.File);
        Assert.StartsWith(field, e.Field);
        Assert.Contains(rule, e.Rule);
        Assert.Contains("field.json", e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_name()
    {
        // Nothing has been written to the folder yet, so it exists but is empty.
        var e = Assert.Throws<ContentException>(() => FieldTuningLoader.Load(_dir));
        Assert.Equal(FieldTuning.File, e.File);
        Assert.Contains("missing", e.Rule);
    }

    [Fact]
    public void An_empty_field_is_allowed()
    {
        // Zero is the lowest size accepted, while the -1 row above is refused.
        var t = LoadText(Good.Replace("\"rowSize\": 30", "\"rowSize\": 0"));
        Assert.Equal(0, t.rowSize);
    }
}
