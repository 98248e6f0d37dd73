namespace Drawbreak.Platform.UI;

/// <summary>How an <see cref="Image"/> shows only part of itself by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image; <see cref="Image.FillAmount"/> is ignored.</summary>
    None,

    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,

    /// <summary>A sweep round the centre starting at the top (origin 0), right (1), bottom (2) or
    /// left (3), clockwise unless <see cref="Image.FillClockwise"/> is off.</summary>
    Radial360,
}
