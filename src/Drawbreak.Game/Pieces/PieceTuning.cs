namespace Drawbreak.Game.Pieces;

/// <summary>The fixed numbers of the breaking pieces, with their units. Per-object values
/// (explosive force, flags, colours) are content.</summary>
public static class PieceTuning
{
    /// <summary>Impulse given to a body that smashes a target, per unit of direction, in N·s.</summary>
    public const float ContactPush = 5f;

    /// <summary>Length of the vibration of a smash or a figure's destruction, in ms.</summary>
    public const long VibrationMilliseconds = 150;

    /// <summary>How long a target's fragments fly before they are switched off, in s.</summary>
    public const float TargetFragmentsSeconds = 1.5f;

    /// <summary>How long a figure's fragments fly before they are switched off, in s.</summary>
    public const float FigureFragmentsSeconds = 3.5f;

    /// <summary>A direction this short or shorter counts as none (world units).</summary>
    public const float ZeroDirectionLength = 0.00001f;

    /// <summary>The drawn-shape layer: a finished spline shape goes on it; rotation gears hook
    /// only shapes on it.</summary>
    public const int DrawnShapeLayer = 8;

    /// <summary>The smasher layer: always breaks targets and figures.</summary>
    public const int SmasherLayer = 9;

    /// <summary>The bad layer: breaks targets that allow it and figures that allow it.</summary>
    public const int BadLayer = 12;

    /// <summary>The good layer: breaks targets that allow it, never figures.</summary>
    public const int GoodLayer = 14;

    /// <summary>The bomb-starter layer: starts bombs and breaks nothing.</summary>
    public const int BombStarterLayer = 13;

    /// <summary>How long after its blast a bomb's object is switched off, in s.</summary>
    public const float BombCloseSeconds = 1.5f;

    /// <summary>An animation event this close to the end of its state counts as at the end, in s.</summary>
    public const float AnimationEndTolerance = 0.0001f;

    /// <summary>A platform this close to the end it heads for has arrived, in world units.</summary>
    public const float PlatformArrivalDistance = 0.1f;

    /// <summary>Two points closer than this squared distance are the same (world units²).</summary>
    public const float SamePointSquaredDistance = 1e-10f;

    /// <summary>Largest turn between two drawn points of a path follower's arc route, in degrees.</summary>
    public const float PathRouteArcStepDegrees = 6f;

    /// <summary>The debris layer: fragments and shards, which break nothing and hold nothing up.</summary>
    public const int DebrisLayer = 15;

    /// <summary>How many contact points of a glass block its strength test reads each physics step.</summary>
    public const int GlassContactsRead = 8;

    /// <summary>How long a glass block's shards fade before they are switched off, in s (content may
    /// set another per block).</summary>
    public const float GlassShardFadeSeconds = 1.2f;

    /// <summary>A fan measures how much of a collider is in its air on the collider's box; a box
    /// side thinner than this counts as this thick (world units).</summary>
    public const float FanThinnestSide = 0.05f;

    /// <summary>A balloon this far above the top of the view has escaped: it pops out of sight and
    /// lets go of its load, in world units.</summary>
    public const float BalloonEscapeHeight = 1.5f;

    /// <summary>A tap this close to a rope link (its centre line) cuts it, in world units: a link is
    /// thinner than a fingertip.</summary>
    public const float RopeTapRadius = 0.45f;

    /// <summary>A rope is made of at least this many links, so that it can be cut in the middle.</summary>
    public const int RopeMinimumLinks = 2;
}
