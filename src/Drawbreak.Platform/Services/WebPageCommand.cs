using System.Diagnostics;

namespace Drawbreak.Platform.Services;

/// <summary>The process that opens an accepted address with the desktop's opener: the program
/// and the address as its one argument, never through a shell, so nothing in the address is
/// ever read as a command.</summary>
public static class WebPageCommand
{
    public const string Opener = "xdg-open";

    /// <summary>Start information for <paramref name="address"/>; throws when the policy refuses it.</summary>
    public static ProcessStartInfo For(Uri address)
    {
        if (WebAddressPolicy.Refusal(address) is { } reason)
            throw new ArgumentException(reason, nameof(address));
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
