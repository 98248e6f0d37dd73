namespace Drawbreak.Platform.Physics;

/// <summary>Told, after the physics step, when a collider of this object (or of a body it carries)
/// starts overlapping a trigger, or when this trigger starts overlapping another collider.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}
