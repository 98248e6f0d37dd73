/*
 * Turns the four 2D contact callbacks into lists that a test reads after stepping the scene. A
 * callback appends to its own list, so order is kept within a list but not between two lists.
 */
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Physics;

/// <summary>Records every contact event its object receives, in order.</summary>
internal sealed class ContactRecorder : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    public List<Collider2D> TriggerEnters { get; } = [];

    public List<Collider2D> TriggerExits { get; } = [];

    public List<Collision2D> CollisionEnters { get; } = [];

    public List<Collision2D> CollisionExits { get; } = [];

    /// <summary>
    /// Runs inside the collision callback, once the collision is already in CollisionEnters; null
    /// means record only.
    /// </summary>
    public Action<Collision2D>? OnEnter { get; set; }

    public void OnTriggerEnter2D(Collider2D other) => TriggerEnters.Add(other);

    public void OnTriggerExit2D(Collider2D other) => TriggerExits.Add(other);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        CollisionEnters.Add(collision);
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit2D(Collision2D collision) => CollisionExits.Add(collision);
}
