using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// What the world knows about two colliders that touch or overlap: how many of their fixture
/// pairs touch now, and whether the touch was reported. <see cref="First"/> is the collider
/// created first.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D First = null!;
    public Collider2D Second = null!;
    public int TouchCount;
    public bool Reported;
    public bool TouchedSinceDispatch;
    public bool Queued;
    public bool IsTrigger;

    /// <summary>Velocity of the second body minus the first's when the touch began, in m/s.</summary>
    public Vector2 RelativeVelocity;

    public static (long, long) KeyOf(Collider2D a, Collider2D b)
    {
        var x = a.creationOrder;
        var y = b.creationOrder;
        return x < y ? (x, y) : (y, x);
    }
}
