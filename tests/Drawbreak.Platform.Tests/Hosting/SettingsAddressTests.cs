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

    [Theory]
    [InlineData("https://user:pw@example.com:8443/c.json?key=SECRET#x", "https://example.com:8443/c.json")]
    [InlineData("ftp://example.com/a?key=SECRET", "ftp://example.com/a")]
    [InlineData("nota url user:pw@host?key=SECRET", "…@host…")]
    [InlineData("https://user:pa#ss@example.com/c.json", "https://example.com/c.json")]
    [InlineData("https://user:pa?ss@example.com/c.json", "https://example.com/c.json")]
    [InlineData("https://user:p/a@ss@example.com/c.json", "https://example.com/c.json")]
    [InlineData("gopher://user:pa#ss@ex ample/c", "gopher://…@ex ample/c")]
    public void An_address_is_shown_without_user_information_or_query(string address, string shown)
    {
        Assert.Equal(shown, Settings.DescribeAddress(address));
        Assert.DoesNotContain("pw", shown);
        Assert.DoesNotContain("ss", shown);
    }

    /// <summary>A secret's length or format error names its path, never its text.</summary>
    [Theory]
    [InlineData("{\"ads\": {\"mediation\": {\"sdkKey\": \"SECRETKEY-LONG\"}}}", "$.ads.mediation.sdkKey")]
    [InlineData("{\"remoteConfigUrl\": \"https://player:SECRETKEY-LONG@example.com/c.json\"}", "$.remoteConfigUrl")]
    [InlineData("{\"remoteConfigUrl\": \"ftp://player:SECRETKEY#x@example.com/c.json\"}", "$.remoteConfigUrl")]
    [InlineData("{\"remoteConfigUrl\": \"ftp://player:SECRETKEY?x@example.com/c.json\"}", "$.remoteConfigUrl")]
    [InlineData("{\"ads\": {\"mediation\": {\"sdkKey\": 12345}}}", "$.ads.mediation.sdkKey")]
    public void A_secret_is_never_quoted_in_its_error(string settings, string path)
    {
        var json = settings.Replace("SECRETKEY-LONG", "SECRETKEY-" + new string('x', 20_000));
        var error = Assert.Throws<JsonFileException>(() => Settings.Parse(json, "settings.json"));

        Assert.Contains(path, error.Message);
        Assert.DoesNotContain("SECRETKEY", error.Message);
        Assert.DoesNotContain("12345", error.Message);
        Assert.DoesNotContain("player", error.Message);
    }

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
