using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Drawbreak.Platform.Physics;

/// <summary>The one place where the game's vectors and rotations meet the physics engine's.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The rotation about z, in radians, of the object's x axis under <paramref name="q"/>.</summary>
    public static float ZAngle(Quaternion q) =>
        MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    public static Quaternion FromZAngle(float radians)
    {
        var half = radians * 0.5f;
        return new Quaternion(0f, 0f, MathF.Sin(half), MathF.Cos(half));
    }

    public const float DegreesPerRadian = 180f / MathF.PI;

    public const float RadiansPerDegree = MathF.PI / 180f;
}
