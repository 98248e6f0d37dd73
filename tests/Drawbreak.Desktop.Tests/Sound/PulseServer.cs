using System.Diagnostics;

namespace Drawbreak.Desktop.Tests.Sound;

/// <summary>
/// A private PulseAudio server with one null sink, in its own runtime directory. Private rather
/// than the session's (or CI's) server so that no other test's game can play into the sink that
/// a test records. Disposing stops the server this class started and nothing else.
/// </summary>
internal sealed class PulseServer : IDisposable
{
    private readonly Process server;

    private PulseServer(string runtimeDir, Process server, string sink)
    {
        RuntimeDir = runtimeDir;
        this.server = server;
        Sink = sink;
    }

    /// <summary>XDG_RUNTIME_DIR of the server: a client given it connects here.</summary>
    public string RuntimeDir { get; }

    public string Sink { get; }

    public IDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = RuntimeDir,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(RuntimeDir, "pulse", "native"),
    };

    /// <summary>The first of the tools the tests need that is not on PATH, or null.</summary>
    public static string? MissingTool() => !OperatingSystem.IsLinux() ? "PulseAudio (Linux only)" :
        new[] { "pulseaudio", "pactl", "parecord" }.FirstOrDefault(t => !OnPath(t));

    public static PulseServer Start()
    {
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("the PulseAudio null sink is a Linux test setup");
        var runtimeDir = Path.Combine(Path.GetTempPath(), "drawbreak-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = Tool("pulseaudio", runtimeDir,
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--system=false",
            "-L", "module-null-sink sink_name=drawbreak_null", "-L", "module-native-protocol-unix");
        var process = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (process.HasExited)
                throw new InvalidOperationException($"pulseaudio exited with {process.ExitCode}: {errors.Result}");
            if (Run("pactl", runtimeDir, "list", "short", "sinks") is { ExitCode: 0 } sinks && sinks.Out.Contains("drawbreak_null", StringComparison.Ordinal))
                return new PulseServer(runtimeDir, process, "drawbreak_null");
            Thread.Sleep(100);
        }
        process.Kill();
        throw new TimeoutException("pulseaudio did not offer its null sink within 15 s");
    }

    /// <summary>Records the sink's monitor as raw 16-bit stereo at <paramref name="rate"/> Hz until the
    /// returned recording is stopped.</summary>
    public Recording Record(int rate) => new(Tool("parecord", RuntimeDir,
        "--raw", "-d", Sink + ".monitor", "--format=s16le", "--channels=2", "--rate=" + rate));

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
        try
        {
            Directory.Delete(RuntimeDir, recursive: true);
        }
        catch (IOException)
        {
            // A socket the server had not yet removed; the temporary folder is cleaned later.
        }
    }

    private static ProcessStartInfo Tool(string name, string runtimeDir, params string[] args)
    {
        var start = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        start.Environment.Remove("PULSE_SERVER");
        return start;
    }

    private static (int ExitCode, string Out) Run(string name, string runtimeDir, params string[] args)
    {
        using var p = Process.Start(Tool(name, runtimeDir, args))!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
