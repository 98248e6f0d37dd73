using System.Numerics;

namespace Drawbreak.Platform.Shapes;

/// <summary>Triangles of a simple polygon by ear clipping, in either winding, in time that grows
/// with the square of the vertex count at worst: each vertex's ear test is kept and only the two
/// neighbours of a clipped ear are tested again (clipping an ear of a simple polygon changes no
/// other vertex's ear).</summary>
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
        // scratch holds the ring of vertices left: previous [0, n), next [n, 2n), ear flag [2n, 3n).
        scratch.Clear();
        for (var i = 0; i < n; i++)
            scratch.Add((i + n - 1) % n);
        for (var i = 0; i < n; i++)
            scratch.Add((i + 1) % n);
        for (var i = 0; i < n; i++)
            scratch.Add(0);
        var sign = SignedArea(polygon) >= 0f ? 1f : -1f;
        var first = 0;
        for (var i = 0; i < n; i++)
            scratch[(2 * n) + i] = IsEar(polygon, scratch, n, first, i, sign) ? 1 : 0;

        var left = n;
        var at = 0;
        var sinceClip = 0;
        // A polygon that crosses itself can gain an ear away from a clip: when a whole round finds
        // none, every vertex is tested afresh, a bounded number of times so the cost stays square.
        var freshRounds = MaxFreshRounds;
        while (left > 3)
        {
            if (sinceClip >= left)
            {
                if (freshRounds-- == 0 || !Retest(polygon, scratch, n, first, sign))
                    break;
                sinceClip = 0;
            }

            var prev = scratch[at];
            var next = scratch[n + at];
            if (scratch[(2 * n) + at] == 1)
            {
                triangles.Add(prev);
                triangles.Add(at);
                triangles.Add(next);
                scratch[n + prev] = next;
                scratch[next] = prev;
                left--;
                if (at == first)
                    first = next;
                scratch[(2 * n) + prev] = IsEar(polygon, scratch, n, first, prev, sign) ? 1 : 0;
                scratch[(2 * n) + next] = IsEar(polygon, scratch, n, first, next, sign) ? 1 : 0;
                sinceClip = 0;
            }
            else
            {
                sinceClip++;
            }
            // Walking on past the last vertex starts again at the lowest one left.
            at = next;
        }
        if (left == 3)
        {
            var a = first;
            var b = scratch[n + a];
            var c = scratch[n + b];
            var low = Math.Min(a, Math.Min(b, c));
            var start = low == a ? a : low == b ? b : c;
            triangles.Add(start);
            triangles.Add(scratch[n + start]);
            triangles.Add(scratch[n + scratch[n + start]]);
        }
    }

    private const int MaxFreshRounds = 4;

    /// <summary>Tests every vertex left again; true when one is an ear.</summary>
    private static bool Retest(IReadOnlyList<Vector2> polygon, List<int> ring, int n, int first, float sign)
    {
        var any = false;
        var k = first;
        do
        {
            var ear = IsEar(polygon, ring, n, first, k, sign);
            ring[(2 * n) + k] = ear ? 1 : 0;
            any |= ear;
            k = ring[n + k];
        }
        while (k != first);
        return any;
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

    private static bool IsEar(IReadOnlyList<Vector2> p, List<int> ring, int n, int first, int ib, float sign)
    {
        var ia = ring[ib];
        var ic = ring[n + ib];
        var a = p[ia];
        var b = p[ib];
        var c = p[ic];
        if (Cross(b - a, c - b) * sign <= 0f)
            return false;
        var k = first;
        do
        {
            if (k != ia && k != ib && k != ic && Inside(p[k], a, b, c, sign))
                return false;
            k = ring[n + k];
        }
        while (k != first);
        return true;
    }

    /// <summary>
    /// Points on an edge count as inside, so a vertex touching the triangle blocks the ear.
    /// </summary>
    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, q - a) * sign >= 0f && Cross(c - b, q - b) * sign >= 0f && Cross(a - c, q - c) * sign >= 0f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
