namespace Drawbreak.Platform.Physics;

/// <summary>
/// The physics layer's own tuning numbers, in one place, with their units. Level content tunes
/// bodies and colliders through their fields; these are the floors and defaults behind them.
/// </summary>
public static class PhysicsTuning
{
    /// <summary>Gravity when physics.json gives none, in m/s².</summary>
    public static readonly System.Numerics.Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Friction coefficient of a collider that content leaves at its default (unitless).</summary>
    public const float DefaultFriction = 0.4f;

    /// <summary>Mass of a body whose mass content leaves at its default, in kg.</summary>
    public const float DefaultMass = 1f;

    /// <summary>The thinnest half-thickness an edge collider is realised with, in m. Thinner solid
    /// segments tunnel and lose their mass and inertia to rounding.</summary>
    public const float MinimumEdgeRadius = 0.025f;

    /// <summary>Edge segments shorter than this are left to the circles at their ends, in m: the
    /// solver welds polygon corners closer than about half a centimetre.</summary>
    public const float MinimumSegmentLength = 0.01f;

    /// <summary>The length an "infinite" ray or cast is clipped to, in m. Levels span a few tens
    /// of metres; a longer ray only loses precision in its hit points.</summary>
    public const float MaximumQueryDistance = 1000f;

    /// <summary>A circle cast stops refining once the gap to a shape is below this, in m.</summary>
    public const float CastTolerance = 0.0005f;

    /// <summary>Refinement steps a circle cast spends on one shape before calling it a miss
    /// (only grazing passes within a fraction of a millimetre need that many).</summary>
    public const int CastIterations = 100;

    /// <summary>Welding distance of polygon points given by content, in m: consecutive points
    /// closer than this count as one.</summary>
    public const float PointWeldDistance = 0.0001f;

    /// <summary>Anchors of a distance joint closer than this give it no length to take, in m;
    /// the joint keeps its set distance then.</summary>
    public const float MinJointDistance = 0.001f;
}
