namespace Drawbreak.Platform.Tweening;

/// <summary>How a shake picks the direction of each of its offsets.</summary>
public enum ShakeRandomness
{
    /// <summary>Each offset points roughly opposite the previous one, turned by a random angle of
    /// up to the shake's randomness either way.</summary>
    Full = 0,

    /// <summary>Offsets alternate about the axis of the first one, turned by at most half the
    /// randomness either way: a steadier, more regular back-and-forth.</summary>
    Harmonic,
}
