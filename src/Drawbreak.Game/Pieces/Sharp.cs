using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>Marks a thing that cuts and pops: spikes, saws. A balloon that touches one pops, a
/// rope link that touches one is cut. A bomb's blast does the same without the marker (see
/// <see cref="Bomb"/>). Pieces recognise a sharp thing by this component, never by its layer.</summary>
public sealed class Sharp : Component
{
    /// <summary>Whether <paramref name="collider"/>, its object or the body that carries it is sharp.</summary>
    public static bool Is(Collider2D collider) =>
        collider.GameObject.GetComponent<Sharp>() is not null
        || collider.AttachedRigidbody?.GameObject.GetComponent<Sharp>() is not null;
}
