using System.Text.Json;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Hosting;

public class SettingsTests
{
    [Fact]
    public void The_window_section_may_give_anti_aliasing_or_pacing_alone()
    {
        // Only pacing is given, so size and anti-aliasing must each keep their own default. Width
        // and height are different: one without the other is refused, as the case with width 540
        // alone shows below.
        var settings = Settings.Parse("""{ "window": { "pacing": false } }""", "settings.json");

        Assert.Equal(Settings.DefaultWindow, settings.Window);
        Assert.Equal(Settings.DefaultWindowMsaa, settings.WindowMsaa);
        Assert.False(settings.WindowPacing);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        using var temp = new TempDirectory();

        var settings = Settings.Load(Path.Combine(temp.Path, "config", "settings.json"));

        Assert.Null(settings.PrivacyPolicyHost);
        Assert.Null(settings.RemoteConfigUrl);
        Assert.False(settings.Offline);
        Assert.Equal(new WindowSize(540, 960), settings.Window);
        Assert.Equal(Settings.DefaultWindowMsaa, settings.WindowMsaa);
        Assert.True(settings.WindowPacing);
        Assert.Null(settings.WindowReducedResolution);
        Assert.Null(settings.Ads);
        Assert.Null(settings.Consent);
        Assert.Null(settings.Analytics);
    }

    [Fact]
    public void Reads_every_setting_and_keeps_the_sdk_sections_as_written()
    {
        using var temp = new TempDirectory();
        var path = temp.File("settings.json");
        File.WriteAllText(path, """
            {
              // edited by hand
              "privacyPolicyHost": "example.org",
              "remoteConfigUrl": "file:///tmp/remote.json",
              "offline": true,
              "window": { "width": 720, "height": 1280, "msaa": true, "pacing": false, "reducedResolution": false },
              "ads": { "mediation": { "sdkKey": "k-123", "interstitial": { "fill": 0.5 } } },
              "consent": {},
              "analytics": { "latencyMs": 20 },
            }
            """);

        var settings = Settings.Load(path);

        Assert.Equal("example.org", settings.PrivacyPolicyHost);
        Assert.Equal("file:///tmp/remote.json", settings.RemoteConfigUrl);
        Assert.True(settings.Offline);
        Assert.Equal(new WindowSize(720, 1280), settings.Window);
        Assert.True(settings.WindowMsaa);
        Assert.False(settings.WindowPacing);
        Assert.False(settings.WindowReducedResolution);
        Assert.Equal(0.5, settings.Ads!.Value.GetProperty("mediation").GetProperty("interstitial").GetProperty("fill").GetDouble());
        Assert.Equal(JsonValueKind.Object, settings.Consent!.Value.ValueKind);
        Assert.Equal(20, settings.Analytics!.Value.GetProperty("latencyMs").GetInt32());
        Assert.DoesNotContain("k-123", settings.ToString());
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "$: the settings must be one JSON object")]
    [InlineData("{\"ofline\": true}", "$.ofline: unknown setting")]
    [InlineData("{\"offline\": \"yes\"}", "$.offline: expected true or false")]
    [InlineData("{\"offline\": true, \"offline\": false}", "$.offline: 'offline' is given twice")]
    [InlineData("{\"privacyPolicyHost\": \"https://example.org/privacy\"}", "$.privacyPolicyHost: \"https://example.org/privacy\" is not a host name")]
    [InlineData("{\"privacyPolicyHost\": \" \"}", "$.privacyPolicyHost: the text is empty")]
    [InlineData("{\"remoteConfigUrl\": \"ftp://example.org/c.json\"}", "$.remoteConfigUrl: \"ftp://example.org/c.json\" is not an http://, https:// or file:// address")]
    [InlineData("{\"remoteConfigUrl\": \"config.json\"}", "$.remoteConfigUrl: \"config.json\" is not")]
    [InlineData("{\"remoteConfigUrl\": 3}", "$.remoteConfigUrl: expected a string")]
    [InlineData("{\"window\": [540, 960]}", "$.window: expected an object")]
    [InlineData("{\"window\": {\"width\": 540}}", "$.window: give both width and height")]
    [InlineData("{\"window\": {\"width\": 0, \"height\": 960}}", "$.window.width: expected a whole number of pixels")]
    [InlineData("{\"window\": {\"width\": 540.5, \"height\": 960}}", "$.window.width: expected a whole number of pixels")]
    [InlineData("{\"window\": {\"width\": 540, \"height\": 960, \"x\": 0}}", "$.window.x: unknown setting")]
    [InlineData("{\"window\": {\"msaa\": 4}}", "$.window.msaa: expected true or false")]
    [InlineData("{\"window\": {\"pacing\": \"off\"}}", "$.window.pacing: expected true or false")]
    [InlineData("{\"window\": {\"reducedResolution\": \"auto\"}}", "$.window.reducedResolution: expected true or false")]
    [InlineData("{\"ads\": []}", "$.ads: expected an object")]
    public void A_broken_file_is_refused_naming_the_file_the_setting_and_the_reason(string content, string reason)
    {
        using var temp = new TempDirectory();
        var path = temp.File("settings.json");
        File.WriteAllText(path, content);

        var error = Assert.Throws<JsonFileException>(() => Settings.Load(path));

        // The path comes first and the reason only has to occur after it, which lets a row give a
        // shortened reason, such as the one for "config.json" that stops at "is not".
        Assert.StartsWith(path + ": ", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.Equal(path, error.File);
    }

    [Fact]
    public void An_sdk_section_of_the_wrong_shape_is_reported_without_its_content()
    {
        // The value has the wrong type and would be natural to quote in the message, as the host
        // name fault does. For an SDK section it must stay out, since it may be a key.
        var error = Assert.Throws<JsonFileException>(() => Settings.Parse("{\"ads\": \"secret-app-key\"}", "settings.json"));

        Assert.DoesNotContain("secret-app-key", error.Message);
    }
}
