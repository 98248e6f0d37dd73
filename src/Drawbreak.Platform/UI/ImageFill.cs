using System.Numerics;

namespace Drawbreak.Platform.UI;

/// <summary>
/// The visible part of a filled image as triangles in the image's normalised space (0..1 from
/// the bottom-left, y up). The same coordinates serve as texture coordinates, so a backend draws
/// the triangles textured and the picture is cut, not squeezed.
/// </summary>
public static class ImageFill
{
    /// <summary>Triangles (three points each) covering the visible part; empty when nothing shows.</summary>
    public static IReadOnlyList<Vector2> Triangles(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        if (method == FillMethod.None)
            return Quad(0f, 0f, 1f, 1f);
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (amount <= 0f)
            return [];
        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == 1 ? Quad(1f - amount, 0f, 1f, 1f) : Quad(0f, 0f, amount, 1f);
            case FillMethod.Vertical:
                return origin == 1 ? Quad(0f, 1f - amount, 1f, 1f) : Quad(0f, 0f, 1f, amount);
            case FillMethod.Radial360:
                return Radial(amount, origin, clockwise);
            default:
                throw new ArgumentOutOfRangeException(nameof(method), method, "unknown fill method");
        }
    }

    /// <summary>The area of a triangle list, in normalised units (1 = the whole image).</summary>
    public static float Area(IReadOnlyList<Vector2> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>Whether <paramref name="p"/> (normalised) lies in any of the triangles.</summary>
    public static bool Covers(IReadOnlyList<Vector2> triangles, Vector2 p)
    {
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            if (InTriangle(p, triangles[i], triangles[i + 1], triangles[i + 2]))
                return true;
        }
        return false;
    }

    private static Vector2[] Quad(float x0, float y0, float x1, float y1) =>
        [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y0), new(x1, y1), new(x0, y1)];

    private static List<Vector2> Radial(float amount, int origin, bool clockwise)
    {
        // Angles are measured from the start direction, in the sweep's sense; corners of the
        // square sit at 45°, 135°, 225° and 315° from any edge midpoint.
        var startAngle = origin switch
        {
            1 => 0f,
            2 => -MathF.PI / 2f,
            3 => MathF.PI,
            _ => MathF.PI / 2f,
        };
        var sign = clockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;
        var boundary = new List<Vector2> { OnSquare(startAngle) };
        for (var corner = MathF.PI / 4f; corner < sweep; corner += MathF.PI / 2f)
            boundary.Add(OnSquare(startAngle + sign * corner));
        boundary.Add(OnSquare(startAngle + sign * sweep));
        var center = new Vector2(0.5f, 0.5f);
        var triangles = new List<Vector2>();
        for (var i = 0; i + 1 < boundary.Count; i++)
        {
            triangles.Add(center);
            triangles.Add(boundary[i]);
            triangles.Add(boundary[i + 1]);
        }
        return triangles;
    }

    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d / m * 0.5f;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }
}
