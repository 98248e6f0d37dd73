namespace Drawbreak.Platform.Services.Ads;

/// <summary>How one stand-in ad SDK behaves: the time its initialisation takes and each format's
/// behaviour. A class, not a record, so that no generated text form can print the key.</summary>
public sealed class AdSdkSettings
{
    /// <summary>Seconds from the initialisation request to its notification (<c>initSeconds</c>).</summary>
    public double InitSeconds { get; init; } = 0.5;

    public required IReadOnlyDictionary<AdFormat, AdFormatSettings> Formats { get; init; }

    /// <summary>The account's SDK key (<c>sdkKey</c>, mediation only). A secret: it is never
    /// logged, traced or printed. Without it the stand-in's own test account key is used.</summary>
    public string? SdkKey { get; init; }

    /// <summary>The behaviour of <paramref name="format"/>; throws for a format this SDK does not serve.</summary>
    public AdFormatSettings Of(AdFormat format) =>
        Formats.TryGetValue(format, out var settings)
            ? settings
            : throw new InvalidOperationException($"this SDK serves no {format} ads");
}
