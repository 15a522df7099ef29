/*
 * Records sessions through the program, replays them and compares logs and saves, then tests the
 * recording format and the bug reports directly. RecordScreens plays one long scripted session and
 * hands its recording and log to the two tests that replay or refuse it. Log comparisons go
 * through DeviceLines, which sets aside lines that depend on the machine rather than the game. The
 * format test writes frames with RecordingWriter and reads them back in the same order, pause
 * markers included. The last test follows a recording from its session folder into a report, first
 * while it is open and again after it is closed.
 */
using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// Sessions recorded and played again through the program itself (headless); the windowed session
/// replayed headless is tests/scripts/replay-check.sh.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// A folder for each test case, since xUnit creates a new instance for each; recordings under
    /// the same file name in different tests do not meet.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-replay-test-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The environment lookup returns null for any name, so the tests do not depend on a display or
    /// other settings of the machine.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, _ => null);
        return (code, stdout.ToString(), stderr.ToString());
    }

    static string Docs(string name) => DocsFolder.File(name);

    /// <summary>The screens script's level: dig, bank, buy, a won and a lost level, pause, settings, the main menu.</summary>
    (string recording, string log) RecordScreens(string data)
    {
        // Fixed names: a second call in the same test uses the same recording and log paths, so
        // the files then belong to the later session.
        string rec = PathOf("screens.tvrec"), log = PathOf("recorded.log");
        // Other tests rely on these numbers: the refusal message quotes seed 7 and the replay's
        // log line quotes 3800 frames. At 0.0166667 s a frame that is a little over 63 s of play.
        var (code, _, stderr) = Run("--headless", "--skip-intro", "--seed", "7", "--debug-keys", "--time-step", "0.0166667",
            "--input-script", Docs("screens.script"), "--frames", "3800", "--data-dir", data, "--log", log, "--record", rec);
        Assert.True(code == 0, stderr);
        return (rec, log);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_log_from_the_save_it_started_with_and_a_changed_log_is_caught()
    {
        var data = PathOf("data");
        // A second session, so that the recording starts from a save that is not a new game's.
        RecordScreens(data);
        // Read between the two sessions: these are the bytes the second recording starts from,
        // kept to compare with what that session leaves behind.
        var before = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));
        var (rec, log) = RecordScreens(data);
        var recorded = File.ReadAllLines(log);
        // These three lines prove that the session was recorded and reached a finished level, so
        // the later match is not between two nearly empty logs.
        Assert.Contains(recorded, l => l.StartsWith("Recording this session to ", StringComparison.Ordinal));
        Assert.Contains("GameMotor.SetState: FINISHED", recorded);
        Assert.Contains("Orvessa -> OnLevelCompleted", recorded);
        var after = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));

        // No seed, time step, script or data folder is given: what the replay needs of them has to
        // come from the recording.
        var (code, stdout, stderr) = Run("--headless", "--replay", rec, "--log", PathOf("replay.log"), "--check-log", log);
        Assert.True(code == 0, stderr);
        Assert.Contains($"The replay's log matches {log}", stdout);
        var replayed = File.ReadAllLines(PathOf("replay.log"));
        Assert.Null(DeviceLines.FirstDifference(recorded, replayed));
        // Counting the game's own lines checks the lengths separately from the line-by-line
        // comparison, so extra or missing lines at the end of either log would show.
        Assert.Equal(recorded.Count(l => !DeviceLines.Is(l)), replayed.Count(l => !DeviceLines.Is(l)));
        Assert.Contains(replayed, l => l.StartsWith($"Replay of {rec}: 3800 frames", StringComparison.Ordinal));
        // The player's save is the one the session left, untouched by the replay.
        Assert.NotEqual(before, after);
        // The inequality above gives this check its force: had the replay put its starting save
        // into the player's folder, the bytes would equal before and not after.
        Assert.Equal(after, File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));

        // A log that says another thing at one game line is named at that line.
        int changed = Array.FindIndex(recorded, l => l == "GameMotor.SetState: FINISHED");
        // Altered on a copy, so recorded keeps the true log. Only the first FINISHED line is
        // replaced, and the error must quote both sides of it.
        var altered = recorded.ToArray();
        altered[changed] = "GameMotor.SetState: PLAYING";
        File.WriteAllLines(PathOf("altered.log"), altered);
        (code, _, stderr) = Run("--headless", "--replay", rec, "--check-log", PathOf("altered.log"));
        // A log that differs ends with 1, whereas a replay refused before it starts ends with 2 in
        // the next test.
        Assert.Equal(1, code);
        Assert.Contains("expected \"GameMotor.SetState: PLAYING\", the replay has \"GameMotor.SetState: FINISHED\"", stderr);
    }

    [Fact]
    public void A_replay_that_cannot_be_the_recorded_session_says_why_and_starts_nothing()
    {
        var (rec, _) = RecordScreens(PathOf("data"));
        // The same content with one value changed.
        var content = PathOf("content");
        CopyFolder(TestGame.ContentFolder, content);
        var tuning = Path.Combine(content, ContentLoader.TuningFile);
        // The extra newline changes only the file's bytes at the end, and that is already enough
        // for the replay to refuse the content.
        File.AppendAllText(tuning, "\n");
        // Another version's recording of the same session.
        var other = PathOf("other.tvrec");
        using (var reader = RecordingReader.Open(File.OpenRead(rec), rec))
        {
            // Only the header in memory is edited; rec stays as it was. The new file gets this
            // header and no frames, which suffices because the version is refused before any frame
            // is played. The writer is disposed with this block, so the file is closed before a
            // replay opens it.
            var h = reader.Header;
            h.GameVersion = "0.9.0+other";
            using var w = RecordingWriter.Start(File.Create(other), h);
        }
        File.WriteAllText(PathOf("not.tvrec"), "at 1 key down L\n");
        // Thirty bytes end within the header, so the reader has a recognisable start but cannot
        // finish reading it.
        File.WriteAllBytes(PathOf("cut.tvrec"), File.ReadAllBytes(rec)[..30]);

        // Pairs by index with files below, so a new case needs an entry in both. Cases with no
        // extra arguments are refused because of the file itself; the others use the good
        // recording with an option that conflicts with it.
        var cases = new (string[] args, string says)[]
        {
            (["--content", content], "was recorded with other content"),
            ([], "was recorded by version 0.9.0+other"),
            (["--seed", "8"], "was recorded with --seed 7, not 8"),
            (["--input-script", Docs("screens.script")], "takes no --input-script"),
            ([], "is not a recording of this game"),
            ([], "ends inside its header"),
        };
        var files = new[] { rec, other, rec, rec, PathOf("not.tvrec"), PathOf("cut.tvrec") };
        for (int i = 0; i < cases.Length; i++)
        {
            var log = PathOf($"case{i}.log");
            var (code, stdout, stderr) = Run([.. cases[i].args, "--headless", "--replay", files[i], "--log", log]);
            Assert.True(code == 2, $"case {i}: {code} {stderr}");
            Assert.Contains(cases[i].says, stderr);
            Assert.Equal("", stdout);
            // The log is the evidence here: a game that had started would have created it.
            Assert.False(File.Exists(log), $"case {i} started a game");
        }
    }

    /// <summary>
    /// The tag alone does not decide: the yellow warnings listed here belong to the machine, while
    /// the red exception comes from the game and has to match in a replay.
    /// </summary>
    [Theory]
    [InlineData("Text font: DejaVuSans-Bold.ttf", true)]
    [InlineData("<color='yellow'>Warning</color>: no audio device: the game runs silent", true)]
    [InlineData("Sound played: music Track_Menu_BackgroundMusic; effects none", true)]
    [InlineData("The game scene's first frame was drawn 0.577 s after the program started", true)]
    [InlineData("Recording this session to /home/p/.local/share/tolvane/recordings/session-1.tvrec", true)]
    [InlineData("<color='yellow'>Warning</color>: Bug report: the log and this session's recording were copied to /tmp/r", true)]
    [InlineData("Quick clicks (pressed and released within a frame) are not seen: no X display", true)]
    [InlineData("GameMotor.SetState: FINISHED", false)]
    [InlineData("Orvessa -> OnLevelCompleted", false)]
    [InlineData("<color='red'>Exception</color> in Digger on Drill.Update: InvalidOperationException: boom", false)]
    public void Device_lines_are_the_machines_and_the_games_own_lines_are_not(string line, bool device)
        => Assert.Equal(device, DeviceLines.Is(line));

    /// <summary>
    /// Keeps the folder structure through relative paths. File.Copy refuses to overwrite, so the
    /// target must not already hold these files.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    [Fact]
    public void Frames_come_back_as_they_were_recorded_and_a_file_cut_short_reads_to_its_last_whole_frame()
    {
        var path = PathOf("frames.tvrec");
        var header = new RecordingHeader { GameVersion = "v", Seed = -5, ContentHash = "c", Options = "--skip-intro", Prefs = [1, 2, 3] };
        var frames = new List<(float dt, InputFrame f)>();
        // A fixed seed makes the random positions and frame times the same in each run, so a
        // failure at frame i can be reproduced.
        var rng = new Rng(11);
        var f = new InputFrame();
        for (int i = 0; i < 400; i++)
        {
            // Variable frame times, a pointer that moves and lets go, keys held and tapped, the pad, a resize.
            f.PointerHeld = i % 50 < 30;
            // The multiples of 77 add presses at odd moments. At i = 231 the pointer is not held,
            // since 231 % 50 is 31, so that frame has a press without a hold; at i = 77 it is
            // held, since 77 % 50 is 27.
            f.PointerPressed = i % 50 == 0 || i % 77 == 0;   // a quick click: pressed and let go within the frame
            // The position changes on one frame in three, so the recording must also carry it
            // unchanged through the frames between.
            if (i % 3 == 0) f.PointerPosition = new Vector2(rng.Range(0f, 540f), rng.Range(0f, 960f));
            f.KeysHeld[(int)Key.Left] = i % 40 < 10;
            // The same frame object is reused, so last frame's tap has to be cleared or Space
            // would stay tapped from then on.
            Array.Clear(f.KeysTapped);
            if (i % 17 == 0) f.KeysTapped[(int)Key.Space] = true;
            f.PadHeld[(int)PadButton.A] = i % 60 > 50;
            f.PadAxes[(int)PadAxis.LeftX] = MathF.Sin(i * 0.1f);
            if (i == 200) (f.ScreenWidth, f.ScreenHeight) = (1280, 720);
            f.QuitRequested = i == 399;
            // Each list entry needs its own copy. Adding f itself would fill the list with one
            // object holding the values of frame 399.
            var copy = new InputFrame();
            SessionRecording.Copy(f, copy);
            frames.Add((rng.Range(0.005f, 0.05f), copy));
        }
        using (var w = RecordingWriter.Start(File.Create(path), header))
            for (int i = 0; i < frames.Count; i++)
            {
                w.WriteFrame(frames[i].dt, frames[i].f);
                // Pause markers are records of their own between frames: on after frame 100, off
                // after frame 101. The reading loop must expect them at the same places or it
                // falls out of step.
                if (i == 100) w.WritePause(true);
                if (i == 101) w.WritePause(false);
            }

        var read = new InputFrame();
        using (var r = RecordingReader.Open(File.OpenRead(path), path))
        {
            Assert.Equal((-5, "--skip-intro"), (r.Header.Seed, r.Header.Options));
            Assert.Equal(new byte[] { 1, 2, 3 }, r.Header.Prefs);
            for (int i = 0; i < frames.Count; i++)
            {
                Assert.Equal(RecordKind.Frame, r.Next(read, out float dt));
                // Compared without a tolerance: a frame time that came back slightly rounded could
                // make a replay drift from its session.
                Assert.Equal(frames[i].dt, dt);
                AssertSame(frames[i].f, read, i);
                if (i == 100) Assert.Equal(RecordKind.PauseOn, r.Next(read, out _));
                if (i == 101) Assert.Equal(RecordKind.PauseOff, r.Next(read, out _));
            }
            Assert.Equal(RecordKind.End, r.Next(read, out _));
            // A complete file and a cut one both finish with End; CutShort is what tells them
            // apart.
            Assert.False(r.CutShort);
        }

        // What a crash leaves: the file as far as it was flushed, then the end of a frame missing.
        var bytes = File.ReadAllBytes(path);
        // Keeps the first two thirds of the bytes, which drops the proper ending and will usually
        // split a record.
        File.WriteAllBytes(path, bytes[..(bytes.Length * 2 / 3)]);
        using (var r = RecordingReader.Open(File.OpenRead(path), path))
        {
            int n = 0;
            while (r.Next(read, out _) != RecordKind.End) n++;
            // The count includes pause markers as well as frames. The exact number depends on the
            // encoding, so only a range is checked.
            Assert.InRange(n, 1, frames.Count);
            Assert.True(r.CutShort);
        }
    }

    /// <summary>
    /// Arrays are compared element by element, since == would compare references. Fields are
    /// checked in groups so that the message names the kind of input and the frame that differ.
    /// </summary>
    static void AssertSame(InputFrame a, InputFrame b, int i)
    {
        Assert.True(a.PointerHeld == b.PointerHeld && a.PointerPressed == b.PointerPressed && a.PointerPosition == b.PointerPosition, $"pointer at {i}");
        Assert.True(a.KeysHeld.SequenceEqual(b.KeysHeld) && a.KeysTapped.SequenceEqual(b.KeysTapped), $"keys at {i}");
        Assert.True(a.PadHeld.SequenceEqual(b.PadHeld) && a.PadAxes.SequenceEqual(b.PadAxes), $"pad at {i}");
        Assert.True((a.ScreenWidth, a.ScreenHeight, a.QuitRequested) == (b.ScreenWidth, b.ScreenHeight, b.QuitRequested), $"screen at {i}");
    }

    [Fact]
    public void The_data_folder_keeps_the_last_three_sessions_and_an_exception_files_a_report_with_the_log_and_the_recording()
    {
        var data = PathOf("data");
        var log = new Log();
        var made = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var p = SessionRecordings.NewSessionPath(data, log);
            // The file must exist before the next path is asked for, because old sessions are
            // counted from what is in the folder. Nothing else here deletes files, so
            // NewSessionPath itself makes the room.
            File.WriteAllText(p, "");
            made.Add(p);
            Thread.Sleep(5);
        }
        var kept = Directory.GetFiles(Path.Combine(data, SessionRecordings.FolderName)).Order().ToList();
        // Of five sessions the last three made remain. Comparing in sorted order also requires
        // that the file names sort in the order they were created.
        Assert.Equal(made.TakeLast(3), kept);

        var rt = new Runtime(log) { DataFolder = data };
        var path = SessionRecordings.NewSessionPath(data, log);
        var recording = new RecordingInput(null, RecordingWriter.Start(SessionRecordings.Create(path), new RecordingHeader { GameVersion = "v" }), log);
        // Attached before the exceptions are logged, since it is the log that triggers the report.
        var report = BugReport.Watch(rt, recording, path);
        var clock = new Clock();
        var frame = new InputFrame();
        for (int i = 0; i < 30; i++) recording.Sample(frame, clock);
        log.Write("before the fault");
        log.Exception(new InvalidOperationException("boom"), "Digger on Drill.Update");
        // A second fault must not open a second report, which the single folder below confirms,
        // and it comes too late for the log copy taken at the first.
        log.Exception(new InvalidOperationException("again"), "Digger on Drill.Update");

        var folder = Assert.Single(Directory.GetDirectories(Path.Combine(data, SessionRecordings.ReportsFolderName)));
        Assert.Equal(folder, report.Folder);
        var line = Assert.Single(log.Lines, l => Log.StripTags(l).StartsWith("Warning: Bug report:", StringComparison.Ordinal));
        Assert.Contains(folder, line);
        var copied = Path.Combine(folder, Path.GetFileName(path));
        var reportLog = File.ReadAllLines(Path.Combine(folder, "log.txt"));
        Assert.Contains("Exception in Digger on Drill.Update: InvalidOperationException: boom", reportLog);
        Assert.DoesNotContain(reportLog, l => l.Contains("again"));
        // The copy taken in play holds the frames recorded up to the fault.
        using (var r = RecordingReader.Open(File.OpenRead(copied), copied))
        {
            // The recording is still open at this point, so reading all 30 frames shows that they
            // had reached the file before it was copied.
            int n = 0;
            while (r.Next(frame, out _) == RecordKind.Frame) n++;
            Assert.Equal(30, n);
        }

        // At quit the report gets the whole log and recording.
        for (int i = 0; i < 10; i++) recording.Sample(frame, clock);
        // Closing comes before Finish so that the final copy includes the recording's proper end;
        // the CutShort check below depends on this order.
        recording.Close();
        report.Finish();
        Assert.Contains(File.ReadAllLines(Path.Combine(folder, "log.txt")), l => l.Contains("again"));
        using (var r = RecordingReader.Open(File.OpenRead(copied), copied))
        {
            int n = 0;
            while (r.Next(frame, out _) == RecordKind.Frame) n++;
            // The 30 frames before the fault plus the 10 after it: the early copy was replaced by
            // the whole recording.
            Assert.Equal(40, n);
            Assert.False(r.CutShort);
        }
    }
}
