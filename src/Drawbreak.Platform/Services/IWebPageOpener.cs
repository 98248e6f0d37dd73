namespace Drawbreak.Platform.Services;

/// <summary>Opens a web page outside the game (the privacy policy, say).</summary>
public interface IWebPageOpener
{
    /// <summary>Opens <paramref name="address"/> when <see cref="WebAddressPolicy"/> accepts it; otherwise
    /// writes an error line and returns false. Returns whether the page was handed on.</summary>
    bool Open(Uri address);
}
