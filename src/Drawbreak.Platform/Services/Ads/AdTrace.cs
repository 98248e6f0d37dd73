using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>Writes the <c>ad</c> trace line of every SDK call and notification:
/// <c>{"kind":"ad","sdk":…,"unit":…,"event":…}</c> plus the call's own fields (format, error,
/// revenue). Keys are never among them.</summary>
internal sealed class AdTrace(Trace trace, string sdk)
{
    public string Sdk => sdk;

    public void Write(string unit, string evt, params (string Key, object? Value)[] extra)
    {
        if (!trace.Enabled)
            return;
        var fields = new (string Key, object? Value)[3 + extra.Length];
        fields[0] = ("sdk", sdk);
        fields[1] = ("unit", unit);
        fields[2] = ("event", evt);
        extra.CopyTo(fields, 3);
        trace.Write("ad", fields);
    }
}
