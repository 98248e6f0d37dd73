using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The shape of one fixed collider of a level's terrain in world units, as the physics sees it:
/// a box as its four corners after the object's rotation and scale (a convex quadrilateral, not
/// its bounding box), or a disc. The naive battery keeps its strokes a clearance away from it.
/// </summary>
public sealed class TerrainShape
{
    private readonly Vector2[] corners;
    private readonly Vector2 centre;
    private readonly float radius;

    private TerrainShape(Vector2[] corners, Vector2 centre, float radius)
    {
        this.corners = corners;
        this.centre = centre;
        this.radius = radius;
    }

    /// <summary>A convex polygon through <paramref name="corners"/>, in either winding.</summary>
    public static TerrainShape Polygon(IReadOnlyList<Vector2> corners)
    {
        if (corners.Count < 3)
            throw new ArgumentException("a polygon needs at least three corners", nameof(corners));
        return new([.. corners], Vector2.Zero, 0f);
    }

    /// <summary>An unrotated box.</summary>
    public static TerrainShape Box(Bounds2D box) =>
        Polygon([box.Min, new(box.Max.X, box.Min.Y), box.Max, new(box.Min.X, box.Max.Y)]);

    public static TerrainShape Disc(Vector2 centre, float radius) => new([], centre, radius);

    /// <summary>How far <paramref name="p"/> lies outside the shape, in world units; 0 inside.</summary>
    public float Distance(Vector2 p)
    {
        if (corners.Length == 0)
            return MathF.Max(0f, Vector2.Distance(p, centre) - radius);
        var inside = true;
        var sign = 0f;
        var nearest = float.MaxValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var edge = b - a;
            var cross = edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X);
            if (cross != 0f)
            {
                if (sign == 0f)
                    sign = MathF.Sign(cross);
                else if (MathF.Sign(cross) != sign)
                    inside = false;
            }
            var t = Math.Clamp(Vector2.Dot(p - a, edge) / MathF.Max(edge.LengthSquared(), 1e-12f), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + t * edge));
        }
        return inside ? 0f : nearest;
    }
}
