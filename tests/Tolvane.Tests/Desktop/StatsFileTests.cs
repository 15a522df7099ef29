using System.Globalization;
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary><c>--stats FILE</c>: a CSV line per frame of the run, from the real program headless.</summary>
public sealed class StatsFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-stats-" + Guid.NewGuid().ToString("N"));

    public StatsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    static (int code, string stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = Program.Run(args, new StringWriter(), stderr, _ => null);
        return (code, stderr.ToString());
    }

    [Fact]
    public void Each_frame_of_a_run_is_one_line_with_its_number_its_cost_and_its_bytes()
    {
        // The "out" folder does not exist yet, so the program has to create it.
        var csv = Path.Combine(_dir, "out", "frames.csv");
        var (code, stderr) = Run("--headless", "--skip-intro", "--frames", "40", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"), "--stats", csv);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(StatsCsv.Header, lines[0]);
        var columns = StatsCsv.Header.Split(',');
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(40, rows.Count);
        Assert.All(rows, r => Assert.Equal(columns.Length, r.Length));
        // Frame numbers count from 1 without gaps, and must stay in the first column, since they
        // are read by position.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => i.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        // Finds a column by its name in the header, so the other columns may change places; a name
        // that is not there gives index -1 and throws.
        double Col(string[] r, string name) => double.Parse(r[Array.IndexOf(columns, name)], CultureInfo.InvariantCulture);
        // Headless, a frame is the game's step: it took time, nothing waited, nothing was drawn.
        Assert.All(rows, r => Assert.True(Col(r, "frame_ms") > 0 && Col(r, "frame_ms") == Col(r, "step_ms") && Col(r, "wait_ms") == 0 && Col(r, "draw_calls") == 0));
        // The first frame builds the level: it allocates.
        Assert.True(Col(rows[0], "bytes") > 0);
    }

    [Fact]
    public void A_stats_file_that_cannot_be_written_is_named_and_nothing_runs()
    {
        // Under a file, where no file can be made (a folder given for the file is named as a folder, in ProgramRunTests).
        var notAFolder = Path.Combine(_dir, "a-file");
        File.WriteAllText(notAFolder, "");
        var blocked = Path.Combine(notAFolder, "stats.csv");
        var (code, stderr) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--stats", blocked);

        Assert.Equal(2, code);
        Assert.Contains($"--stats: cannot write '{blocked}'", stderr);
        Assert.False(File.Exists(Path.Combine(_dir, "data", "prefs.json")));
    }
}
