namespace Drawbreak.Platform.Services.Ads;

/// <summary>Where a banner or a medium rectangle sits on the screen. The network SDK names the
/// top and bottom centre <see cref="TopCenter"/> and <see cref="BottomCenter"/>, and its centre
/// <see cref="Centered"/>.</summary>
public enum AdPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    CenterLeft,
    Centered,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
