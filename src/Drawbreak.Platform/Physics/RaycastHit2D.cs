using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// What a ray or circle cast hit. A miss has no <see cref="Collider"/> and reads false.
/// <see cref="Fraction"/> is the share of the cast's length travelled (an unbounded cast is
/// measured over <see cref="PhysicsTuning.MaximumQueryDistance"/>); <see cref="Distance"/> is in m.
/// For a circle cast, <see cref="Point"/> is where the circle touches the collider and a collider
/// already overlapping at the start is hit at distance 0 with the normal facing back along the cast.
/// </summary>
public readonly record struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }

    public Vector2 Point { get; init; }

    /// <summary>The surface normal at the hit, facing the caster.</summary>
    public Vector2 Normal { get; init; }

    public float Distance { get; init; }

    public float Fraction { get; init; }

    /// <summary>Where the circle's centre was at the hit (for a ray: the point).</summary>
    public Vector2 Centroid { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
