using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// A touch between two solid colliders as one side sees it: <see cref="Collider"/>,
/// <see cref="Rigidbody"/> and <see cref="GameObject"/> are the other party's;
/// <see cref="OwnCollider"/> is this side's. <see cref="RelativeVelocity"/> is the other body's
/// velocity minus this side's, in m/s, as it was just before the touch was resolved (a ball
/// landing at 5 m/s on the ground sees (0, 5)).
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] contacts;

    internal Collision2D(Collider2D other, Collider2D own, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        Collider = other;
        OwnCollider = own;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
        Rigidbody = other.AttachedRigidbodyOrNull;
        OwnRigidbody = own.AttachedRigidbodyOrNull;
    }

    public Collider2D Collider { get; }

    public Rigidbody2D? Rigidbody { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.GameObject.Transform;

    public Collider2D OwnCollider { get; }

    public Rigidbody2D? OwnRigidbody { get; }

    public Vector2 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint2D> Contacts => contacts;

    public int ContactCount => contacts.Length;

    public ContactPoint2D GetContact(int index) => contacts[index];

    /// <summary>Sum of the contact points' normal impulses, in N·s.</summary>
    public float TotalNormalImpulse
    {
        get
        {
            var sum = 0f;
            foreach (var c in contacts)
                sum += c.NormalImpulse;
            return sum;
        }
    }
}
