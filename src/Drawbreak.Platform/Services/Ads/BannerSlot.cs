namespace Drawbreak.Platform.Services.Ads;

/// <summary>A banner or medium rectangle of a stand-in SDK: where it sits and whether it shows.
/// The window draws it while it is <see cref="Visible"/> and <see cref="Loaded"/>.</summary>
public sealed class BannerSlot
{
    internal BannerSlot(string sdk, string unit, AdFormat format, AdPosition position)
    {
        Sdk = sdk;
        Unit = unit;
        Format = format;
        Position = position;
    }

    public string Sdk { get; }

    public string Unit { get; }

    /// <summary><see cref="AdFormat.Banner"/>, <see cref="AdFormat.MediumRectangle"/> or <see cref="AdFormat.BigBanner"/>.</summary>
    public AdFormat Format { get; }

    public AdPosition Position { get; internal set; }

    public bool Loaded { get; internal set; }

    public bool Visible { get; internal set; }

    /// <summary>The slot's size in density-independent pixels: 320×50 for a banner, 300×250 for
    /// a medium rectangle.</summary>
    public (int Width, int Height) SizeDp => SizeDpOf(Format);

    /// <summary>The size of a slot of <paramref name="format"/> in density-independent pixels.</summary>
    public static (int Width, int Height) SizeDpOf(AdFormat format) => format == AdFormat.Banner ? (320, 50) : (300, 250);

    internal bool Destroyed { get; set; }

    internal bool Paid { get; set; }

    /// <summary>The SDK's impression: runs once, for the first frame that showed the slot with
    /// an ad in it and no full-screen ad over it (<see cref="AdScreen"/> counts them).</summary>
    internal Action? Shown { get; set; }

    /// <summary>Runs when the player taps the slot while it shows.</summary>
    internal Action? Clicked { get; set; }
}
