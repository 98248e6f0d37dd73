using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The real executable playing in a window on the current display, as a child process, driven
/// with xdotool. <see cref="Dispose"/> kills it if it is still running.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private GameWindow(Process process, string traceFile)
    {
        this.process = process;
        TraceFile = traceFile;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public string TraceFile { get; }

    /// <summary>The X window id, once <see cref="WaitUntilPlaying"/> has found it.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>The window's client size, once <see cref="WaitUntilPlaying"/> has found it.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Starts <c>drawbreak --trace TRACE</c> plus <paramref name="args"/> (window mode).</summary>
    public static GameWindow Start(string traceFile, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "drawbreak.dll"));
        start.ArgumentList.Add("--trace");
        start.ArgumentList.Add(traceFile);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        Launch.Drawbreak.ShareRenderedSounds(start);
        return new GameWindow(Process.Start(start)!, traceFile);
    }

    /// <summary>Waits until the game's own window exists and its first scene is loaded (the window
    /// has its final place on the screen then), and reads the window's id and size.</summary>
    public void WaitUntilPlaying()
    {
        string found;
        try
        {
            found = Xdotool.Run(StartTimeout, "search", "--sync", "--all", "--pid", process.Id.ToString(CultureInfo.InvariantCulture),
                "--name", "^Drawbreak$");
        }
        catch (TimeoutException) when (process.HasExited)
        {
            throw new InvalidOperationException($"the game ended without a window (exit {process.ExitCode}): {stdout.Result}{stderr.Result}");
        }
        WindowId = found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        var clock = Stopwatch.StartNew();
        while (!TraceLines().Any(l => (string?)l["kind"] == "scene"))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the game ended before its first scene (exit {process.ExitCode}): {stdout.Result}{stderr.Result}");
            if (clock.Elapsed > StartTimeout)
                throw new TimeoutException("the game did not load its first scene");
            Thread.Sleep(50);
        }
        var geometry = Xdotool.Run("getwindowgeometry", "--shell", WindowId)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => p[1]);
        Size = new Vector2(float.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture), float.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture));
        Xdotool.Run("windowraise", WindowId);
    }

    /// <summary>Presses the left button at <paramref name="at"/> (window pixels), holds it for
    /// <paramref name="hold"/> and releases it there. The game samples the button once a frame,
    /// so the hold must span a few frames for both edges to be seen.</summary>
    public void Click(Vector2 at, TimeSpan hold)
    {
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture);
        var seconds = hold.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        Xdotool.Run("mousemove", "--window", WindowId, x, y, "sleep", seconds, "mousedown", "1", "sleep", seconds, "mouseup", "1", "sleep", seconds);
    }

    /// <summary>Presses at the first of <paramref name="points"/> (window pixels), moves through
    /// the others with <paramref name="step"/> between moves, and releases at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> points, TimeSpan step)
    {
        var seconds = step.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", "--window", WindowId, X(points[0]), Y(points[0]), "sleep", seconds, "mousedown", "1", "sleep", seconds };
        foreach (var p in points.Skip(1))
            args.AddRange(["mousemove", "--window", WindowId, X(p), Y(p), "sleep", seconds]);
        args.AddRange(["mouseup", "1", "sleep", seconds]);
        Xdotool.Run(TimeSpan.FromSeconds(30), [.. args]);
    }

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);

    private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Presses and releases each key (xdotool names: Escape, Return, F1, r …) on the
    /// focused window, with <paramref name="gap"/> after each so the game sees them on separate frames.</summary>
    /// <summary>Waits for the title screen over the first level and plays on with Enter, as a
    /// player does; returns once the title is down.</summary>
    public void PassTitle()
    {
        WaitForTrace(l => (string?)l["kind"] == "title" && (string?)l["event"] == "shown", "the title screen");
        Keys(TimeSpan.FromMilliseconds(150), "Return");
        WaitForTrace(l => (string?)l["kind"] == "title" && (string?)l["event"] == "play", "play from the title");
    }

    public void Keys(TimeSpan gap, params string[] keys)
    {
        var seconds = gap.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        var args = new List<string> { "windowfocus", "--sync", WindowId };
        foreach (var key in keys)
            args.AddRange(["key", key, "sleep", seconds]);
        Xdotool.Run(TimeSpan.FromSeconds(30), [.. args]);
    }

    /// <summary>Sends a signal to the game's process (TERM, KILL, …), as a desktop or a shell would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits until the trace has a line that <paramref name="seen"/> accepts; throws after a minute.</summary>
    public JsonNode WaitForTrace(Func<JsonNode, bool> seen, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (TraceLines().FirstOrDefault(seen) is { } line)
                return line;
            if (process.HasExited)
                throw new InvalidOperationException($"the game ended before {what} (exit {process.ExitCode}): {stdout.Result}{stderr.Result}");
            if (clock.Elapsed > StartTimeout)
                throw new TimeoutException($"the window never showed {what}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Asks the window to close, as its close button would.</summary>
    public void RequestClose() => X11Close.Request(Convert.ToUInt64(WindowId, CultureInfo.InvariantCulture));

    /// <summary>Waits for the process to end; kills it and throws after <paramref name="timeout"/>.</summary>
    public (int ExitCode, string Out, string Err) WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The trace written so far (the game flushes every line).</summary>
    public IReadOnlyList<JsonNode> TraceLines()
    {
        if (!File.Exists(TraceFile))
            return [];
        using var stream = new FileStream(TraceFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n');
        // The last piece is empty, or a line still being written: only ended lines are whole.
        return [.. lines.SkipLast(1).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!)];
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
