namespace Drawbreak.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether no simulated dynamic or kinematic body moves faster than
    /// <paramref name="maxSpeed"/> (m/s) or turns faster than <paramref name="maxDegreesPerSecond"/>.
    /// Static bodies and bodies that are not simulated do not count. Allocates nothing.</summary>
    public bool AllBodiesAtRest(float maxSpeed, float maxDegreesPerSecond)
    {
        var limit = maxSpeed * maxSpeed;
        var bs = bodies;
        for (var i = 0; i < bs.Count; i++)
        {
            var rb = bs[i];
            if (!rb.Simulated || rb.body is null || rb.BodyType == RigidbodyType2D.Static)
                continue;
            if (rb.Velocity.LengthSquared() > limit || MathF.Abs(rb.AngularVelocity) > maxDegreesPerSecond)
                return false;
        }
        return true;
    }
}
