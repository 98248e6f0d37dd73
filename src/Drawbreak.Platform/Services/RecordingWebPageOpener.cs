using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services;

/// <summary>The web opener of the headless host and of tests: an accepted address becomes a trace
/// line <c>{"kind":"web","url":...}</c> and an ordinary log line; a refused one an error line.</summary>
public sealed class RecordingWebPageOpener(GameLog log, Trace trace) : IWebPageOpener
{
    private readonly List<Uri> opened = [];

    public IReadOnlyList<Uri> Opened => opened;

    public bool Open(Uri address)
    {
        if (WebAddressPolicy.Refusal(address) is { } reason)
        {
            log.Error($"web page not opened: {reason}");
            return false;
        }
        opened.Add(address);
        trace.Write("web", ("url", address.AbsoluteUri));
        log.Info($"web page {address.AbsoluteUri}");
        return true;
    }
}
