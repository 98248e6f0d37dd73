namespace Drawbreak.Platform.Physics;

/// <summary>Told, after the physics step, when an overlap reported by <see cref="ITriggerEnter2D"/> ends.</summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}
