/*
 * Drives the program's entry point with a command line and checks three results: the exit status,
 * the text on stdout and stderr, and the files left in a temporary folder. Run passes string
 * writers and a lookup for environment variables to Program.Run, so most tests stay in the test
 * process; the test of unopenable displays starts a child process instead. Statuses seen here are
 * 0 for a good run, 1 for no usable display, 2 for a bad command line or script, 3 for bad content
 * and NotSavedStatus for lost progress. Tests of refused starts also look for output or folders
 * that should not exist.
 */
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

/// <summary>The program's entry point run in-process, headless (no display needed).</summary>
public sealed class ProgramRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and saves or logs cannot leak between tests that run in parallel.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-run-" + Guid.NewGuid().ToString("N"));

    public ProgramRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open raises IOException, which is swallowed so that cleanup cannot
        // fail a test that passed; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The lookup answers null for any variable, so a DISPLAY set on the developer's machine cannot
    /// change the outcome.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args) => Run(name => null, args);

    static (int code, string stdout, string stderr) Run(Func<string, string?> environment, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, environment);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Returns the full path, so a call can stand directly in an argument list after
    /// --input-script.
    /// </summary>
    string Script(string name, string text)
    {
        var path = PathOf(name);
        File.WriteAllText(path, text);
        return path;
    }

    static string WithoutColours(string text) => System.Text.RegularExpressions.Regex.Replace(text, "\u001b\\[[0-9;]*m", "");

    /// <summary>
    /// Empty entries are dropped, so Assert.Single on the result means one line with text in it,
    /// whatever blank lines surround it.
    /// </summary>
    static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Version_prints_the_version_the_information_panel_shows_and_starts_nothing()
    {
        // No display and no data folder: it must not get as far as needing either.
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal($"Tolvane {GameVersion.Text}", Assert.Single(Lines(stdout)));
        Assert.Matches(@"^[0-9]+\.[0-9]+\.[0-9]+$", GameVersion.Text);
        Assert.Contains("--version", CommandLine.Usage);
    }

    [Fact]
    public void A_headless_run_writes_its_log_and_its_save_and_the_terminal_gets_only_the_start_up_line()
    {
        // Only the path is made here, not the folder: the save found at the end shows that the run
        // created it.
        var data = PathOf("data");
        var (code, stdout, stderr) = Run("--headless", "--skip-intro", "--frames", "30", "--seed", "3", "--time-step", "0.02", "--log", PathOf("run.log"), "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var log = File.ReadAllText(PathOf("run.log"));
        Assert.True(log.Split('\n').Length > 10, log);
        Assert.DoesNotContain("\u001b[", log);
        // Where the progress lives and how to quit, and nothing of the log (it holds no warning here).
        var only = Assert.Single(Lines(stdout));
        Assert.StartsWith($"Data folder: {data};", only);
        Assert.Contains("Ctrl+C", only);
        Assert.DoesNotContain("Warning", log);
        // The run ended in the quit path, which writes the save.
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void Verbose_shows_the_whole_log_in_the_terminal_in_colour()
    {
        var data = PathOf("data");
        var (code, stdout, stderr) = Run("--headless", "--skip-intro", "--frames", "30", "--seed", "3", "--time-step", "0.02", "--log", PathOf("run.log"), "--data-dir", data, "--verbose");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var log = File.ReadAllText(PathOf("run.log"));
        Assert.Contains("\u001b[", stdout);
        var start = Lines(stdout)[0];
        Assert.StartsWith($"Data folder: {data};", start);
        // An exact comparison: after the start-up line, the terminal must hold the log file's text
        // with nothing added, lost or reordered, and colour codes as the only difference.
        Assert.Equal($"{start}{Environment.NewLine}{log}", WithoutColours(stdout));
    }

    [Fact]
    public void Warnings_reach_the_terminal_by_default_and_a_folder_in_the_place_of_the_save_does_not_stop_the_game()
    {
        var data = PathOf("data");
        var inTheWay = Path.Combine(data, "prefs.json");
        // Creates the data folder as well, with a directory exactly where the save file should go,
        // so the folder is usable but the save cannot be written.
        Directory.CreateDirectory(inTheWay);
        var (code, stdout, stderr) = Run("--headless", "--skip-intro", "--frames", "30", "--debug-keys", "--input-script", Script("f.txt", "frame 5 key down F\nframe 6 key up F\n"),
            "--log", PathOf("run.log"), "--data-dir", data);

        // The game played, but what it had could not be saved: that is the status the run ends with.
        Assert.Equal(GameSession.NotSavedStatus, code);
        Assert.StartsWith($"tolvane: the progress of this run could not be saved to {inTheWay}: ", Assert.Single(Lines(stderr)));
        var terminal = Lines(WithoutColours(stdout));
        // The start-up line does not promise a save; it says why there will be none.
        Assert.Equal($"Data folder: {data}; progress will not be kept: {inTheWay} is a folder, not a file; to quit, press Ctrl+C.", terminal[0]);
        // Taking the expected lines from the log file makes the next comparison cover wording,
        // order and number at once: a warning shown twice or missing from the terminal fails it.
        var warnings = File.ReadAllLines(PathOf("run.log")).Where(l => l.StartsWith("Warning: ", StringComparison.Ordinal)).ToList();
        // The start-up line, then exactly the log's warnings: the folder at start, and the failed write (said once).
        Assert.Equal(warnings, terminal.Skip(1));
        Assert.Contains(warnings, l => l.Contains(inTheWay) && l.Contains("is a folder"));
        Assert.Single(warnings, l => l.Contains("could not write preferences"));
        Assert.True(Directory.Exists(inTheWay));
        // A failed save must also clean up after itself, so no temporary file may remain at any
        // depth.
        Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_at_start_and_the_run_ends_with_its_own_status()
    {
        // Nothing can create a file in /sys, not even root (a folder with its write bits off would not stop root).
        const string readOnly = "/sys";
        var (code, stdout, stderr) = Run("--headless", "--skip-intro", "--frames", "30", "--debug-keys", "--input-script", Script("f.txt", "frame 5 key down F\nframe 6 key up F\n"),
            "--data-dir", readOnly);

        Assert.Equal(GameSession.NotSavedStatus, code);
        var start = Lines(WithoutColours(stdout))[0];
        Assert.StartsWith($"Data folder: {readOnly}; progress will not be kept: the folder is read-only (", start);
        Assert.DoesNotContain("progress is saved", stdout);
        // Said once on the terminal: a second line with the same words, such as a repeated
        // warning, would fail here.
        Assert.Single(Lines(stdout), l => l.Contains("progress will not be kept"));
        Assert.StartsWith($"tolvane: the progress of this run could not be saved to {readOnly}/prefs.json: ", Assert.Single(Lines(stderr)));
    }

    [Fact]
    public void A_content_file_replaced_by_a_folder_is_named_as_a_folder_and_nothing_starts()
    {
        var content = PathOf("content");
        // Copies the top level of the content folder only. CreateDirectory does nothing when the
        // folder exists, so repeating it in the loop is harmless.
        foreach (var file in Directory.GetFiles(TestGame.ContentFolder))
        {
            Directory.CreateDirectory(content);
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        }
        // The file has to go first, because a directory cannot be created under a name that a file
        // holds.
        File.Delete(Path.Combine(content, ContentLoader.TuningFile));
        Directory.CreateDirectory(Path.Combine(content, ContentLoader.TuningFile));

        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--content", content, "--data-dir", PathOf("c"));
        // Bad content ends with 3, which sets it apart from the 2 of a bad command line.
        Assert.Equal(3, code);
        // No start-up line for a run that starts nothing.
        Assert.Equal("", stdout);
        Assert.Contains($"{Path.Combine(content, ContentLoader.TuningFile)} is a folder", stderr);
        Assert.DoesNotContain("missing", stderr);
    }

    [Theory]
    [InlineData("--input-script")]
    [InlineData("--log")]
    [InlineData("--stats")]
    [InlineData("--screenshot")]
    public void A_folder_given_for_a_file_is_named_as_a_folder_and_nothing_starts(string option)
    {
        var folder = PathOf("a-folder");
        Directory.CreateDirectory(folder);
        // The same folder is passed to each option in turn, whether the option reads a file or
        // writes one, and the message must name both the option and the folder.
        var (code, stdout, stderr) = Run("--headless", "--frames", "5", option, folder, "--data-dir", PathOf("f"));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal($"tolvane: {option}: '{folder}' is a folder; it needs a file", Lines(stderr)[0]);
    }

    /// <summary>
    /// 99999999999 does not fit in a 32-bit integer, so it tests overflow, while 0 does fit and
    /// tests the lower bound of 1 for --frames. The seed may be negative, hence its different
    /// range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "99999999999", "from 1 to 2147483647")]
    [InlineData("--frames", "0", "from 1 to 2147483647")]
    [InlineData("--seed", "99999999999", "from -2147483648 to 2147483647")]
    public void A_number_out_of_range_names_the_range(string option, string value, string range)
    {
        var (code, stdout, stderr) = Run("--headless", option, value);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains(range, Lines(stderr)[0]);
    }

    [Theory]
    [InlineData("DISPLAY", ":999", "tolvane: cannot open the display :999: no X server answers there")]
    [InlineData("WAYLAND_DISPLAY", "wayland-99", "tolvane: cannot open a window on the Wayland display wayland-99: the window layer needs an X display")]
    public async Task A_display_that_cannot_be_opened_is_an_error_with_status_1_not_a_crash(string variable, string value, string error)
    {
        // A child process: on the old code the window layer crashed the whole process.
        var program = Path.Combine(AppContext.BaseDirectory, "Tolvane.dll");
        var psi = new System.Diagnostics.ProcessStartInfo(Tolvane.Tests.Game.Persistence.SaveChildBuild.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's path comes first because the host takes it as the assembly to run; what
        // follows reaches the program. ArgumentList handles quoting, so a temporary path with
        // spaces stays one argument.
        foreach (var a in new[] { program, "--frames", "1", "--skip-intro", "--data-dir", PathOf("x") }) psi.ArgumentList.Add(a);
        // The child inherits this process's environment. Both variables are removed before one is
        // set, otherwise a real display on the machine could open and the error would not appear.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment[variable] = value;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading stderr must start before the blocking read of stdout. Read one after the other,
        // a child that filled the stderr pipe would wait for a reader while this side waited for
        // stdout to end.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Equal("", stdout);
        Assert.StartsWith(error, await stderr);
        Assert.False(Directory.Exists(PathOf("x")));
    }

    [Fact]
    public void The_program_opens_on_the_entry_scene_and_is_in_the_game_once_the_intro_has_played()
    {
        // The name picks both the log and the data folder, so the two runs share no save and the
        // longer one also starts fresh.
        string Log(string name, int frames)
        {
            var (code, _, stderr) = Run("--headless", "--frames", frames.ToString(), "--time-step", "0.02", "--log", PathOf(name + ".log"), "--data-dir", PathOf(name));
            Assert.True(code == 0, stderr);
            return File.ReadAllText(PathOf(name + ".log"));
        }
        // 0.25 s for the publisher's SDK, 1 s of fade-in, the build, 1 s of pause and 1 s of fade-out: about 3.4 s.
        Assert.DoesNotContain("GameMotor", Log("intro", 150));
        // At 0.02 s a frame, 150 frames last 3.0 s and end before the intro does, while 200 frames
        // last 4.0 s and pass it. A change to the intro's timing may need new frame counts here.
        Assert.Contains("GameMotor.SetState: PLAYING", Log("game", 200));
        var services = File.ReadAllText(Path.Combine(PathOf("game"), SdkCallLog.FileName));
        Assert.Contains("\"service\":\"Orvessa\",\"call\":\"Ready\"", services);
        Assert.Contains("--skip-intro", CommandLine.Usage);
        Assert.Contains("--no-sound", CommandLine.Usage);
    }

    /// <summary>
    /// Each name gets its own log and data folder. Runs that are compared must therefore use
    /// different names, or the second would start from the save the first left. The extra options
    /// go at the end of the command line.
    /// </summary>
    string RunLog(string name, string script, int seed, params string[] more)
    {
        var (code, _, stderr) = Run(["--headless", "--skip-intro", "--frames", "40", "--seed", seed.ToString(), "--time-step", "0.02",
            "--input-script", script, "--log", PathOf(name + ".log"), "--data-dir", PathOf(name), .. more]);
        Assert.True(code == 0, stderr);
        return File.ReadAllText(PathOf(name + ".log"));
    }

    [Fact]
    public void Two_runs_of_one_script_with_one_seed_write_the_same_log()
    {
        // Mixes lines placed by frame with lines placed by time. RunLog plays 40 frames of 0.02 s,
        // 0.8 s in all, so the last line at 0.7 still falls inside the run.
        var script = Script("input.txt", """
            # a tap, a drag and a key
            frame 3 pointer down 270 800
            at 0.1 pointer up
            frame 20 pointer down 270 820
            frame 24 pointer move 330 820
            frame 30 pointer up
            at 0.7 key down Space
            """);

        var first = RunLog("first", script, 11);
        Assert.Equal(first, RunLog("second", script, 11));
        Assert.True(first.Split('\n').Length > 10, first);
        // Not the same by chance: the seed does reach the game.
        Assert.NotEqual(first, RunLog("other-seed", script, 12));
    }

    [Fact]
    public void Debug_keys_reach_the_game_only_when_asked_for()
    {
        // Both runs get the same script and seed, so --debug-keys is the only option that can
        // account for the difference.
        var win = Script("win.txt", "frame 10 key down W\nframe 12 key up W\n");
        Assert.Contains("GameMotor.FinishGame", RunLog("with", win, 1, "--debug-keys"));
        Assert.DoesNotContain("GameMotor.FinishGame", RunLog("without", win, 1));
    }

    [Fact]
    public void A_script_can_end_the_run_before_its_frames_are_up()
    {
        // With --debug-keys on, W would finish the game as the test above shows. Its absence from
        // the log therefore proves the run stopped at frame 5, and the save proves it stopped
        // through the normal quit.
        var script = Script("quit.txt", "frame 5 quit\nframe 10 key down W\nframe 12 key up W\n");
        var log = RunLog("quit", script, 1, "--debug-keys");
        Assert.DoesNotContain("GameMotor.FinishGame", log);
        Assert.True(File.Exists(Path.Combine(PathOf("quit"), "prefs.json")));
    }

    [Fact]
    public void A_malformed_script_stops_the_start_and_names_its_line()
    {
        // The blank second line counts, so the bad line is reported as number 3.
        var script = Script("bad.txt", "frame 1 key down A\n\nat soon pointer up\n");
        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--input-script", script, "--data-dir", PathOf("b"));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains($"{script}:3:", stderr);
        Assert.Contains("--help", stderr);
        Assert.False(Directory.Exists(PathOf("b")));
    }

    [Theory]
    [InlineData("--frames", "none")]
    [InlineData("--speed", "2")]
    [InlineData("--input-script", "/no/such/script.txt")]
    [InlineData("--content", "/no/such/content")]
    public void A_bad_command_line_exits_with_status_2_and_a_hint(params string[] args)
    {
        var (code, stdout, stderr) = Run(["--headless", .. args]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.TrimEnd().Split(Environment.NewLine);
        // Exactly two lines: the error and the hint. A stack trace or the full usage text would
        // fail here.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("tolvane: ", lines[0]);
        Assert.Equal(CommandLine.Hint, lines[1]);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Contains("--input-script FILE", stdout);
        // Every exit status the program can end with is explained.
        foreach (var status in new[] { "0 ", "1 ", "2 ", "3 ", $"{DisplayLoss.ExitStatus} ", $"{GameSession.NotSavedStatus} " })
            Assert.Contains("\n  " + status, stdout.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Without_a_display_a_windowed_run_says_so_and_exits_1()
    {
        var (code, stdout, stderr) = Run(name => null, "--frames", "1", "--data-dir", PathOf("w"));
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("no display", stderr);
        Assert.Contains("--headless", stderr);
    }

    [Fact]
    public void A_headless_screenshot_is_declined_and_nothing_is_written()
    {
        // The shots folder does not exist beforehand, so the last check shows that declining the
        // picture comes before any folder is made for it.
        var shot = PathOf("shots/frame.png");
        var (code, stdout, _) = Run("--headless", "--frames", "3", "--screenshot", shot, "--data-dir", PathOf("s"));
        Assert.Equal(0, code);
        Assert.Contains("Nothing to capture", stdout);
        Assert.False(File.Exists(shot));
        Assert.False(Directory.Exists(PathOf("shots")));
    }
}
