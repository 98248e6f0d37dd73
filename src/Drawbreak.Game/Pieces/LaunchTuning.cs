namespace Drawbreak.Game.Pieces;

/// <summary>The fixed numbers of the pieces that fling and launch (<see cref="Seesaw"/>,
/// <see cref="SpringPad"/>), with their units. Per-object values (impulse, angle limits, mass,
/// plank size) are content.</summary>
public static class LaunchTuning
{
    /// <summary>A seesaw's plank within this angle of where it started counts as level: it has
    /// tipped to a side only once it turns further, in degrees.</summary>
    public const float SeesawLevelDegrees = 4f;

    /// <summary>The strongest push a spring pad may be given, in N·s (a line of mass 1 would leave
    /// it at 200 m/s).</summary>
    public const float SpringMaxImpulse = 200f;

    /// <summary>A contact counts as on a spring pad's top when its normal lies within this angle
    /// of the pad's up, in degrees.</summary>
    public const float SpringTopDegrees = 50f;

    /// <summary>How long a spring pad's squash lasts, from the launch to its rest shape, in s.</summary>
    public const float SpringSquashSeconds = 0.25f;

    /// <summary>How far a spring pad's art squashes at the deepest point: the share of its height lost.</summary>
    public const float SpringSquashDepth = 0.45f;
}
