using Tolvane.Engine;

namespace Tolvane.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program: returns the exit status (listed in <see cref="CommandLine.Usage"/>).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        => Run(args, stdout, stderr, Environment.GetEnvironmentVariable);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?> environment)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok) return UsageError(stderr, parsed.Error!);
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"Tolvane {GameVersion.Text}");
            return 0;
        }

        if (!options.Headless && !Display.IsAvailable(environment))
        {
            stderr.WriteLine("tolvane: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set).");
            stderr.WriteLine("Run it from a desktop session, under xvfb-run, or with --headless.");
            return 1;
        }
        if (!options.Headless && Display.WhyNotOpen(environment) is string closed)
        {
            stderr.WriteLine($"tolvane: {closed}.");
            stderr.WriteLine("Check DISPLAY, or run it from a desktop session, under xvfb-run, or with --headless.");
            return 1;
        }

        // A folder where a file goes would only fail later, and say less.
        foreach (var (option, path) in new[] { ("--input-script", options.InputScriptPath), ("--log", options.LogPath), ("--stats", options.StatsPath), ("--screenshot", options.ScreenshotPath) })
            if (path != null && Directory.Exists(path)) return UsageError(stderr, $"{option}: '{path}' is a folder; it needs a file");

        List<ScriptEvent>? script = null;
        if (options.InputScriptPath != null)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.InputScriptPath), options.InputScriptPath);
            }
            catch (InputScriptException e)
            {
                return UsageError(stderr, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError(stderr, $"cannot read the input script '{options.InputScriptPath}': {e.Message}");
            }
        }

        if (options.ContentDir != null && !Directory.Exists(options.ContentDir))
            return UsageError(stderr, File.Exists(options.ContentDir)
                ? $"--content: '{options.ContentDir}' is a file; it needs the folder of content files"
                : $"--content: there is no folder '{options.ContentDir}'");

        return new GameSession(options, script, stdout, stderr).Run();
    }

    /// <summary>
    /// The one place that decides which scene a run opens on, from checked content: the entry scene, which
    /// loads the game scene by name in the background, or with <paramref name="skipIntro"/> the game scene
    /// at once. Either way the publisher's SDK is asked to initialise once (the entry scene asks it itself).
    /// </summary>
    public static Scene BuildScene(Runtime rt, GameContent content, bool skipIntro = false)
    {
        var options = new GameSceneOptions { Content = content };
        if (!skipIntro)
        {
            GameScene.Register(rt, options);
            return EntryScene.Build(rt, content.Entry);
        }
        PlatformSdks.Publisher(rt, content.Entry.fPublisherReadyDelay).Initialize();
        return GameScene.Build(rt, options);
    }

    internal static int UsageError(TextWriter stderr, string what)
    {
        stderr.WriteLine($"tolvane: {what}");
        stderr.WriteLine(CommandLine.Hint);
        return 2;
    }
}
