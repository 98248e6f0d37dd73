namespace Drawbreak.Platform.Services.Ads;

/// <summary>What the mediation SDK tells about one ad: its unit, its format as the SDK names it
/// (<c>INTER</c>, <c>REWARDED</c>, <c>BANNER</c>, <c>MREC</c>), the network that served it, and
/// the revenue of its impression in US dollars (0 before it was shown).</summary>
public sealed record MediationAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);
