using System.ComponentModel;
using System.Diagnostics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Services;
using Trace = Drawbreak.Platform.Diagnostics.Trace;

namespace Drawbreak.Desktop.Services;

/// <summary>
/// Opens accepted https addresses with the desktop's opener (<see cref="WebPageCommand.Opener"/>), started directly
/// with the address as its single argument; no shell ever reads the address. A refused address,
/// or an opener that is missing or fails to start, is an error line and returns false; the game
/// goes on either way. The opener is not waited for.
/// </summary>
public sealed class DesktopWebPageOpener(GameLog log, Trace trace, Func<ProcessStartInfo, Process?>? start = null) : IWebPageOpener
{
    private readonly Func<ProcessStartInfo, Process?> start = start ?? Process.Start;

    public bool Open(Uri address)
    {
        if (WebAddressPolicy.Refusal(address) is { } reason)
        {
            log.Error($"web page not opened: {reason}");
            return false;
        }
        var info = WebPageCommand.For(address);
        trace.Write("web", ("url", address.AbsoluteUri));
        try
        {
            using var process = start(info);
            if (process is null)
            {
                log.Error($"web page not opened: {WebPageCommand.Opener} did not start; open {address.AbsoluteUri} in a browser");
                return false;
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            log.Error($"web page not opened: cannot run {WebPageCommand.Opener} ({ex.Message}); install the desktop's opener (xdg-utils on Linux) or open {address.AbsoluteUri} in a browser");
            return false;
        }
        log.Info($"web page {address.AbsoluteUri} handed to {WebPageCommand.Opener}");
        return true;
    }
}
