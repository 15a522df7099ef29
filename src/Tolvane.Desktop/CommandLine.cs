/*
 * Turns the program's arguments into a GameOptions record, or into one message that says what is
 * wrong with them. Parse walks the arguments from left to right, splits off a value joined with
 * "=", and picks a case by option name; options that need a value get it through TakeValue, which
 * may step the walk past the next argument. The first mistake ends the walk through Fail, so a
 * result from Parse holds either options or an error. Nothing here touches the disk or starts
 * anything: paths are only stored as text.
 */
using System.Globalization;

namespace Tolvane.Desktop;

/// <summary>The outcome of reading the command line: options, or what was wrong with it.</summary>
public sealed record CommandLineResult(GameOptions? Options, string? Error)
{
    /// <summary>
    /// Rests on Error alone, so a failure must carry a message; Parse and Fail keep Options null
    /// exactly when this is false.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>Reads the program's options. Values follow their option (<c>--seed 3</c> or <c>--seed=3</c>).</summary>
public static class CommandLine
{
    public const string Hint = "Try 'tolvane --help' for the list of options.";

    /// <summary>
    /// A raw string without interpolation: $XDG_DATA_HOME is printed as it stands, and the
    /// indentation of the closing quotes is cut from each line. The text is kept by hand, so a
    /// changed option, range or default in Parse has to be changed here too.
    /// </summary>
    public const string Usage =
        """
        Usage: tolvane [options]

          --data-dir DIR       where saves live (default: $XDG_DATA_HOME/tolvane or ~/.local/share/tolvane;
                               the environment variable TOLVANE_DATA_DIR also chooses it)
          --seed N             seed of the game's random numbers (repeatable runs)
          --frames N           quit after N frames (1 to 2147483647)
          --screenshot PATH    write the last frame as a PNG before quitting (not in --headless)
          --headless           the same game without a window or sound, as fast as it can run
          --time-step S        a fixed frame time in seconds (default with --headless: 1/60)
          --input-script FILE  timed input fed to the game, one event a line
          --log FILE           the whole log as plain text, each line written as it happens
          --stats FILE         what each frame cost, one CSV line a frame (F3 shows the same in the window)
          --verbose            the whole log in the terminal too (default: the start-up line, warnings and errors)
          --content DIR        the folder of authored content (default: content/ beside the program)
          --debug-keys         enable the debug keys
          --skip-intro         start in the game scene, without the entry scene and its logo
          --no-sound           no music and no sound effects (the window's game is silent)
          --msaa               4x multisampling
          --version            the version of the game
          --help               this list

        Exit status:
          0  the game ended: the window closed, --frames reached, a script's quit, Ctrl+C, SIGTERM or SIGHUP
          1  the game could not run (no display, a display that cannot be opened, no window, a screenshot
             not written, an error stopped it)
          2  a bad command line or input script (nothing was started)
          3  the content is not valid (nothing was saved or changed)
          4  the window or its display was lost under the game (progress was saved first)
          5  the game ended, but its progress could not be saved (a read-only or full disk, a folder in
             the place of prefs.json): the terminal says why
        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults of GameOptions; each option replaces the record with a changed
        // copy. A repeated option therefore overrides the earlier one: "--seed 3 --seed 5" leaves
        // 5.
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // The first "=" splits, so "--log=a=b.txt" gives the name "--log" and the value
            // "a=b.txt". An "=" at index 2 leaves no name before it, so "--=x" stays whole and
            // ends as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                // Only sets a flag and reads on, so a mistake after it still fails: "--help
                // --bogus" gives the error, not the help.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version": o = o with { Version = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--debug-keys": o = o with { DebugKeys = true }; break;
                case "--msaa": o = o with { Msaa = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--skip-intro": o = o with { SkipIntro = true }; break;
                case "--no-sound": o = o with { NoSound = true }; break;

                case "--data-dir" or "--screenshot" or "--input-script" or "--log" or "--stats" or "--content":
                {
                    if (!TakeValue(args, ref i, name, inline, "a path", out var v, out var err)) return Fail(err);
                    // Blank text is refused here, but a path with spaces around it is stored
                    // untrimmed.
                    if (v.Trim().Length == 0) return Fail($"{name} needs a path, not an empty text");
                    // The last arm stands for --content. A path option added to the case label
                    // above without an arm of its own would silently land in ContentDir.
                    o = name switch
                    {
                        "--data-dir" => o with { DataDir = v },
                        "--screenshot" => o with { ScreenshotPath = v },
                        "--input-script" => o with { InputScriptPath = v },
                        "--log" => o with { LogPath = v },
                        "--stats" => o with { StatsPath = v },
                        _ => o with { ContentDir = v },
                    };
                    break;
                }
                case "--seed":
                {
                    if (!TakeValue(args, ref i, name, inline, "a whole number", out var v, out var err)) return Fail(err);
                    // The style allows a leading sign but no spaces or separators, and a number
                    // outside the int range fails to parse instead of wrapping.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'");
                    o = o with { Seed = seed };
                    break;
                }
                case "--frames":
                {
                    if (!TakeValue(args, ref i, name, inline, "a number of frames", out var v, out var err)) return Fail(err);
                    // With no styles allowed only digits pass, so "+5" and "-5" are refused by the
                    // parse, "0" by the test after it, and 2147483648 by overflow.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail($"--frames needs a whole number of frames from 1 to {int.MaxValue}, not '{v}'");
                    o = o with { Frames = n };
                    break;
                }
                case "--time-step":
                {
                    if (!TakeValue(args, ref i, name, inline, "a number of seconds", out var v, out var err)) return Fail(err);
                    // The invariant culture reads "0.02" alike on every system and refuses "0,02".
                    // "NaN" parses and would slip through both comparisons, since each is false
                    // for it; the finite test stops it.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f || s > 1f)
                        return Fail($"--time-step needs a number of seconds above 0 and at most 1, not '{v}'");
                    o = o with { TimeStep = s };
                    break;
                }
                default:
                    // A lone "-" also lands here. The message names only the part before "=", so
                    // "--sed=3" is reported as '--sed'.
                    if (arg.StartsWith('-')) return Fail($"unknown option '{name}'");
                    return Fail($"unexpected argument '{arg}' (options start with --)");
            }

            // Flags take no value: "--headless=yes" is a mistake worth naming.
            if (inline != null && name is "--help" or "-h" or "--headless" or "--debug-keys" or "--msaa" or "--verbose")
                return Fail($"{name} takes no value");
        }
        return new CommandLineResult(o, null);
    }

    /// <summary>
    /// Gives the joined value if there is one, else takes the next argument and moves i onto it, so
    /// that the loop's own step passes over it. On failure i stays put and value is empty, never
    /// null.
    /// </summary>
    static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, string what, out string value, out string error)
    {
        error = "";
        if (inline != null)
        {
            // A joined value is taken unchecked, even empty or starting with "--": "--log=--x"
            // works where "--log --x" fails.
            value = inline;
            return true;
        }
        // A following option is not a value; a negative number is (--seed -4).
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs {what}";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Drops the options gathered so far, so a caller can't run with half a command line.
    /// </summary>
    static CommandLineResult Fail(string error) => new(null, error);
}
