/*
 * Checks three rules of Settings: which host names are accepted for the privacy page, how an
 * address is shown without its private parts, and when a missing file counts as an error. The host
 * test runs the same text through PrivacyPolicyPage and Parse, so that the two cannot disagree
 * about what is valid.
 */
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Hosting;

public class SettingsAddressTests
{
    /// <summary>
    /// The value must be a bare host: a path, port or user name is refused. An IPv6 address needs
    /// its brackets and may not carry a zone such as "%eth0".
    /// </summary>
    [Theory]
    [InlineData("example.com", "https://example.com/policy.php")]
    [InlineData("127.0.0.1", "https://127.0.0.1/policy.php")]
    [InlineData("[::1]", "https://[::1]/policy.php")]
    [InlineData("::1", null)]
    [InlineData("fe80::1%eth0", null)]
    [InlineData("[fe80::1%eth0]", null)]
    [InlineData("example.com/path", null)]
    [InlineData("user@example.com", null)]
    [InlineData("example.com:8080", null)]
    [InlineData(" ", null)]
    public void The_privacy_host_is_accepted_exactly_when_a_page_can_be_built_on_it(string host, string? page)
    {
        Assert.Equal(page, Settings.PrivacyPolicyPage(host)?.AbsoluteUri);
        var json = $"{{\"privacyPolicyHost\": \"{host}\"}}";
        // A blank host yields no page, but it meets neither branch, so the test makes no claim
        // about how Parse treats it.
        if (page is null && host.Trim().Length > 0)
            Assert.Throws<JsonFileException>(() => Settings.Parse(json, "settings.json"));
        else if (page is not null)
            Assert.Equal(host, Settings.Parse(json, "settings.json").PrivacyPolicyHost);
    }

    /// <summary>
    /// User name, password, query and fragment are dropped, while the port stays. Text that is no
    /// valid address is reduced to its host between ellipses, so the key does not show there
    /// either.
    /// </summary>
    [Theory]
    [InlineData("https://user:pw@example.com:8443/c.json?key=SECRET#x", "https://example.com:8443/c.json")]
    [InlineData("ftp://example.com/a?key=SECRET", "ftp://example.com/a")]
    [InlineData("nota url user:pw@host?key=SECRET", "…@host…")]
    public void An_address_is_shown_without_user_information_or_query(string address, string shown) =>
        Assert.Equal(shown, Settings.DescribeAddress(address));

    [Fact]
    public void A_required_file_that_is_missing_is_an_error()
    {
        using var temp = new TempDirectory();
        var path = temp.File("settings.json");

        var error = Assert.Throws<JsonFileException>(() => Settings.Load(path, required: true));

        Assert.Equal("there is no such file", error.Reason);
        // Without required, the same missing file gives settings with no host instead of an
        // exception.
        Assert.Null(Settings.Load(path).PrivacyPolicyHost);
    }
}
