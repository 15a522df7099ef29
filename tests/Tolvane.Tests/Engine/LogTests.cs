/*
 * Checks what the log keeps in memory and what it hands to its sinks: file contents while the game
 * still runs, filtering by level, the bounded store of recent lines, and writes that allocate
 * nothing. The lines kept in memory serve as the reference, and sink output is compared with them
 * after their tags are stripped or turned into ANSI colours. TestGame is needed only for the file
 * case; the others build a Log directly.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

// One case weighs what the log allocates: run alone, with the other such cases.
[Collection(Tolvane.Tests.Support.AllocationCollection.Name)]
public sealed class LogTests
{
    [Fact]
    public void The_log_file_holds_every_line_of_the_frames_run_so_far_while_it_is_still_open()
    {
        using var g = new TestGame(seed: 1, debugKeys: true, startPlaying: false);
        var path = Path.Combine(g.Folder, "run.log");
        var log = g.Runtime.Log;
        // Lines logged before the sink is attached never reach the file, so the comparison starts
        // from this index.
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
            // Text that ends in a newline splits into one extra empty piece, which the range
            // drops. The check on the ending below proves that the dropped piece was not half a
            // line.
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
        // The exception is really thrown because one that is only constructed has no stack trace,
        // and the trace is part of what is checked.
        try { throw new InvalidOperationException("broken"); }
        catch (InvalidOperationException e) { log.Exception(e, "Cube.Update"); }

        var seriousLines = serious.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Skips the one ordinary line. The match also shows that the log keeps each line of a
        // trace as an entry of its own.
        Assert.Equal(log.Lines.Skip(1).Select(Log.StripTags), seriousLines);
        Assert.StartsWith("Exception in Cube.Update: InvalidOperationException: broken", seriousLines[1]);
        // The warning and the exception's heading make two lines, so anything beyond that is the
        // trace.
        Assert.True(seriousLines.Length > 2, "the exception's trace goes with it");
        Assert.StartsWith("GameMotor.SetState: PLAYING", all.ToString());
    }

    [Theory]
    [InlineData(5, 3)]      // never full
    [InlineData(5, 5)]      // just full
    [InlineData(5, 23)]     // round the ring several times
    [InlineData(1000, 2500)] // grown by doubling, then full
    public void The_kept_lines_are_the_newest_in_order_and_the_older_ones_are_counted_as_dropped(int keep, int written)
    {
        var log = new Log { MaxKeptLines = keep };
        for (int i = 0; i < written; i++) log.Write("line " + i);

        int kept = Math.Min(keep, written);
        // For keep 5 and written 23, kept is 5, the lines run from 18 to 22 and 18 count as
        // dropped. For 5 and 3, all three stay and none is dropped.
        Assert.Equal(Enumerable.Range(written - kept, kept).Select(i => "line " + i), log.Lines);
        Assert.Equal("line " + (written - 1), log.Lines[^1]);
        Assert.Equal(written - kept, log.DroppedLines);
        // One past the newest line must throw even if the limit is not reached: with keep 5 and 3
        // written, index 3 is below the limit but holds no line.
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Lines[kept]);
    }

    [Fact]
    public void Keeping_fewer_lines_drops_the_oldest_and_a_cleared_log_starts_again()
    {
        var log = new Log();
        for (int i = 0; i < 300; i++) log.Write("line " + i);

        // Lowering the limit trims a log that is already filled at once, without waiting for
        // another write: 300 lines less 10 leaves 290 dropped.
        log.MaxKeptLines = 10;
        Assert.Equal(Enumerable.Range(290, 10).Select(i => "line " + i), log.Lines);
        Assert.Equal(290, log.DroppedLines);

        log.Clear();
        log.Write("again");
        Assert.Equal(new[] { "again" }, log.Lines);
        Assert.Equal(0, log.DroppedLines);
    }

    /// <summary>Takes lines through the interface's own path for a text and a number.</summary>
    sealed class PlainSink : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(string richLine) => Lines.Add(richLine);
        public void Flush() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_line_of_a_text_and_a_number_reads_back_and_reaches_every_sink_as_the_joined_line_and_allocates_nothing()
    {
        // Four lines are written below, so the limit is reached but nothing is dropped.
        var log = new Log { MaxKeptLines = 4 };
        var plain = new StringWriter();
        var colours = new StringWriter();
        var own = new PlainSink();
        log.AddSink(new TextLogSink(plain, colours: false));
        log.AddSink(new TextLogSink(colours, colours: true));
        log.AddSink(own);

        log.Write("qwerty ", 1234);
        log.Write("before");
        log.Write("qwerty ", -7);
        log.Write("<color='red'>hits</color> ", 0);   // tags: the sinks' string path

        string[] expected = { "qwerty 1234", "before", "qwerty -7", "<color='red'>hits</color> 0" };
        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected, own.Lines);
        Assert.Equal(expected.Select(Log.StripTags), plain.ToString().Split(Environment.NewLine)[..^1]);
        Assert.Equal(expected.Select(Log.ToAnsi), colours.ToString().Split(Environment.NewLine)[..^1]);

        // A full ring and writers that keep nothing: a hit line a frame costs no memory, on the terminal or in a file.
        var quiet = new Log { MaxKeptLines = 100 };
        quiet.AddSink(new TextLogSink(new StreamWriter(Stream.Null), colours: true));
        quiet.AddSink(new TextLogSink(new StreamWriter(Stream.Null), colours: false));
        // Warms up before measuring: 200 writes go round the 100-line ring twice, and the numbers
        // have already reached three digits, the most the measured loop writes.
        for (int i = 0; i < 200; i++) quiet.Write("qwerty ", i);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) quiet.Write("qwerty ", i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("qwerty 999", quiet.Lines[^1]);
    }
}
