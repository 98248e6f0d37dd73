using System.ComponentModel;
using System.Diagnostics;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>Runs <c>xdotool</c> on the current display: the pointer as a user moves it, seen by the
/// game exactly as real input.</summary>
internal static class Xdotool
{
    /// <summary>Runs one xdotool command line and returns its output. Throws when xdotool is not
    /// installed, fails, or has not finished within <paramref name="timeout"/>.</summary>
    public static string Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (Win32Exception ex)
        {
            throw new InvalidOperationException($"xdotool could not be started ({ex.Message}); install it: apt-get install xdotool", ex);
        }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
            }
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {stderr.Result}");
            return stdout.Result;
        }
    }

    public static string Run(params string[] args) => Run(TimeSpan.FromSeconds(10), args);
}
