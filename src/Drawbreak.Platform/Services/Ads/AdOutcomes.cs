namespace Drawbreak.Platform.Services.Ads;

/// <summary>How one stand-in SDK's loads and shows turn out, from its settings: offline every
/// load fails with a network error; otherwise the scripted failures come first, one per load,
/// then the fill share decides with a seeded draw; the scripted display failures take the next
/// shows. Each format counts on its own.</summary>
internal sealed class AdOutcomes(AdSdkSettings settings, int seed, bool offline)
{
    private readonly Random random = new(seed);
    private readonly Dictionary<AdFormat, int> failuresUsed = [];
    private readonly Dictionary<AdFormat, int> displayFailuresUsed = [];

    public AdSdkSettings Settings => settings;

    public AdError? NextLoad(AdFormat format)
    {
        var formatSettings = settings.Of(format);
        if (offline)
            return new AdError(AdErrorCode.NetworkError, "the device is offline");
        var used = failuresUsed.GetValueOrDefault(format);
        if (used < formatSettings.Failures.Count)
        {
            failuresUsed[format] = used + 1;
            var code = formatSettings.Failures[used];
            return new AdError(code, Describe(code));
        }

        return random.NextDouble() < formatSettings.Fill ? null : new AdError(AdErrorCode.NoFill, Describe(AdErrorCode.NoFill));
    }

    /// <summary>True when this show of a loaded ad is scripted to fail.</summary>
    public bool NextDisplayFails(AdFormat format)
    {
        var used = displayFailuresUsed.GetValueOrDefault(format);
        if (used >= settings.Of(format).DisplayFailures)
            return false;
        displayFailuresUsed[format] = used + 1;
        return true;
    }

    public static string Describe(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => "no ad to show",
        AdErrorCode.NetworkError => "the ad server cannot be reached",
        AdErrorCode.Timeout => "the ad server did not answer in time",
        AdErrorCode.InvalidRequest => "the ad request was refused",
        AdErrorCode.AdNotReady => "the ad is not loaded yet",
        AdErrorCode.DisplayFailed => "the ad could not be displayed",
        _ => "the SDK failed inside",
    };
}
