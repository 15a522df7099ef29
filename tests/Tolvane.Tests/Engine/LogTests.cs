/*
 * Checks that what text sinks write agrees with the lines the Log itself holds, once formatting
 * tags are stripped. One test runs a whole game and reads its log file while it is being written;
 * the other sends a few lines to two in-memory sinks with different minimum levels.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public sealed class LogTests
{
    [Fact]
    public void The_log_file_holds_every_line_of_the_frames_run_so_far_while_it_is_still_open()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        var path = Path.Combine(g.Folder, "run.log");
        var log = g.Runtime.Log;
        // Lines logged during start-up precede the sink and cannot be in its file, so the
        // comparison skips them.
        int mark = log.Lines.Count;
        var sink = TextLogSink.ToFile(path);
        log.AddSink(sink);
        try
        {
            g.Step(10);
            g.PressKey(Key.F);    // releases every pooled object: a burst of lines
            g.Step(10);
            Assert.True(log.Lines.Count - mark > 5, "the frames logged too little to show anything");

            // Read as `tail -f` would, with the game still writing to it.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            var text = reader.ReadToEnd();
            // The text ends in a newline, so Split leaves an empty last element, which the range
            // drops.
            Assert.Equal(log.Lines.Skip(mark).Select(Log.StripTags), text.Split('\n')[..^1]);
            Assert.EndsWith("\n", text);
        }
        finally { log.Close(); }
    }

    [Fact]
    public void A_sink_from_the_warning_level_gets_warnings_and_whole_exceptions_but_no_ordinary_lines()
    {
        var log = new Log();
        var all = new StringWriter();
        var serious = new StringWriter();
        log.AddSink(new TextLogSink(all, colours: false));
        log.AddSink(new TextLogSink(serious, colours: false), LogLevel.Warning);

        log.Write("GameMotor.SetState: PLAYING");
        log.Warning("the pool has no free object");
        // Thrown for real, because an exception that is only constructed has no stack trace to
        // log.
        try { throw new InvalidOperationException("broken"); }
        catch (InvalidOperationException e) { log.Exception(e, "Cube.Update"); }

        var seriousLines = serious.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Skip(1) leaves out the ordinary first line; the warning and each line of the exception
        // must remain, in order.
        Assert.Equal(log.Lines.Skip(1).Select(Log.StripTags), seriousLines);
        Assert.StartsWith("Exception in Cube.Update: InvalidOperationException: broken", seriousLines[1]);
        Assert.True(seriousLines.Length > 2, "the exception's trace goes with it");
        Assert.StartsWith("GameMotor.SetState: PLAYING", all.ToString());
    }
}
