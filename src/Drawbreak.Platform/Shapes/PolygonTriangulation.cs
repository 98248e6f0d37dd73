/*
 * Repeatedly cuts off a corner whose triangle holds no other remaining vertex, until three
 * vertices are left. EarClip keeps the uncut vertex indices in scratch and tests each corner with
 * IsEar, which relies on Inside and Cross. The sign of SignedArea is passed down so that one set
 * of comparisons serves both windings.
 */
using System.Numerics;

namespace Drawbreak.Platform.Shapes;

/// <summary>Triangles of a simple polygon by ear clipping, in either winding.</summary>
public static class PolygonTriangulation
{
    /// <summary>Appends to <paramref name="triangles"/> three indices of <paramref name="polygon"/>
    /// per triangle. A polygon that crosses itself gets the ears that can be found; the rest stays
    /// unfilled rather than failing. <paramref name="scratch"/> is working space.</summary>
    public static void EarClip(IReadOnlyList<Vector2> polygon, List<int> triangles, List<int> scratch)
    {
        var n = polygon.Count;
        if (n < 3)
            return;
        scratch.Clear();
        for (var i = 0; i < n; i++)
            scratch.Add(i);
        var sign = SignedArea(polygon) >= 0f ? 1f : -1f;
        // Bounds the loop when no corner qualifies; running out leaves more than three indices, so
        // the final triangle is skipped too.
        var guard = n * n;
        var at = 0;
        while (scratch.Count > 3 && guard-- > 0)
        {
            var m = scratch.Count;
            // Adding m keeps the index non-negative: at 0 with m 5 gives 4, the last vertex.
            var ia = scratch[(at + m - 1) % m];
            var ib = scratch[at % m];
            var ic = scratch[(at + 1) % m];
            if (IsEar(polygon, scratch, ia, ib, ic, sign))
            {
                triangles.Add(ia);
                triangles.Add(ib);
                triangles.Add(ic);
                // Leaving the position unchanged makes the following vertex the next candidate.
                scratch.RemoveAt(at % m);
            }
            else
            {
                at++;
            }
            if (at >= scratch.Count)
                at = 0;
        }
        if (scratch.Count == 3)
        {
            triangles.Add(scratch[0]);
            triangles.Add(scratch[1]);
            triangles.Add(scratch[2]);
        }
    }

    /// <summary>
    /// Shoelace sum, positive when counter-clockwise with y up: the unit square (0,0), (1,0),
    /// (1,1), (0,1) sums to 2 and gives 1.
    /// </summary>
    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> remaining, int ia, int ib, int ic, float sign)
    {
        var a = p[ia];
        var b = p[ib];
        var c = p[ic];
        // Rejects reflex and collinear corners.
        if (Cross(b - a, c - b) * sign <= 0f)
            return false;
        foreach (var k in remaining)
        {
            if (k == ia || k == ib || k == ic)
                continue;
            if (Inside(p[k], a, b, c, sign))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Points on an edge count as inside, so a vertex touching the triangle blocks the ear.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, q - a) * sign >= 0f && Cross(c - b, q - b) * sign >= 0f && Cross(a - c, q - c) * sign >= 0f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
