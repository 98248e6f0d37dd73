namespace Drawbreak.Platform.Physics;

/// <summary>Told, after the physics step, when a touch reported by <see cref="ICollisionEnter2D"/> ends.
/// The collision carries no contact points.</summary>
public interface ICollisionExit2D
{
    void OnCollisionExit2D(Collision2D collision);
}
