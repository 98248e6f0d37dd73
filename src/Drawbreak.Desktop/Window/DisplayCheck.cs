using System.Runtime.InteropServices;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// Whether a window can be opened. Raylib kills the process (SIGSEGV) when it opens a window
/// without a display, so the host asks this first and exits with code 2 and
/// <see cref="NoDisplayMessage"/> instead.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found; run with --headless or under a virtual screen";

    /// <summary>Null when a display is reachable, else the message to print. With only X11
    /// (<c>DISPLAY</c>), the server is actually contacted: a stale variable is no display. Windows
    /// and macOS have no such variable: a program started in a user's session has their desktop.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
            return null;
        if (string.IsNullOrEmpty(x11))
            return NoDisplayMessage;
        return CanReachX11() ? null : $"{NoDisplayMessage} (DISPLAY={x11} does not answer)";
    }

    // An X server started without -noreset (Xvfb's default) resets itself whenever its last client
    // disconnects, and refuses or drops connections while it does. Closing the probe would make
    // this process that last client just before the window opens its own connection, and GLFW
    // failing to connect then kills the process. So the first successful probe stays open for the
    // life of the process, and a probe that lands in a reset (another program's last client just
    // left) is tried again for a moment before the display counts as unreachable.
    private static readonly Lock ProbeGate = new();
    private static IntPtr probe;

    private const int ProbeAttempts = 10;
    private static readonly TimeSpan ProbeRetryDelay = TimeSpan.FromMilliseconds(200);

    private static bool CanReachX11()
    {
        lock (ProbeGate)
        {
            if (probe != IntPtr.Zero)
                return true;
            try
            {
                for (var attempt = 1; attempt <= ProbeAttempts; attempt++)
                {
                    probe = XOpenDisplay(IntPtr.Zero);
                    if (probe != IntPtr.Zero)
                        return true;
                    if (attempt < ProbeAttempts)
                        Thread.Sleep(ProbeRetryDelay);
                }
                return false;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without libX11 raylib could not open an X11 window either.
                return false;
            }
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}
