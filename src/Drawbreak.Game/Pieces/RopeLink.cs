using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>One link of a <see cref="Rope"/>, put on each link the rope makes: a link that touches
/// anything <see cref="Sharp"/> is cut, and the rope falls apart there.</summary>
public sealed class RopeLink : Component, ICollisionEnter2D, ITriggerEnter2D
{
    /// <summary>The rope this link belongs to.</summary>
    [NotContent] public Rope? rope;

    /// <summary>Place in the rope, from 0 at the anchor.</summary>
    [NotContent] public int index;

    /// <summary>Half the link's length along its own y axis, in world units.</summary>
    [NotContent] public float halfLength;

    /// <summary>Set once the link has been cut.</summary>
    [NotContent] public bool isCut;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isCut && Sharp.Is(collision.Collider))
            rope?.Cut(this, $"touched '{collision.GameObject.Name}'");
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isCut && Sharp.Is(other))
            rope?.Cut(this, $"touched '{other.GameObject.Name}'");
    }
}
