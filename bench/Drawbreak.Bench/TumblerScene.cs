using System.Numerics;

namespace Drawbreak.Bench;

/// <summary>
/// The benchmark scene, described once and built twice (through the physics layer and in raw
/// engine calls): a kinematic box turning at a steady rate with <c>N</c> small boxes and discs
/// tumbling inside, so that the bodies never settle and every step costs about the same.
/// </summary>
public static class TumblerScene
{
    /// <summary>Turn rate of the container, in rad/s.</summary>
    public const float TurnRate = 0.5f;

    public const float BodySize = 0.4f;

    public const float Spacing = 0.5f;

    public const float WallThickness = 0.5f;

    public const float Friction = 0.4f;

    public const float AngularDamping = 0.05f;

    public const float Step = 0.02f;

    public const int WarmUpSteps = 300;

    public static int Columns(int n) => (int)MathF.Ceiling(MathF.Sqrt(n));

    /// <summary>Half the inner width of the square container, in m.</summary>
    public static float HalfSize(int n) => Columns(n) * Spacing * 0.75f + 1f;

    /// <summary>Centre and half-size of the four walls, in the container's frame.</summary>
    public static IEnumerable<(Vector2 Center, Vector2 HalfSize)> Walls(int n)
    {
        var h = HalfSize(n);
        var t = WallThickness * 0.5f;
        yield return (new Vector2(0f, -h - t), new Vector2(h + 2f * t, t));
        yield return (new Vector2(0f, h + t), new Vector2(h + 2f * t, t));
        yield return (new Vector2(-h - t, 0f), new Vector2(t, h));
        yield return (new Vector2(h + t, 0f), new Vector2(t, h));
    }

    /// <summary>Start position of body <paramref name="i"/>; even bodies are boxes, odd ones discs.</summary>
    public static Vector2 BodyPosition(int n, int i)
    {
        var columns = Columns(n);
        var x = (i % columns - (columns - 1) * 0.5f) * Spacing;
        var y = (i / columns - (columns - 1) * 0.5f) * Spacing;
        return new Vector2(x, y);
    }
}
