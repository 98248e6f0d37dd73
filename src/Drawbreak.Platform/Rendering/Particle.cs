using System.Numerics;

namespace Drawbreak.Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world units.</summary>
public readonly record struct Particle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime, float Rotation, float Spin)
{
    /// <summary>0 at birth, 1 at death.</summary>
    public float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
