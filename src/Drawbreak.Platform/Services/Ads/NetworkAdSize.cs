namespace Drawbreak.Platform.Services.Ads;

/// <summary>Sizes of network banners: the standard banner (320×50) and the medium rectangle (300×250).</summary>
public enum NetworkAdSize
{
    Banner,
    MediumRectangle,
}
