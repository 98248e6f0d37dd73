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
    /// (<c>DISPLAY</c>), the server is actually contacted: a stale variable is no display.</summary>
    public static string? Problem()
    {
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
            return null;
        if (string.IsNullOrEmpty(x11))
            return NoDisplayMessage;
        return CanReachX11() ? null : $"{NoDisplayMessage} (DISPLAY={x11} does not answer)";
    }

    private static bool CanReachX11()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 raylib could not open an X11 window either.
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
