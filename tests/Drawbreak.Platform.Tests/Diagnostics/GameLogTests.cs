/*
 * Checks how GameLog spreads one call over its outputs: a console writer, an error writer, an
 * optional LogFile and a Trace. The tests pass in string writers and a temp folder, log a few
 * lines, then compare the text that arrived at each end. A fixed wall clock stamps the file lines
 * and a manual clock gives the trace its frame and time, so whole lines can be compared exactly.
 */
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Diagnostics;

public class GameLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_reach_console_file_and_trace_and_diagnostics_only_the_trace_unless_verbose(bool verbose)
    {
        using var temp = new TempDirectory();
        var traceOut = new StringWriter();
        var console = new StringWriter();
        var errors = new StringWriter();
        // The two sinks take their times from different clocks: the file from the wall clock, the
        // trace from the game clock's frame and seconds.
        using var file = new LogFile(temp.File("drawbreak.log"), clock: new FixedWallClock());
        using var trace = new Trace(traceOut, new ManualClock { Frame = 9, Time = 0.15 });
        var log = new GameLog(trace, console, errors, file, verbose);

        log.Info("StartEvent:Quarrytop:Level 1");
        log.Error("cannot save the game state");
        log.Diagnostic("ray hit Wall");

        // The trace gets the debug line even when verbose is false, so this expected text is the
        // same for both rows.
        Assert.Equal(
            "{\"frame\":9,\"time\":0.15,\"kind\":\"log\",\"level\":\"info\",\"text\":\"StartEvent:Quarrytop:Level 1\"}\n" +
            "{\"frame\":9,\"time\":0.15,\"kind\":\"log\",\"level\":\"error\",\"text\":\"cannot save the game state\"}\n" +
            "{\"frame\":9,\"time\":0.15,\"kind\":\"log\",\"level\":\"debug\",\"text\":\"ray hit Wall\"}\n",
            traceOut.ToString());
        Assert.Equal("error: cannot save the game state\n", errors.ToString());
        var expectedConsole = "StartEvent:Quarrytop:Level 1\n" + (verbose ? "debug: ray hit Wall\n" : "");
        Assert.Equal(expectedConsole, console.ToString());
        const string at = FixedWallClock.Stamp;
        // The file pads the level to five characters ("INFO ") before the separating space, so
        // messages line up.
        var expectedFile = $"{at}INFO  StartEvent:Quarrytop:Level 1\n{at}ERROR cannot save the game state\n" + (verbose ? $"{at}DEBUG ray hit Wall\n" : "");
        // Closed before the file is read; the using closes it again at the end, so a second
        // Dispose has to be harmless.
        file.Dispose();
        Assert.Equal(expectedFile, File.ReadAllText(temp.File("drawbreak.log")));
    }

    [Fact]
    public void A_closed_console_does_not_reach_the_game()
    {
        var traceOut = new StringWriter();
        using var trace = new Trace(traceOut, new ManualClock());
        // Verbose makes Diagnostic try the console too, so each of the three calls below runs into
        // a throwing writer.
        var log = new GameLog(trace, new ClosedWriter(), new ClosedWriter(), null, verbose: true);

        log.Info("a");
        log.Error("b");
        log.Diagnostic("c");

        Assert.Equal(3, traceOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// Fails only in the string overload of WriteLine, so it stands for a closed console as long as
    /// GameLog writes through that overload.
    /// </summary>
    private sealed class ClosedWriter : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }

    [Fact]
    public void Control_characters_from_outside_reach_the_console_and_file_escaped_and_line_breaks_stay()
    {
        using var temp = new TempDirectory();
        var console = new StringWriter();
        using var file = new LogFile(temp.File("drawbreak.log"), clock: new FixedWallClock());
        var traceOut = new StringWriter();
        using var trace = new Trace(traceOut, new ManualClock());
        var log = new GameLog(trace, console, console, file, verbose: false);

        log.Error("the server answered 500 Bad\u001b[2J\u0007Gateway\nsecond line");
        trace.Flush();

        Assert.Equal("error: the server answered 500 Bad\\x1B[2J\\x07Gateway\nsecond line\n", console.ToString().ReplaceLineEndings("\n"));
        var written = File.ReadAllText(temp.File("drawbreak.log"));
        Assert.DoesNotContain('\u001b', written);
        Assert.Contains("Bad\\x1B[2J", written);
        Assert.Contains("\\u001B[2J", traceOut.ToString(), StringComparison.OrdinalIgnoreCase);
    }
}
