using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// One point of a touch between two solid colliders, seen from one side: <see cref="OwnCollider"/>
/// is that side, <see cref="Collider"/> the other. <see cref="Normal"/> points from the other
/// collider into this side (the way this side is pushed). Impulses are the solver's totals over
/// the last physics step, in N·s; a point the solver has not reached yet reads 0.
/// </summary>
public readonly record struct ContactPoint2D
{
    public Vector2 Point { get; init; }

    public Vector2 Normal { get; init; }

    public float NormalImpulse { get; init; }

    public float TangentImpulse { get; init; }

    public Collider2D? Collider { get; init; }

    public Collider2D? OwnCollider { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Rigidbody2D? OwnRigidbody => OwnCollider?.AttachedRigidbody;

    internal ContactPoint2D Flipped() => this with { Normal = -Normal, Collider = OwnCollider, OwnCollider = Collider };
}
