namespace Drawbreak.Platform.Services;

/// <summary>The only web addresses the game hands to the desktop: absolute <c>https</c> addresses
/// with a host and no user name or password in them.</summary>
public static class WebAddressPolicy
{
    /// <summary>Null when <paramref name="address"/> may be opened, else why not.</summary>
    public static string? Refusal(Uri? address)
    {
        if (address is null)
            return "no address given";
        if (!address.IsAbsoluteUri)
            return $"'{address}' is not an absolute address; build it as https://host/path";
        if (address.Scheme != Uri.UriSchemeHttps)
            return $"'{address}' uses '{address.Scheme}'; only https addresses are opened";
        if (string.IsNullOrEmpty(address.Host))
            return $"'{address}' has no host";
        if (!string.IsNullOrEmpty(address.UserInfo))
            return $"'{address.Host}' address carries a user name or password; those are never opened";
        return null;
    }
}
