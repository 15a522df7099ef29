using System.Diagnostics;
using System.Globalization;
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
    readonly GameOptions _options;
    readonly List<ScriptEvent>? _script;
    readonly TextWriter _stdout, _stderr;

    public GameSession(GameOptions options, List<ScriptEvent>? script, TextWriter stdout, TextWriter stderr)
    {
        _options = options;
        _script = script;
        _stdout = stdout;
        _stderr = stderr;
    }

    public int Run()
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
        // By default this is all the terminal shows, with the log's warnings and errors.
        _stdout.WriteLine(o.Headless
            ? $"Data folder: {dataFolder}; to quit, press Ctrl+C (progress is saved)."
            : $"Data folder: {dataFolder}; to quit, close the window or press Ctrl+C (progress is saved).");

        // Content is read and checked before the save is opened: bad content never touches a player's progress.
        GameContent content;
        try { content = ContentLoader.Load(o.ContentDir ?? ContentLoader.DefaultFolder); }
        catch (ContentException e)
        {
            _stderr.WriteLine($"tolvane: the game's content is not valid: {e.Message}");
            _stderr.WriteLine("Nothing was saved or changed. Fix the file, or name another content folder with --content DIR.");
            return 3;
        }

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

        try
        {
            // Saving never costs a frame: writes run on a worker, and the quit path waits for them.
            var prefs = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.FileName), log) { BackgroundWrites = true };
            var rt = new Runtime(log, prefs, o.Seed ?? System.Random.Shared.Next()) { DataFolder = dataFolder };
            if (o.DebugKeys) rt.Flags.Add("debug-keys");

            using var signals = QuitSignals.Listen();
            return o.Headless ? RunHeadless(rt, signals, content, stats) : RunWindowed(rt, signals, content, stats);
        }
        finally
        {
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

        var host = new HeadlessHost(rt, o.HeadlessTimeStep, new ScriptedInput(_script));
        if (!TryLoadScene(host, rt, content)) return 1;

        int status = Guarded(rt, () =>
        {
            for (int frame = 0; o.Frames is not int max || frame < max; frame++)
            {
                if (host.QuitRequested || signals.QuitRequested) break;
                if (stats == null) { host.StepFrame(); continue; }
                // No window: a frame is the game's step.
                long bytes = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
                int collections = GC.CollectionCount(0);
                host.StepFrame();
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

    int RunWindowed(Runtime rt, QuitSignals signals, GameContent content, StatsCsv? stats)
    {
        var o = _options;
        // The game's code is compiled on a worker while the window opens and the scene loads.
        using var warmUp = CodeWarmUp.Start(content);
        DesktopWindow window;
        string folder = rt.DataFolder!;
        try { window = DesktopWindow.Open(new WindowSettings { Msaa = o.Msaa, Placement = WindowPlacement.Load(folder, rt.Log) }, rt.Log); }
        catch (InvalidOperationException e)
        {
            _stderr.WriteLine($"tolvane: {e.Message}");
            return 1;
        }
        using var audio = OpenAudio(rt);
        using (window)
        {
            var input = new RaylibInput(_script != null ? new ScriptedInput(_script) : null);
            var host = new GameHost(rt, input);
            DisplayLoss.Watch(
                what => rt.Log.Warning(what + $"; saving and quitting with status {DisplayLoss.ExitStatus}"),
                what =>
                {
                    // Called from inside the window layer, which ends the process right after: quit from here.
                    rt.Log.Warning(what + $"; saving and quitting with status {DisplayLoss.ExitStatus}");
                    host.Quit();
                    rt.Log.Close();
                    _stdout.Flush();
                });
            if (!TryLoadScene(host, rt, content)) return 1;
            warmUp?.WaitForStart(TimeSpan.FromSeconds(2));

            bool gameShown = false;
            int status = Guarded(rt, () =>
            {
                for (int frame = 1; ; frame++)
                {
                    window.FollowFrameRate(rt.Clock);
                    host.Step(o.TimeStep ?? window.FrameTime);
                    audio?.Update();
                    window.DrawFrame(host.Scene);
                    stats?.Write(window.LastFrame);
                    window.WatchFocus(host);
                    if (!gameShown && host.Scene?.FindFirst<GameMotor>() != null)
                    {
                        gameShown = true;
                        rt.Log.Write(string.Create(CultureInfo.InvariantCulture,
                            $"The game scene's first frame was drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the program started"));
                    }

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
            host.Quit();
            if (!window.Lost) window.Placement?.Save(folder, rt.Log);
            rt.Log.Write(SoundReport.Of(audio?.Calls ?? (rt.Services.Get<IAudioOutput>() as SilentAudioOutput)?.Calls));
            return status;
        }
    }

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
