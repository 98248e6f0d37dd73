using System.Runtime.CompilerServices;

namespace Drawbreak.Platform.Diagnostics;

/// <summary>
/// The game's log. Ordinary (<see cref="Info"/>) and error (<see cref="Error"/>) lines go to the
/// console (errors to the error writer), the log file and the trace as
/// <c>{"kind":"log","level":"info"|"error","text":…}</c>. Diagnostic lines, which game code
/// may write every frame or every physics step, always go to the trace (level <c>debug</c>) but
/// reach the console and the log file only when verbose, so they flood neither.
/// </summary>
/// <remarks>Nothing here throws into game code because a console or file went away. Control
/// characters other than line breaks and tabs reach the console and the file escaped
/// (<see cref="OutsideText"/>); the trace keeps the text as it was, escaped by JSON.</remarks>
public sealed partial class GameLog
{
    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private readonly TextWriter? _consoleErrors;
    private readonly LogFile? _file;

    public GameLog(Trace trace, TextWriter? console, TextWriter? consoleErrors, LogFile? file, bool verbose)
    {
        ArgumentNullException.ThrowIfNull(trace);
        Trace = trace;
        _console = console;
        _consoleErrors = consoleErrors;
        _file = file;
        Verbose = verbose;
    }

    /// <summary>The trace this log writes to; other parts write their own kinds through it.</summary>
    public Trace Trace { get; }

    /// <summary>True when diagnostic lines also reach the console and the log file.</summary>
    public bool Verbose { get; }

    /// <summary>A log that writes only to <paramref name="trace"/> (or nowhere), for tests and tools.</summary>
    public static GameLog Silent(Trace? trace = null) => new(trace ?? Trace.Disabled, null, null, null, verbose: false);

    public void Info(string text) => Emit("info", "INFO ", text, _console, toConsoleAndFile: true);

    /// <summary>An error line: say what went wrong and what the user can do about it.</summary>
    public void Error(string text) => Emit("error", "ERROR", text, _consoleErrors, toConsoleAndFile: true);

    /// <summary>An error line for a caught exception: <paramref name="text"/> goes where every
    /// error goes; the stack trace, with source paths relative to the source root, goes only to
    /// the log file and only when verbose, since it means nothing to a player and names the
    /// machine the game was built on.</summary>
    public void Error(string text, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Error(text);
        if (Verbose && _file is not null && exception.StackTrace is { } stack)
        {
            lock (_gate)
            {
                _file.Write("DEBUG", "stack trace:\n" + RelativeSourcePaths(stack));
            }
        }
    }

    /// <summary>"   at X.Y() in /home/build/drawbreak/src/Game/X.cs:line 3" as "… in src/Game/X.cs:line 3".</summary>
    public static string RelativeSourcePaths(string stackTrace)
    {
        ArgumentNullException.ThrowIfNull(stackTrace);
        return SourceRoot().Replace(stackTrace, " in ");
    }

    [System.Text.RegularExpressions.GeneratedRegex(@" in (?:[A-Za-z]:)?[^:\r\n]*?[/\\](?=(?:src|tests|bench|tools)[/\\])")]
    private static partial System.Text.RegularExpressions.Regex SourceRoot();

    public void Diagnostic(string text) => Emit("debug", "DEBUG", text, _console, toConsoleAndFile: Verbose);

    /// <summary>A diagnostic line whose text is formatted only when <see cref="WantsDiagnostics"/>.</summary>
    public void Diagnostic([InterpolatedStringHandlerArgument("")] ref DiagnosticText text)
    {
        if (WantsDiagnostics)
            Diagnostic(text.ToStringAndClear());
    }

    /// <summary>True when a diagnostic line would be written anywhere (the trace, or with
    /// <see cref="Verbose"/> the console and the log file).</summary>
    public bool WantsDiagnostics => Verbose || Trace.Enabled;

    private void Emit(string level, string filePrefix, string text, TextWriter? console, bool toConsoleAndFile)
    {
        ArgumentNullException.ThrowIfNull(text);
        Trace.Write("log", ("level", level), ("text", text));
        if (level == "error")
        {
            // An error may be the last thing the game says: it reaches the disk at once.
            Trace.Flush();
        }

        if (!toConsoleAndFile)
        {
            return;
        }

        // A terminal acts on control characters; outside text in a line must not steer it.
        text = OutsideText.ForLog(text);
        lock (_gate)
        {
            if (console is not null)
            {
                try
                {
                    console.WriteLine(level == "info" ? text : level + ": " + text);
                }
                catch (IOException)
                {
                    // A closed terminal or pipe; the file and trace still get the line.
                }
            }

            _file?.Write(filePrefix, text);
        }
    }
}
