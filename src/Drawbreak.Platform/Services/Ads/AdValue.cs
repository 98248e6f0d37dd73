namespace Drawbreak.Platform.Services.Ads;

/// <summary>The network SDK's paid value of one impression: an amount in micros (millionths of
/// the currency unit) and the currency code.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
