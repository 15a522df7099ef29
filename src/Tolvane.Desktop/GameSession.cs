using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// One run of the game: the data folder, the log, the preference store and the runtime, then the
/// frame loop in a window or headless. Every way out (frame limit, a script's quit, the window
/// closed, a quit signal, the window or its display lost) ends in the host's Quit, so components hear it
/// and preferences are written.
/// </summary>
public sealed class GameSession
{
    /// <summary>The runtime's note of what a windowed start compiled, in the data folder.</summary>
    public const string StartupProfile = "startup.jitprofile";

    GameOptions _options;
    readonly List<ScriptEvent>? _script;
    readonly TextWriter _stdout, _stderr;
    ReplayInput? _replay;
    RecordingInput? _recording;
    string? _recordingPath;

    public GameSession(GameOptions options, List<ScriptEvent>? script, TextWriter stdout, TextWriter stderr)
    {
        _options = options;
        _script = script;
        _stdout = stdout;
        _stderr = stderr;
    }

    public int Run()
    {
        if (_options.CheckLogPath != null && _options.ReplayPath == null) return Program.UsageError(_stderr, "--check-log compares a replay's log: it needs --replay FILE");
        if (_options.ReplayPath != null && OpenReplay() is string why)
        {
            _replay?.Dispose();
            return Program.UsageError(_stderr, why);
        }
        try { return RunSession(); }
        finally
        {
            _replay?.Dispose();
            if (_replay != null) ReplayFolder.Remove(_replayFolder);
        }
    }

    string? _replayFolder;

    /// <summary>Opens the recording and checks it against this program, its content and the command line.</summary>
    string? OpenReplay()
    {
        var path = _options.ReplayPath!;
        RecordingReader reader;
        try { reader = RecordingReader.Open(File.OpenRead(path), path); }
        catch (RecordingException e) { return e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot read the recording '{path}': {e.Message}"; }
        string hash;
        try { hash = SessionRecordings.ContentHash(_options.ContentDir ?? ContentLoader.DefaultFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { hash = e.Message; }
        if (SessionRecordings.Mismatch(reader.Header, path, hash, _options) is string why)
        {
            reader.Dispose();
            return why;
        }
        _replay = new ReplayInput(reader);
        _options = SessionRecordings.ForReplay(_options, reader.Header);
        // A replay never touches the player's save: it plays in a scratch folder holding the recorded one.
        try { _replayFolder = ReplayFolder.Create(reader.Header.Prefs); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"cannot make a folder for the replay: {e.Message}"; }
        _options = _options with { DataDir = _replayFolder };
        return null;
    }

    int RunSession()
    {
        var o = _options;
        string dataFolder;
        try
        {
            dataFolder = PreferenceStore.ResolveDataFolder(o.DataDir);
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (o.DataDir != null) return Program.UsageError(_stderr, $"--data-dir: cannot use '{o.DataDir}' as the data folder: {e.Message}");
            _stderr.WriteLine($"tolvane: cannot create the data folder: {e.Message}");
            _stderr.WriteLine("Choose one with --data-dir DIR or the environment variable TOLVANE_DATA_DIR.");
            return 1;
        }
        // The runtime notes which methods a start compiles and, at the next start, compiles them on spare
        // cores before the game calls them. A missing or stale note costs nothing; a native build has none.
        if (!o.Headless && RuntimeFeature.IsDynamicCodeCompiled)
        {
            ProfileOptimization.SetProfileRoot(dataFolder);
            ProfileOptimization.StartProfile(StartupProfile);
        }
        // Content is read and checked before the save is opened: bad content never touches a player's progress.
        // Reading it takes a good part of the start, so in a window it runs on a worker while the window opens.
        string contentFolder = o.ContentDir ?? ContentLoader.DefaultFolder;
        var contentLoad = o.Headless ? null : Task.Run(() => ContentLoader.Load(contentFolder));
        // The recording's header names the content by a hash of its files, also made on a worker meanwhile.
        bool recorded = _replay == null && (o.RecordPath != null || !o.Headless);
        var contentHash = recorded ? Task.Run(() => SessionRecordings.ContentHash(contentFolder)) : null;
        GameContent content = null!;
        if (contentLoad == null && !TryContent(() => ContentLoader.Load(contentFolder), out content)) return 3;

        // A player's session can run for hours: keep only the recent lines in memory (the sinks get them all).
        var log = new Log { MaxKeptLines = 20_000 };
        log.AddSink(new TextLogSink(_stdout, colours: true), o.Verbose ? LogLevel.Info : LogLevel.Warning);
        if (o.LogPath != null)
        {
            try { log.AddSink(TextLogSink.ToFile(o.LogPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Close();
                return Program.UsageError(_stderr, $"--log: cannot write '{o.LogPath}': {e.Message}");
            }
        }

        StatsCsv? stats = null;
        if (o.StatsPath != null)
        {
            try { stats = StatsCsv.Create(o.StatsPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Close();
                return Program.UsageError(_stderr, $"--stats: cannot write '{o.StatsPath}': {e.Message}");
            }
        }

        DesktopWindow? window = null;
        Task<CodeWarmUp?>? warmUp = null;
        if (contentLoad != null)
        {
            // The game's code is compiled on a worker as soon as there is content, while the window opens.
            warmUp = contentLoad.ContinueWith(t => t.IsCompletedSuccessfully ? CodeWarmUp.Start(t.Result) : null, TaskScheduler.Default);
            try { window = DesktopWindow.Open(new WindowSettings { Msaa = o.Msaa, Placement = WindowPlacement.Load(dataFolder, log) }, log); }
            catch (InvalidOperationException e)
            {
                _stderr.WriteLine($"tolvane: {e.Message}");
                warmUp.Result?.Dispose();
                log.Close();
                stats?.Dispose();
                return 1;
            }
            if (!TryContent(() => contentLoad.GetAwaiter().GetResult(), out content))
            {
                window.Dispose();
                log.Close();
                stats?.Dispose();
                return 3;
            }
        }

        int seed = o.Seed ?? System.Random.Shared.Next();
        if (recorded && StartRecording(o, dataFolder, seed, contentHash!, log) is string failed)
        {
            warmUp?.Result?.Dispose();
            window?.Dispose();
            log.Close();
            stats?.Dispose();
            return Program.UsageError(_stderr, failed);
        }

        // Said once everything that can stop the start has been checked; by default this is all the terminal
        // shows, with the log's warnings and errors.
        string quit = o.Headless ? "to quit, press Ctrl+C" : "to quit, close the window or press Ctrl+C";
        _stdout.WriteLine(WhyProgressIsNotKept(dataFolder) is string why
            ? $"Data folder: {dataFolder}; progress will not be kept: {why}; {quit}."
            : $"Data folder: {dataFolder}; {quit} (progress is saved).");

        try
        {
            // Saving never costs a frame: writes run on a worker, and the quit path waits for them.
            var prefs = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.FileName), log) { BackgroundWrites = true };
            var rt = new Runtime(log, prefs, seed) { DataFolder = dataFolder };
            if (o.DebugKeys) rt.Flags.Add("debug-keys");
            var report = _recording != null ? BugReport.Watch(rt, _recording, _recordingPath!) : null;

            using var signals = QuitSignals.Listen();
            int status = o.Headless ? RunHeadless(rt, signals, content, stats) : RunWindowed(rt, signals, content, stats, window!, warmUp!.Result);
            if (_recording != null)
            {
                _recording.Close();
                rt.Log.Write($"Recording of this session: {_recording.Frames} frames, {_recording.Bytes} bytes in {_recordingPath}");
                report!.Finish();
            }
            status = AfterTheSave(rt, status);
            PlatformSdks.CloseFiles(rt);
            if (_replay != null) status = FinishReplay(rt, status);
            return status;
        }
        finally
        {
            _recording?.Close();
            stats?.Dispose();
            log.Close();
            _stdout.Flush();
        }
    }

    int RunHeadless(Runtime rt, QuitSignals signals, GameContent content, StatsCsv? stats)
    {
        var o = _options;
        if (o.ScreenshotPath != null)
            _stdout.WriteLine($"Nothing to capture in a headless run: no screenshot is written to {o.ScreenshotPath}.");

        var host = new HeadlessHost(rt, o.HeadlessTimeStep, Recorded(new ScriptedInput(_script)));
        _recording?.Follow(host);
        if (!TryLoadScene(host, rt, content)) return 1;

        int status = Guarded(rt, () =>
        {
            for (int frame = 0; o.Frames is not int max || frame < max; frame++)
            {
                if (host.QuitRequested || signals.QuitRequested) break;
                if (frame % 60 == 59) _recording?.Flush();
                if (stats == null)
                {
                    if (!StepFrame(host)) break;
                    continue;
                }
                // No window: a frame is the game's step.
                long bytes = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
                int collections = GC.CollectionCount(0);
                if (!StepFrame(host)) break;
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                stats.Write(new FrameCosts
                {
                    Frame = frame + 1, FrameMs = ms, SimMs = ms,
                    Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes, Collections = GC.CollectionCount(0) - collections,
                });
            }
            return 0;
        });
        host.Quit();
        return status;
    }

    /// <summary>Reads the content; bad content is said on the terminal, and the start stops with status 3.</summary>
    bool TryContent(Func<GameContent> load, out GameContent content)
    {
        try
        {
            content = load();
            return true;
        }
        catch (ContentException e)
        {
            _stderr.WriteLine($"tolvane: the game's content is not valid: {e.Message}");
            _stderr.WriteLine("Nothing was saved or changed. Fix the file, or name another content folder with --content DIR.");
            content = null!;
            return false;
        }
    }

    int RunWindowed(Runtime rt, QuitSignals signals, GameContent content, StatsCsv? stats, DesktopWindow window, CodeWarmUp? codeWarmUp)
    {
        var o = _options;
        using var warmUp = codeWarmUp;
        string folder = rt.DataFolder!;
        using var audio = OpenAudio(rt);
        using (window)
        {
            using var quickClicks = X11QuickClicks.TryOpen(out var noQuickClicks);
            if (quickClicks == null && noQuickClicks != null) rt.Log.Write("Quick clicks (pressed and released within a frame) are not seen: " + noQuickClicks);
            var input = Recorded(new RaylibInput(_script != null ? new ScriptedInput(_script) : null, quickClicks));
            var host = new GameHost(rt, input);
            _recording?.Follow(host);
            DisplayLoss.Watch(
                what => rt.Log.Warning(what + $"; saving and quitting with status {DisplayLoss.ExitStatus}"),
                what =>
                {
                    // Called from inside the window layer, which ends the process right after: quit from here.
                    rt.Log.Warning(what + $"; saving and quitting with status {DisplayLoss.ExitStatus}");
                    host.Quit();
                    _recording?.Close();
                    int status = AfterTheSave(rt, DisplayLoss.ExitStatus);
                    rt.Log.Close();
                    _stdout.Flush();
                    return status;
                });
            if (!TryLoadScene(host, rt, content)) return 1;
            warmUp?.WaitForStart(TimeSpan.FromSeconds(2));

            // When the game's first frame was shown is noted then and said at the end: a line made then
            // would be the one allocation of the first frames of play.
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            double shownAfter = -1;
            int status = Guarded(rt, () =>
            {
                // The first frame's opening, where a scene fills its pool and lays out its level, is part of
                // loading, and so is one unseen drawing of the scene: the frame shown first then costs what
                // any other does.
                if (_replay == null)
                {
                    host.BeginFrame(o.TimeStep ?? window.FrameTime);
                    host.Scene?.Physics.Reserve();
                    if (host.Scene != null) window.DrawUnseen(host.Scene);
                    window.StartFrames();
                }
                for (int frame = 1; ; frame++)
                {
                    window.FollowFrameRate(rt.Clock);
                    if (host.FrameBegun) host.FinishFrame();
                    else if (_replay == null) host.Step(o.TimeStep ?? window.FrameTime);
                    else if (!ReplayFrame(host, window)) return 0;
                    audio?.Update();
                    window.DrawFrame(host.Scene);
                    stats?.Write(window.LastFrame);
                    // A replay's focus changes are the recording's, not this window's.
                    if (_replay == null) window.WatchFocus(host);
                    if (frame % 60 == 0) _recording?.Flush();
                    if (shownAfter < 0 && host.Scene?.FindFirst<GameMotor>() != null) shownAfter = (DateTime.UtcNow - started).TotalSeconds;

                    bool last = (o.Frames is int max && frame >= max) || host.QuitRequested || signals.QuitRequested || window.CloseRequested || window.Lost;
                    if (!last) continue;
                    // Nothing to capture from a window that is gone; the quit below still writes the save.
                    if (window.Lost) return DisplayLoss.ExitStatus;
                    if (o.ScreenshotPath != null && !window.Capture(o.ScreenshotPath, out var error))
                    {
                        _stderr.WriteLine($"tolvane: could not write the screenshot {o.ScreenshotPath}: {error}");
                        return 1;
                    }
                    return 0;
                }
            });
            if (shownAfter >= 0)
                rt.Log.Write(string.Create(CultureInfo.InvariantCulture, $"The game scene's first frame was drawn {shownAfter:0.000} s after the program started"));
            host.Quit();
            if (!window.Lost) window.Placement?.Save(folder, rt.Log);
            rt.Log.Write(SoundReport.Of(audio?.Calls ?? (rt.Services.Get<IAudioOutput>() as SilentAudioOutput)?.Calls));
            return status;
        }
    }

    /// <summary>
    /// Opens this session's recording: the given file, or for a windowed session a new one in the data
    /// folder. A file asked for that cannot be written is an error; the automatic one is not worth stopping for.
    /// </summary>
    string? StartRecording(GameOptions o, string dataFolder, int seed, Task<string> contentHash, Log log)
    {
        string path = o.RecordPath ?? "";
        try
        {
            if (o.RecordPath == null) path = SessionRecordings.NewSessionPath(dataFolder, log);
            else if (Path.GetDirectoryName(Path.GetFullPath(path)) is string dir) Directory.CreateDirectory(dir);
            var header = SessionRecordings.Header(o, seed, contentHash.GetAwaiter().GetResult(), SessionRecordings.ReadPrefs(dataFolder));
            _recording = new RecordingInput(null, RecordingWriter.Start(SessionRecordings.Create(path), header), log, SessionRecordings.MaxBytes);
            _recordingPath = path;
            log.Write($"Recording this session to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (o.RecordPath != null) return $"--record: cannot write '{o.RecordPath}': {e.Message}";
            log.Warning($"Recording: this session is not recorded ({e.Message})");
            return null;
        }
    }

    /// <summary>The source a session plays from: the recording's, or the live one with the recorder over it.</summary>
    IInputSource Recorded(IInputSource live)
    {
        if (_replay != null) return _replay;
        if (_recording == null) return live;
        _recording.Inner = live;
        return _recording;
    }

    bool StepFrame(HeadlessHost host)
    {
        if (_replay != null) return _replay.Step(host);
        host.StepFrame();
        return true;
    }

    /// <summary>The next recorded frame in the window, at the window size it was recorded at.</summary>
    bool ReplayFrame(GameHost host, DesktopWindow window)
    {
        if (!_replay!.ReadFrame(host, out float dt)) return false;
        var (w, h) = _replay.ScreenSize;
        if (!window.Fullscreen && (w != window.Width || h != window.Height) && w > 0 && h > 0) Raylib_cs.Raylib.SetWindowSize(w, h);
        host.Step(dt);
        return true;
    }

    int FinishReplay(Runtime rt, int status)
    {
        var r = _replay!;
        var h = r.Header;
        rt.Log.Write($"Replay of {_options.ReplayPath}: {r.Frames} frames (recorded {h.StartedUtc} UTC, seed {h.Seed}{(h.Options.Length > 0 ? ", " + h.Options : "")})"
                     + (r.CutShort ? "; the recording was cut short and played up to its last whole frame" : ""));
        var check = _options.CheckLogPath;
        if (check == null || status != 0) return status;
        string[] expected;
        try { expected = File.ReadAllLines(check); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"tolvane: --check-log: cannot read '{check}': {e.Message}");
            return 1;
        }
        if (rt.Log.DroppedLines > 0)
        {
            _stderr.WriteLine($"tolvane: --check-log: the replay's log was longer than the {rt.Log.MaxKeptLines} lines kept; compare its --log file instead");
            return 1;
        }
        if (DeviceLines.FirstDifference(expected, rt.Log.Lines) is string diff)
        {
            _stderr.WriteLine($"tolvane: the replay's log differs from {check} at {diff}");
            return 1;
        }
        _stdout.WriteLine($"The replay's log matches {check} ({expected.Count(l => !DeviceLines.Is(l))} game lines; device lines apart).");
        return 0;
    }

    /// <summary>The exit status when the quit path's save could not be written (0 and 4 say progress was saved).</summary>
    public const int NotSavedStatus = 5;

    /// <summary>
    /// The run's status once the quit path has saved: a run that would have ended well (or with the window
    /// lost) but whose last save did not reach the disk says so, and ends with <see cref="NotSavedStatus"/>.
    /// </summary>
    int AfterTheSave(Runtime rt, int status)
    {
        if (status is not (0 or DisplayLoss.ExitStatus) || rt.Prefs.WriteFailure is not string why) return status;
        rt.Log.Write($"the progress of this run could not be saved to {rt.Prefs.FilePath}: {why}");
        _stderr.WriteLine($"tolvane: the progress of this run could not be saved to {rt.Prefs.FilePath}: {why}");
        return NotSavedStatus;
    }

    /// <summary>
    /// Why progress written to the data folder would not be kept, or null when a file can be written there:
    /// a folder in the place of the save, a folder that cannot be written (read-only) or a full disk.
    /// </summary>
    internal static string? WhyProgressIsNotKept(string folder)
    {
        // A linked save is written beside its target, so that is the folder to try.
        var save = PreferenceStore.ResolveLinks(Path.Combine(folder, PreferenceStore.FileName));
        if (Directory.Exists(save)) return $"{save} is a folder, not a file";
        // Named as the store's own temporaries, which it clears at start should this one be left behind.
        var dir = Path.GetDirectoryName(save)!;
        var probe = Path.Combine(dir, $".{Path.GetFileName(save)}.{Environment.ProcessId}-check.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var handle = File.OpenHandle(probe, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose))
            {
                RandomAccess.Write(handle, new byte[4096], 0);
                RandomAccess.FlushToDisk(handle);
            }
            return null;
        }
        catch (UnauthorizedAccessException e) { return $"the folder is read-only ({e.Message})"; }
        catch (IOException e) when (e.HResult is ENOSPC or EDQUOT) { return "the disk is full"; }
        catch (IOException e) when (e.HResult is EROFS) { return "the folder is on a read-only file system"; }
        catch (IOException e) { return $"the folder cannot be written ({e.Message})"; }
    }

    // The errors Linux reports for a full disk, a full quota and a read-only file system (an IOException's HResult there).
    const int ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    /// <summary>The sound device, unless asked for none or there is none; then the game is silent and the log says so once.</summary>
    RaylibAudio? OpenAudio(Runtime rt)
    {
        RaylibAudio? audio = null;
        if (_options.NoSound) rt.Log.Write("Sound is off (--no-sound): the game runs silent");
        else audio = RaylibAudio.TryOpen(rt.Log, Environment.GetEnvironmentVariable);
        if (audio == null)
        {
            rt.Services.Set<IAudioOutput>(new SilentAudioOutput(reserve: SilentAudioOutput.DefaultMaxKeptCalls));
            return null;
        }
        rt.Services.Set<IAudioOutput>(audio);
        // Rendered on a worker while the entry scene runs, so the first music and effects are ready.
        audio.Preload(GameSounds.All);
        return audio;
    }

    /// <summary>
    /// Runs the frame loop; a failure of our own (components' failures are caught by the host) is
    /// logged and still ends in the quit path, so what the player has is written.
    /// </summary>
    int Guarded(Runtime rt, Func<int> loop)
    {
        try { return loop(); }
        catch (Exception e)
        {
            rt.Log.Exception(e, "the frame loop");
            _stderr.WriteLine($"tolvane: stopped by an error: {e.Message}");
            return 1;
        }
    }

    bool TryLoadScene(GameHost host, Runtime rt, GameContent content)
    {
        try
        {
            host.LoadScene(r => Program.BuildScene(r, content, _options.SkipIntro));
            return true;
        }
        catch (Exception e)
        {
            // Bad content and the like: say what is wrong and stop before anything is saved.
            rt.Log.Exception(e, "building the scene");
            _stderr.WriteLine($"tolvane: the game could not start: {e.Message}");
            return false;
        }
    }
}
