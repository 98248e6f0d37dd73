using System.Diagnostics;

namespace Drawbreak.Platform.Tests.Storage;

/// <summary>Files that are not what a reader expects, made with the system's own tools.</summary>
internal static class HostileFiles
{
    /// <summary>A named pipe with no writer: opening it for reading the usual way never returns.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0)
            throw new InvalidOperationException($"mkfifo {path} failed");
    }

    public static bool IsFifo(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { UseShellExecute = false, RedirectStandardOutput = true })!;
        var type = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return type == "fifo";
    }
}
