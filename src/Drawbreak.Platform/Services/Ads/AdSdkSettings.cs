namespace Drawbreak.Platform.Services.Ads;

/// <summary>How one stand-in ad SDK behaves: the time its initialisation takes and each format's
/// behaviour.</summary>
public sealed record AdSdkSettings
{
    /// <summary>Seconds from the initialisation request to its notification (<c>initSeconds</c>).</summary>
    public double InitSeconds { get; init; } = 0.5;

    public required IReadOnlyDictionary<AdFormat, AdFormatSettings> Formats { get; init; }

    /// <summary>The behaviour of <paramref name="format"/>; throws for a format this SDK does not serve.</summary>
    public AdFormatSettings Of(AdFormat format) =>
        Formats.TryGetValue(format, out var settings)
            ? settings
            : throw new InvalidOperationException($"this SDK serves no {format} ads");
}
