namespace Drawbreak.Platform.Physics;

/// <summary>Told, after the physics step, when a solid collider of this object (or of a body it
/// carries) starts touching another solid collider.</summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}
