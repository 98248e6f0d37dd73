namespace Drawbreak.Platform.Services.Ads;

/// <summary>A network ad request. The game sends empty requests (no keywords, no extras).</summary>
public sealed class AdRequest
{
}
