using System.Globalization;
using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The behaviour of the stand-in ad SDKs, from the <c>ads</c> section of <c>settings.json</c>.
/// Without the section both SDKs behave like a well-filled test account: they initialise in
/// half a second, every load fills after a second, every show displays, and every impression
/// pays a plausible revenue.
/// </summary>
/// <remarks>
/// <code>
/// "ads": {
///   "seed": 1,
///   "mediation": { "initSeconds": 0.5, "interstitial": { … }, "rewarded": { … }, "banner": { … }, "mrec": { … } },
///   "network": { "initSeconds": 0.5, "interstitial": { … }, "rewarded": { … }, "banner": { … },
///                "appOpen": { … }, "bigBanner": { … } }
/// }
/// </code>
/// A format block may hold <c>fill</c> (0–1), <c>loadSeconds</c>, <c>failures</c> (error codes:
/// noFill, networkError, timeout, internalError, invalidRequest), <c>displayFailures</c>,
/// <c>revenue</c> (mediation, US dollars) or <c>revenueMicros</c> (network), and for full-screen
/// formats <c>seconds</c>, <c>closeButtonSeconds</c> and <c>reward</c> ("watched" or "skipped").
/// <c>seed</c> seeds the fill draws, so a run repeats exactly. <c>ads.mediation.sdkKey</c> holds the
/// account's SDK key, a secret that is never logged nor shown in an error. Anything else, a
/// member given twice, or a value out of range, is refused with its JSON path.
/// </remarks>
public sealed class AdSettings
{
    /// <summary>The key of the stand-in's own test account, used when the settings give none.</summary>
    public const string TestAccountKey = "stand-in-test-account";

    public const int DefaultSeed = 1;

    public const string MediationSection = "mediation";
    public const string NetworkSection = "network";

    /// <summary>Longest accepted latency or ad length, in seconds.</summary>
    public const double MaxSeconds = 600;

    /// <summary>Highest accepted mediation revenue per impression, in US dollars.</summary>
    public const double MaxRevenue = 1000;

    /// <summary>Most shows of a format that may be set to fail to display.</summary>
    public const int MaxDisplayFailures = 1000;

    private static readonly (string Name, AdFormat Format)[] FormatNames =
    [
        ("interstitial", AdFormat.Interstitial), ("rewarded", AdFormat.Rewarded), ("banner", AdFormat.Banner),
        ("mrec", AdFormat.MediumRectangle), ("appOpen", AdFormat.AppOpen), ("bigBanner", AdFormat.BigBanner),
    ];

    /// <summary>The name settings and reports give <paramref name="format"/>: <c>interstitial</c>,
    /// <c>rewarded</c>, <c>banner</c>, <c>mrec</c>, <c>appOpen</c> or <c>bigBanner</c>.</summary>
    public static string NameOf(AdFormat format)
    {
        foreach (var (name, f) in FormatNames)
        {
            if (f == format)
                return name;
        }

        throw new ArgumentOutOfRangeException(nameof(format), format, "not an ad format");
    }

    private static readonly (string Name, AdErrorCode Code)[] CodeNames =
    [
        ("noFill", AdErrorCode.NoFill), ("networkError", AdErrorCode.NetworkError), ("timeout", AdErrorCode.Timeout),
        ("internalError", AdErrorCode.InternalError), ("invalidRequest", AdErrorCode.InvalidRequest),
    ];

    private static readonly AdFormat[] MediationFormats =
        [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner, AdFormat.MediumRectangle];

    private static readonly AdFormat[] NetworkFormats =
        [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner, AdFormat.AppOpen, AdFormat.BigBanner];

    private static readonly string[] SectionMembers = ["seed", MediationSection, NetworkSection];

    private static readonly string[] MediationMembers = SdkMembers(MediationFormats, "initSeconds", "sdkKey");

    private static readonly string[] NetworkMembers = SdkMembers(NetworkFormats, "initSeconds");

    private static readonly string[] FullScreenMembers = ["seconds", "closeButtonSeconds", "reward"];

    public AdSdkSettings Mediation { get; init; } = Defaults(mediation: true);

    public AdSdkSettings Network { get; init; } = Defaults(mediation: false);

    /// <summary>Seeds the fill draws, so that a run repeats exactly.</summary>
    public int Seed { get; init; } = DefaultSeed;

    /// <summary>The full-screen formats, which run as overlays with a countdown.</summary>
    public static bool IsFullScreen(AdFormat format) =>
        format is AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen;

    /// <summary>The behaviour of a well-filled test account: what applies to whatever the
    /// settings leave out.</summary>
    public static AdFormatSettings Default(bool mediation, AdFormat format) => format switch
    {
        AdFormat.Interstitial => new() { Revenue = mediation ? 0.0025 : 0.002, Seconds = 5, CloseButtonSeconds = 3 },
        AdFormat.Rewarded => new() { Revenue = mediation ? 0.012 : 0.008, Seconds = 6, CloseButtonSeconds = 3 },
        AdFormat.AppOpen => new() { Revenue = 0.003, Seconds = 4, CloseButtonSeconds = 2 },
        AdFormat.MediumRectangle or AdFormat.BigBanner => new() { Revenue = 0.0008 },
        _ => new() { Revenue = mediation ? 0.0002 : 0.00015 },
    };

    private static AdSdkSettings Defaults(bool mediation) => new()
    {
        Formats = (mediation ? MediationFormats : NetworkFormats).ToDictionary(f => f, f => Default(mediation, f)),
    };

    /// <summary>Reads the <c>ads</c> section (null: the defaults).</summary>
    /// <param name="file">Names the settings file in errors.</param>
    /// <exception cref="JsonFileException">Something in the section is unknown, given twice or out of range.</exception>
    public static AdSettings Read(JsonElement? section, string file)
    {
        if (section is not { } root)
            return new AdSettings();
        var ads = new JsonCursor(file, JsonPath.Member(JsonPath.Root, "ads"), root);
        StrictJson.FindDuplicates(root, ads.Path, (path, reason) => throw new JsonFileException(file, path, reason));
        ads.ExpectMembers(SectionMembers, "setting");
        return new AdSettings
        {
            Seed = ads.TryMember("seed", out var seed) ? (int)seed.AsInteger(0, int.MaxValue, allowFractionForm: false) : DefaultSeed,
            Mediation = ads.TryMember(MediationSection, out var mediation) ? ReadSdk(mediation, true) : Defaults(mediation: true),
            Network = ads.TryMember(NetworkSection, out var network) ? ReadSdk(network, false) : Defaults(mediation: false),
        };
    }

    private static AdSdkSettings ReadSdk(JsonCursor sdk, bool mediation)
    {
        var served = mediation ? MediationFormats : NetworkFormats;
        sdk.ExpectMembers(mediation ? MediationMembers : NetworkMembers, "ad format or setting");
        var formats = new Dictionary<AdFormat, AdFormatSettings>();
        foreach (var format in served)
            formats[format] = sdk.TryMember(NameOf(format), out var block) ? ReadFormat(block, mediation, format) : Default(mediation, format);
        return new AdSdkSettings
        {
            InitSeconds = sdk.TryMember("initSeconds", out var init) ? Seconds(init) : 0.5,
            Formats = formats,
            SdkKey = sdk.TryMember("sdkKey", out var key) ? SdkKey(key) : null,
        };
    }

    /// <summary>The account's key, which must be a string that is not blank. A secret: no error
    /// shows the value, not even a number given in its place.</summary>
    private static string SdkKey(JsonCursor key) =>
        key.Kind == JsonValueKind.String && key.Element.GetString() is { } text && text.Trim().Length > 0
            ? text
            : throw key.Fail("expected the SDK key as a string that is not empty");

    private static AdFormatSettings ReadFormat(JsonCursor block, bool mediation, AdFormat format)
    {
        var fullScreen = IsFullScreen(format);
        block.ExpectMembers(FormatMembers(mediation, fullScreen), "setting");
        var settings = Default(mediation, format);
        if (block.TryMember("fill", out var fill))
            settings = settings with { Fill = fill.AsNumber(0, 1, "a share from 0 to 1") };
        if (block.TryMember("loadSeconds", out var load))
            settings = settings with { LoadSeconds = Seconds(load) };
        if (block.TryMember("failures", out var failures))
            settings = settings with { Failures = Codes(failures) };
        if (block.TryMember("displayFailures", out var displayFailures))
            settings = settings with { DisplayFailures = (int)displayFailures.AsInteger(0, MaxDisplayFailures, allowFractionForm: false) };
        if (block.TryMember("revenue", out var revenue))
            settings = settings with { Revenue = revenue.AsNumber(0, MaxRevenue, $"an amount of US dollars from 0 to {MaxRevenue}") };
        if (block.TryMember("revenueMicros", out var micros))
            settings = settings with { Revenue = micros.AsInteger(0, int.MaxValue, allowFractionForm: false) / 1_000_000.0 };
        if (block.TryMember("seconds", out var seconds))
            settings = settings with { Seconds = seconds.AsNumber(0.1, MaxSeconds, $"a number of seconds from 0.1 to {MaxSeconds}") };
        var closeGiven = block.TryMember("closeButtonSeconds", out var close);
        if (closeGiven)
            settings = settings with { CloseButtonSeconds = Seconds(close) };
        if (block.TryMember("reward", out var reward))
            settings = settings with { Watched = reward.AsChoice(("watched", true), ("skipped", false)) };

        if (settings.CloseButtonSeconds > settings.Seconds)
        {
            var adLength = settings.Seconds.ToString(CultureInfo.InvariantCulture);
            var closeAt = settings.CloseButtonSeconds.ToString(CultureInfo.InvariantCulture);
            throw new JsonCursor(block.File, JsonPath.Member(block.Path, "closeButtonSeconds"), default, block.Hint).Fail(closeGiven
                ? $"the close button must appear within the ad's {adLength} seconds"
                : $"the close button must appear within the ad's {adLength} seconds, but without closeButtonSeconds it appears after {closeAt}; set closeButtonSeconds to {adLength} or less");
        }

        return settings;
    }

    private static IReadOnlyList<AdErrorCode> Codes(JsonCursor list)
    {
        list.ExpectArray("a list of error codes");
        var codes = new List<AdErrorCode>(list.Count);
        foreach (var item in list.Items())
            codes.Add(item.AsChoice(CodeNames));
        return codes;
    }

    private static double Seconds(JsonCursor value) =>
        value.AsNumber(0, MaxSeconds, $"a number of seconds from 0 to {MaxSeconds}");

    private static string[] SdkMembers(AdFormat[] served, params string[] settings) =>
        [.. served.Select(NameOf), .. settings];

    private static string[] FormatMembers(bool mediation, bool fullScreen) =>
        ["fill", "loadSeconds", "failures", "displayFailures", mediation ? "revenue" : "revenueMicros",
            .. fullScreen ? FullScreenMembers : []];
}
