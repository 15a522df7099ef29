/*
 * Pins how CommandLine.Parse turns arguments into GameOptions, and how the message for each
 * mistake begins. Command lines that must be accepted go through Options, which unwraps the
 * result; those that must be refused call Parse directly and have to come back with an error and
 * no options. Whole GameOptions are compared by value, so an option that sets a field it should
 * not also fails.
 */
using Tolvane.Desktop;

namespace Tolvane.Tests.Desktop;

public class CommandLineTests
{
    static GameOptions Options(params string[] args)
    {
        var r = CommandLine.Parse(args);
        // The parser's own error is the failure message, so an unexpected refusal shows its reason
        // before Options is touched.
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void No_options_means_a_windowed_run_with_every_default()
    {
        var o = Options();
        Assert.Equal(new GameOptions(), o);
        Assert.Equal(1f / 60f, o.HeadlessTimeStep);
    }

    [Fact]
    public void Every_option_reaches_its_field()
    {
        // The five paths all differ, so two options swapped would break the comparison. The -4
        // shows that a value may begin with a dash.
        var o = Options("--data-dir", "d", "--seed", "-4", "--frames", "30", "--screenshot", "s.png", "--headless",
            "--time-step", "0.02", "--input-script", "i.txt", "--log", "l.txt", "--content", "c", "--debug-keys", "--msaa", "--verbose");
        Assert.Equal(new GameOptions
        {
            DataDir = "d", Seed = -4, Frames = 30, ScreenshotPath = "s.png", Headless = true, TimeStep = 0.02f,
            InputScriptPath = "i.txt", LogPath = "l.txt", ContentDir = "c", DebugKeys = true, Msaa = true, Verbose = true,
        }, o);
        Assert.Equal(0.02f, o.HeadlessTimeStep);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign_and_the_last_repeat_wins()
    {
        // Only the first equals sign splits, so --log=a=b.txt gives a=b.txt. The two ways of
        // writing a value count as one option: --seed=7 and then --seed 9 leaves 9.
        var o = Options("--seed=7", "--frames=2", "--log=a=b.txt", "--seed", "9");
        Assert.Equal(9, o.Seed);
        Assert.Equal(2, o.Frames);
        Assert.Equal("a=b.txt", o.LogPath);
    }

    /// <summary>
    /// Each row holds the expected start of the message, then the arguments. An option name after
    /// --seed or --input-script is not swallowed as its value: the message is the one for a missing
    /// value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--seed needs a whole number", "--seed")]
    [InlineData("--seed needs a whole number", "--seed", "--headless")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not '1.5'", "--seed", "1.5")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--frames needs a whole number of frames from 1 to 2147483647, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of frames from 1 to 2147483647, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a whole number of frames from 1 to 2147483647, not 'ten'", "--frames", "ten")]
    [InlineData("--time-step needs a number of seconds above 0 and at most 1, not '0'", "--time-step", "0")]
    [InlineData("--time-step needs a number of seconds above 0 and at most 1, not '-0.1'", "--time-step", "-0.1")]
    [InlineData("--time-step needs a number of seconds above 0 and at most 1, not 'NaN'", "--time-step", "NaN")]
    [InlineData("--time-step needs a number of seconds above 0 and at most 1, not '2'", "--time-step", "2")]
    [InlineData("--time-step needs a number of seconds", "--headless", "--time-step")]
    [InlineData("--log needs a path", "--log")]
    [InlineData("--data-dir needs a path, not an empty text", "--data-dir", " ")]
    [InlineData("--input-script needs a path", "--input-script", "--frames", "3")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--verbose takes no value", "--verbose=1")]
    public void Mistakes_are_named(string expected, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        // Only the beginning is compared, so rows without a quoted value accept whatever the
        // message goes on to say.
        Assert.StartsWith(expected, r.Error);
    }

    [Fact]
    public void Help_is_an_option_like_the_others_and_lists_them_all()
    {
        Assert.True(Options("--frames", "3", "--help").Help);
        Assert.True(Options("-h").Help);
        // This list is kept by hand: a new option is checked against the usage text only once it
        // is added here.
        foreach (var name in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--headless", "--time-step", "--input-script", "--log", "--content", "--debug-keys", "--msaa", "--verbose", "--help" })
            Assert.Contains(name, CommandLine.Usage);
    }
}
