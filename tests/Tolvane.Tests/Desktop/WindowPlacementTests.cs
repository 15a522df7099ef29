/*
 * Checks how a window's saved size and place survive a restart, using real files in a temporary
 * folder. Save and Load are tested as a pair, then each alone with unusable text, a blocked path
 * and out-of-range values, and the log shows which failures the user hears about. FitTo needs no
 * file: it is given two made-up monitors and decides what size and place a loaded value may still
 * have.
 */
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>window.json: the window's size, place and fullscreen kept from one run to the next.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder and no window.json carries over.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-window-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException while deleting, such as from a file still held open, must not turn a
        // passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void What_is_saved_is_what_the_next_start_reads_and_no_file_is_no_placement()
    {
        var log = new Log();
        Assert.Null(WindowPlacement.Load(_dir, log));

        // The negative x matters: a monitor left of the main one has negative coordinates, so only
        // width and height are held to a range.
        var kept = new WindowPlacement(600, 1000, -1500, 40, true);
        kept.Save(_dir, log);
        Assert.Equal(kept, WindowPlacement.Load(_dir, log));
        // window.json must be alone in the folder, so a save that succeeds leaves no temporary
        // file either.
        Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[600, 1000]", "not a JSON object")]
    [InlineData("{ \"width\": 600, \"height\": 1000, \"x\": 0, \"y\": 0 }", "\"fullscreen\" is not true or false")]
    [InlineData("{ \"width\": \"600\", \"height\": 1000, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "\"width\" is not a whole number")]
    [InlineData("{ \"width\": 600.5, \"height\": 1000, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "\"width\" is not a whole number")]
    [InlineData("{ \"width\": 10, \"height\": 1000, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "\"width\" is 10, outside 180 to 16384")]
    [InlineData("{ \"width\": 600, \"height\": 99999, \"x\": 0, \"y\": 0, \"fullscreen\": false }", "\"height\" is 99999, outside 320 to 16384")]
    public void A_file_that_cannot_be_used_opens_the_default_window_with_one_warning(string text, string reason)
    {
        var path = WindowPlacement.PathIn(_dir);
        File.WriteAllText(path, text);
        var log = new Log();

        Assert.Null(WindowPlacement.Load(_dir, log));

        // Single also rejects a second warning for the same file, so Load has to stop at the first
        // thing it finds wrong.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"<color='yellow'>Warning</color>: {path} could not be read (", line);
        Assert.Contains(reason, line);
        Assert.EndsWith("the window opens at its default size, and the file is written anew at quit", line);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_one_warning_and_leaves_no_temporary_file()
    {
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(folder, WindowPlacement.FileName)); // a folder where the file should go
        var log = new Log();

        new WindowPlacement(540, 960, 0, 0, false).Save(folder, log);

        Assert.Contains("the window's size and place could not be kept in", Assert.Single(log.Lines));
        // The listing covers folders too, so the blocking folder must still be there and nothing
        // else beside it.
        Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_placement_the_next_start_could_not_use_is_not_written_and_the_last_good_one_stays()
    {
        var log = new Log();
        var good = new WindowPlacement(600, 1000, 300, 100, false);
        good.Save(_dir, log);
        // Width 0 is under the minimum of 180, so Load would reject this file. Save drops it
        // without a warning, which the empty log below confirms.
        new WindowPlacement(0, 0, -32000, -32000, false).Save(_dir, log);
        Assert.Equal(good, WindowPlacement.Load(_dir, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Side by side, the two cover x from 0 to 3199. Left has the larger area, so it sets the
    /// bounds when a saved place is on neither.
    /// </summary>
    static readonly MonitorArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    // width, height, x, y on the two monitors → width, height, kept place (or -1: centred)
    [InlineData(600, 1000, 300, 40, 600, 1000, true)]      // on the first monitor: as it was
    [InlineData(600, 1000, 2000, 10, 600, 1000, true)]     // on the second
    [InlineData(600, 1400, 2000, 10, 600, 1024, true)]     // taller than its monitor: cut to it
    [InlineData(600, 1000, 5000, 10, 600, 1000, false)]    // on a monitor that has gone: centred
    [InlineData(3000, 2000, -4000, 0, 1920, 1080, false)]  // gone and too big: the largest monitor bounds it
    [InlineData(600, 1000, -30, -20, 600, 1000, false)]    // its title bar above every monitor: out of reach, centred
    public void A_saved_place_is_used_only_where_a_monitor_shows_it(int w, int h, int x, int y, int fitW, int fitH, bool placeKept)
    {
        var (width, height, position) = new WindowPlacement(w, h, x, y, false).FitTo(new[] { Left, Right });
        Assert.Equal((fitW, fitH), (width, height));
        // A null position means centred; the flag in the last column only chooses between the
        // saved pair and null.
        Assert.Equal(placeKept ? (x, y) : null, position);
    }
}
