/*
 * Runs a Drawbreak build under dotnet as a child process and lets a test follow it through its
 * console output. StartBuild launches it and has background readers put both output streams into
 * one queue; WaitFor polls that queue, and Window looks up the X window by process id and title.
 * Disposing the object kills a process that is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The editor run as a child process: its console lines, its window, its end.</summary>
internal sealed class EditorProcess : IDisposable
{
    private readonly ConcurrentQueue<string> lines = new();

    private EditorProcess(Process process) => Process = process;

    public Process Process { get; }

    public IEnumerable<string> Lines => lines;

    public static EditorProcess Start(string stateHome, params string[] args) =>
        StartBuild(AppContext.BaseDirectory, stateHome, args);

    /// <summary>The editor of the build in <paramref name="buildDir"/>, its state (recovery
    /// files, backups) under <paramref name="stateHome"/>.</summary>
    public static EditorProcess StartBuild(string buildDir, string stateHome, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(buildDir, "drawbreak.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = stateHome;
        var editor = new EditorProcess(Process.Start(start)!);
        editor.Process.OutputDataReceived += (_, e) => { if (e.Data is { } l) editor.lines.Enqueue(l); };
        // Error lines get an "err: " prefix, so tests can tell the streams apart in the shared
        // queue. The null that marks a stream's end is not queued.
        editor.Process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) editor.lines.Enqueue("err: " + l); };
        editor.Process.BeginOutputReadLine();
        editor.Process.BeginErrorReadLine();
        return editor;
    }

    public string Window() => Xdotool.Run(TimeSpan.FromSeconds(60), "search", "--sync", "--all", "--pid", Process.Id.ToString(CultureInfo.InvariantCulture),
        "--name", "^Drawbreak Editor$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();

    public void WaitFor(Func<string, bool> line, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!lines.Any(line))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60) || Process.HasExited && !lines.Any(line))
            {
                // A process that has exited may still have output on its way through the readers,
                // so the queue gets 200 ms and a last look before the wait fails.
                Thread.Sleep(200);
                if (lines.Any(line))
                    return;
                throw new TimeoutException($"waited in vain for {what}; the editor said:\n{string.Join("\n", lines)}");
            }
            Thread.Sleep(50);
        }
    }

    public int WaitForExit()
    {
        Assert.True(Process.WaitForExit(30_000), "the editor did not end");
        // The overload with a timeout can return before redirected output is fully handled; this
        // one waits for both streams to end, so Lines is complete afterwards.
        Process.WaitForExit();
        return Process.ExitCode;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
            Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
