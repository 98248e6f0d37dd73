using Drawbreak.Game.Drawing;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// The sound of a swinging level object: every collision a drawn body begins with it plays the
/// metal clank, unless <see cref="isCollided"/> is set. The swing itself is the object's own
/// physics (its body and the hinge that holds it); this component moves nothing.
/// </summary>
public class Pendulum : Component, ICollisionEnter2D, IContentChecked
{
    /// <summary>When set, the pendulum stays silent; nothing here changes it.</summary>
    public bool isCollided;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (isCollided)
            return;
        var other = collision.Rigidbody?.GameObject ?? collision.GameObject;
        if (other.GetComponent<LineDraw>() is not null)
            Audio.Live?.PlayMetal();
    }

    /// <summary>An empty field names the pendulum as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (GetComponent<Rigidbody2D>() is null)
            yield return ("", $"a pendulum swings on its own body; add a Rigidbody2D (and a hinge to hold it) to '{Name}'");
    }
}
