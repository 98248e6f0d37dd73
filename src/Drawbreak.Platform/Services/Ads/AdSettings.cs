using Drawbreak.Platform.Json;
using System.Globalization;
using System.Text.Json;
using Drawbreak.Platform.Hosting;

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
/// account's SDK key, a secret that is never logged. Anything else, or a value out of
/// range, is refused with its JSON path.
/// </remarks>
public sealed class AdSettings
{
    /// <summary>The key of the stand-in's own test account, used when the settings give none.</summary>
    public const string TestAccountKey = "stand-in-test-account";

    public const string MediationSection = "mediation";
    public const string NetworkSection = "network";

    /// <summary>Longest accepted latency or ad length, in seconds.</summary>
    public const double MaxSeconds = 600;

    private static readonly (string Name, AdFormat Format)[] FormatNames =
    [
        ("interstitial", AdFormat.Interstitial), ("rewarded", AdFormat.Rewarded), ("banner", AdFormat.Banner),
        ("mrec", AdFormat.MediumRectangle), ("appOpen", AdFormat.AppOpen), ("bigBanner", AdFormat.BigBanner),
    ];

    private static readonly (string Name, AdErrorCode Code)[] CodeNames =
    [
        ("noFill", AdErrorCode.NoFill), ("networkError", AdErrorCode.NetworkError), ("timeout", AdErrorCode.Timeout),
        ("internalError", AdErrorCode.InternalError), ("invalidRequest", AdErrorCode.InvalidRequest),
    ];

    private static readonly AdFormat[] MediationFormats =
        [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner, AdFormat.MediumRectangle];

    private static readonly AdFormat[] NetworkFormats =
        [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner, AdFormat.AppOpen, AdFormat.BigBanner];

    public AdSdkSettings Mediation { get; init; } = Defaults(mediation: true);

    public AdSdkSettings Network { get; init; } = Defaults(mediation: false);

    public int Seed { get; init; } = 1;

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
    /// <exception cref="JsonFileException">Something in the section is unknown or out of range.</exception>
    public static AdSettings Read(JsonElement? section, string file)
    {
        if (section is not { } root)
            return new AdSettings();
        const string at = "$.ads";
        Expect(root, JsonValueKind.Object, file, at, "an object");
        var result = new AdSettings();
        foreach (var member in root.EnumerateObject())
        {
            var path = at + "." + member.Name;
            result = member.Name switch
            {
                "seed" => new AdSettings { Mediation = result.Mediation, Network = result.Network, Seed = Integer(member.Value, file, path, 0, int.MaxValue) },
                MediationSection => new AdSettings { Mediation = ReadSdk(member.Value, file, path, true), Network = result.Network, Seed = result.Seed },
                NetworkSection => new AdSettings { Mediation = result.Mediation, Network = ReadSdk(member.Value, file, path, false), Seed = result.Seed },
                _ => throw new JsonFileException(file, $"{path}", $"unknown setting; the ads section holds seed, {MediationSection} and {NetworkSection}"),
            };
        }

        return result;
    }

    private static AdSdkSettings ReadSdk(JsonElement value, string file, string at, bool mediation)
    {
        Expect(value, JsonValueKind.Object, file, at, "an object");
        var served = mediation ? MediationFormats : NetworkFormats;
        var formats = served.ToDictionary(f => f, f => Default(mediation, f));
        var init = 0.5;
        string? key = null;
        foreach (var member in value.EnumerateObject())
        {
            var path = at + "." + member.Name;
            if (member.Name == "initSeconds")
            {
                init = Seconds(member.Value, file, path);
                continue;
            }

            if (member.Name == "sdkKey" && mediation)
            {
                // Never echo the value: it is a secret.
                key = member.Value.ValueKind == JsonValueKind.String && member.Value.GetString()!.Trim().Length > 0
                    ? member.Value.GetString()
                    : throw new JsonFileException(file, $"{path}", $"expected the SDK key as a text that is not empty");
                continue;
            }

            var format = FormatNames.FirstOrDefault(f => f.Name == member.Name);
            if (format.Name is null || !served.Contains(format.Format))
            {
                var names = string.Join(", ", served.Select(f => FormatNames.First(n => n.Format == f).Name));
                throw new JsonFileException(file, $"{path}", $"unknown ad format; this SDK serves {names} (and takes initSeconds{(mediation ? " and sdkKey" : "")})");
            }

            formats[format.Format] = ReadFormat(member.Value, file, path, mediation, format.Format);
        }

        return new AdSdkSettings { InitSeconds = init, Formats = formats, SdkKey = key };
    }

    private static AdFormatSettings ReadFormat(JsonElement value, string file, string at, bool mediation, AdFormat format)
    {
        Expect(value, JsonValueKind.Object, file, at, "an object");
        var settings = Default(mediation, format);
        var fullScreen = IsFullScreen(format);
        var revenueKey = mediation ? "revenue" : "revenueMicros";
        foreach (var member in value.EnumerateObject())
        {
            var path = at + "." + member.Name;
            var v = member.Value;
            settings = member.Name switch
            {
                "fill" => settings with { Fill = Number(v, file, path, 0, 1, "a share from 0 to 1") },
                "loadSeconds" => settings with { LoadSeconds = Seconds(v, file, path) },
                "failures" => settings with { Failures = Codes(v, file, path) },
                "displayFailures" => settings with { DisplayFailures = Integer(v, file, path, 0, 1000) },
                "revenue" when mediation => settings with { Revenue = Number(v, file, path, 0, 1000, "an amount of US dollars of 0 or more") },
                "revenueMicros" when !mediation => settings with { Revenue = Integer(v, file, path, 0, int.MaxValue) / 1_000_000.0 },
                "seconds" when fullScreen => settings with { Seconds = Number(v, file, path, 0.1, MaxSeconds, $"a number of seconds from 0.1 to {MaxSeconds}") },
                "closeButtonSeconds" when fullScreen => settings with { CloseButtonSeconds = Seconds(v, file, path) },
                "reward" when fullScreen => settings with { Watched = v.ValueKind == JsonValueKind.String && v.GetString() is "watched" or "skipped"
                    ? v.GetString() == "watched"
                    : throw new JsonFileException(file, $"{path}", $"expected \"watched\" or \"skipped\"") },
                _ => throw new JsonFileException(file, $"{path}", $"unknown setting; a {format} block takes fill, loadSeconds, failures, displayFailures, {revenueKey}"
                    + (fullScreen ? ", seconds, closeButtonSeconds and reward" : "")),
            };
        }

        if (settings.CloseButtonSeconds > settings.Seconds)
            throw new JsonFileException(file, $"{at}.closeButtonSeconds", $"the close button must appear within the ad's {settings.Seconds.ToString(CultureInfo.InvariantCulture)} seconds");
        return settings;
    }

    private static IReadOnlyList<AdErrorCode> Codes(JsonElement value, string file, string at)
    {
        Expect(value, JsonValueKind.Array, file, at, "a list of error codes");
        var codes = new List<AdErrorCode>();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            var code = CodeNames.FirstOrDefault(c => c.Name == name);
            if (code.Name is null)
                throw new JsonFileException(file, $"{at}[{i}]", $"expected one of {string.Join(", ", CodeNames.Select(c => c.Name))}");
            codes.Add(code.Code);
            i++;
        }

        return codes;
    }

    private static double Seconds(JsonElement value, string file, string at) =>
        Number(value, file, at, 0, MaxSeconds, $"a number of seconds from 0 to {MaxSeconds}");

    private static double Number(JsonElement value, string file, string at, double min, double max, string what)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number >= min && number <= max)
            return number;
        throw new JsonFileException(file, $"{at}", $"expected {what}, found {Describe(value)}");
    }

    private static int Integer(JsonElement value, string file, string at, int min, int max)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max)
            return number;
        throw new JsonFileException(file, $"{at}", $"expected a whole number from {min} to {max}, found {Describe(value)}");
    }

    private static void Expect(JsonElement value, JsonValueKind kind, string file, string at, string what)
    {
        if (value.ValueKind != kind)
            throw new JsonFileException(file, $"{at}", $"expected {what}, found {Describe(value)}");
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        _ => value.GetRawText(),
    };
}
