/*
 * Checks what GameLog does with a caught exception: the console output stays a single short line,
 * and the stack trace goes to the log file when verbose is on. A second test covers
 * RelativeSourcePaths, which shortens the source paths inside such a trace.
 */
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Diagnostics;

public class StackTraceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_caught_exception_leaves_its_stack_trace_in_the_log_file_only_when_verbose(bool verbose)
    {
        using var temp = new TempDirectory();
        var console = new StringWriter();
        var errors = new StringWriter();
        using var file = new LogFile(temp.File("drawbreak.log"));
        var log = new GameLog(Trace.Disabled, console, errors, file, verbose);
        Exception caught;
        // The exception has to be really thrown, because StackTrace is null on one that was merely
        // constructed.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException ex)
        {
            caught = ex;
        }

        log.Error("Update failed: InvalidOperationException: boom", caught);

        Assert.Equal("error: Update failed: InvalidOperationException: boom\n", errors.ToString());
        Assert.Equal("", console.ToString());
        file.Dispose();
        var text = File.ReadAllText(temp.File("drawbreak.log"));
        // This method's own name appears in the text only through its stack frame, so finding it
        // means that the trace was written.
        Assert.Equal(verbose, text.Contains(nameof(A_caught_exception_leaves_its_stack_trace_in_the_log_file_only_when_verbose), StringComparison.Ordinal));
        Assert.DoesNotContain(temp.Path, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path is cut so that it starts at the "src" or "tests" folder, with either kind of slash
    /// and the line number kept. A frame without a path comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("   at A.B() in /home/build/drawbreak/src/Drawbreak.Game/Flow/X.cs:line 3", "   at A.B() in src/Drawbreak.Game/Flow/X.cs:line 3")]
    [InlineData("   at A.B() in C:\\work\\drawbreak\\tests\\T.cs:line 9", "   at A.B() in tests\\T.cs:line 9")]
    [InlineData("   at A.B()", "   at A.B()")]
    public void Source_paths_are_shown_from_the_source_root(string line, string shown) =>
        Assert.Equal(shown, GameLog.RelativeSourcePaths(line));
}
