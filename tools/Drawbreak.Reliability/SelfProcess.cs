/*
 * Launches another copy of the running program from its own directory and hands the caller a
 * started process, whose redirected output the caller must read and which it must dispose.
 */
using System.Diagnostics;

namespace Drawbreak.Reliability;

/// <summary>This program started again as a child process with other arguments, its output read
/// through pipes.</summary>
public static class SelfProcess
{
    public static Process Start(IReadOnlyList<string> args, bool redirectError)
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "drawbreak-reliability.exe" : "drawbreak-reliability");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "drawbreak-reliability.dll") } };
        // Added after the dll path when `dotnet` is the host, which takes what follows that path
        // as the program's arguments.
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = redirectError;
        // Redirected streams require the shell to be bypassed.
        info.UseShellExecute = false;
        return Process.Start(info) ?? throw new InvalidOperationException($"cannot start drawbreak-reliability {string.Join(' ', args)}");
    }
}
