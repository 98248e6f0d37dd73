using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Services;

namespace Drawbreak.Platform.Tests.Services;

public sealed class ServiceStandInTests
{
    private readonly GameLog log = TestLog.Create();

    [Fact]
    public void Vibration_is_traced_and_logged_and_a_nonsense_duration_throws()
    {
        var vibration = new RecordingVibrationService(log, log.Trace);
        vibration.Vibrate(150);
        Assert.Equal(["vibrate ms=150"], TestLog.TraceLines(log));
        Assert.Contains(TestLog.LogLines(log), l => l.StartsWith("info", StringComparison.Ordinal) && l.Contains("150 ms", StringComparison.Ordinal));
        Assert.Throws<ArgumentOutOfRangeException>(() => vibration.Vibrate(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => vibration.Vibrate(RecordingVibrationService.MaximumMilliseconds + 1));
        Assert.Equal(1, vibration.Count);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]   // the settings flag wins over a working network
    [InlineData(true, false, false)]
    public void Reachability_is_the_systems_unless_forced_offline(bool offline, bool system, bool reachable)
    {
        var asked = 0;
        var reachability = new NetworkReachability(offline, () => { asked++; return system; });
        Assert.Equal(reachable, reachability.IsReachable);
        Assert.Equal(offline ? 0 : 1, asked);
    }

    [Fact]
    public void The_operating_system_can_be_asked_without_failing() =>
        _ = NetworkReachability.SystemSaysReachable();

    [Theory]
    [InlineData("http://example.com/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("/privacy")]
    public void Only_absolute_https_addresses_are_opened(string address)
    {
        var opener = new RecordingWebPageOpener(log, log.Trace);
        var uri = new Uri(address, UriKind.RelativeOrAbsolute);
        Assert.False(opener.Open(uri));
        Assert.Empty(opener.Opened);
        Assert.DoesNotContain(TestLog.TraceLines(log), l => l.StartsWith("web", StringComparison.Ordinal));
        Assert.Contains(TestLog.LogLines(log), l => l.StartsWith("error web page not opened", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => WebPageCommand.For(uri));
    }

    [Fact]
    public void An_accepted_address_is_traced()
    {
        var opener = new RecordingWebPageOpener(log, log.Trace);
        Assert.True(opener.Open(new Uri("https://example.com/privacy?lang=zh")));
        Assert.Equal(["web url=https://example.com/privacy?lang=zh"], TestLog.TraceLines(log));
    }

    [Theory]
    [InlineData("https://example.com/a b;rm -rf ~", "https://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("https://example.com/$(reboot)`id`|cat&x=\"1\"", "https://example.com/$(reboot)%60id%60%7Ccat&x=%221%22")]
    public void The_opener_gets_the_address_as_one_argument_and_no_shell(string address, string argument)
    {
        var info = WebPageCommand.For(new Uri(address), HostSystem.Linux);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(string.Empty, info.Arguments);
        Assert.Equal([argument], info.ArgumentList);
    }

    [Theory]
    [InlineData(HostSystem.Linux, "xdg-open", new[] { "https://example.com/p" })]
    [InlineData(HostSystem.MacOS, "/usr/bin/open", new[] { "https://example.com/p" })]
    [InlineData(HostSystem.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler", "https://example.com/p" })]
    public void Each_system_opens_the_address_with_its_own_opener(HostSystem system, string program, string[] arguments)
    {
        var info = WebPageCommand.For(new Uri("https://example.com/p"), system);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(arguments, info.ArgumentList);
    }
}
