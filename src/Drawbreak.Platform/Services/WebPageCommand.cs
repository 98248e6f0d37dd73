using System.Diagnostics;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Platform.Services;

/// <summary>The process that opens an accepted address with the desktop's opener: the program
/// and the address as its last argument, never through a shell, so nothing in the address is
/// ever read as a command. Each system has its own opener: <c>xdg-open</c> on Linux,
/// <c>open</c> on macOS, the URL protocol handler of <c>rundll32</c> on Windows.</summary>
public static class WebPageCommand
{
    /// <summary>The opener program on <paramref name="system"/>.</summary>
    public static string OpenerOn(HostSystem system) => system switch
    {
        HostSystem.Windows => "rundll32.exe",
        HostSystem.MacOS => "/usr/bin/open",
        _ => "xdg-open",
    };

    /// <summary>The opener program on the system the game runs on.</summary>
    public static string Opener => OpenerOn(UserDirectories.CurrentSystem);

    /// <summary>Start information for <paramref name="address"/> on <paramref name="system"/>
    /// (default: the running one); throws when the policy refuses the address.</summary>
    public static ProcessStartInfo For(Uri address, HostSystem? system = null)
    {
        if (WebAddressPolicy.Refusal(address) is { } reason)
            throw new ArgumentException(reason, nameof(address));
        var on = system ?? UserDirectories.CurrentSystem;
        var info = new ProcessStartInfo(OpenerOn(on))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        if (on == HostSystem.Windows)
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
