/*
 * Turns a free-form outline into convex polygons the physics engine can use as shapes. Assigning
 * the outline drops the cached pieces and marks the geometry dirty; when shapes are built, the
 * outline is validated and split again, and each piece goes to the sink with the offset added.
 * Reading the pieces beforehand runs the same split on demand and caches it, so an invalid outline
 * throws to that reader. The cached pieces never contain the offset.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVector2 = System.Numerics.Vector2;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Any simple polygon through <see cref="Points"/> (in the object's frame, shifted by
/// <see cref="Offset"/>, either winding), split into convex pieces of at most 8 points for the
/// solver. A polygon that crosses itself or has no area is reported and takes no part.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private const int MaxPieceVertices = 8;

    private List<NVector2> points = [];
    private NVector2 offset;
    private List<NVector2[]>? pieces;

    public List<NVector2> Points
    {
        get => points;
        // Keeps the caller's list itself, not a copy, so later edits to that list change the
        // outline without clearing the cache or marking anything dirty. Null becomes an empty
        // outline, which fails the split for having fewer than 3 points.
        set
        {
            points = value ?? [];
            pieces = null;
            MarkGeometryDirty();
        }
    }

    public NVector2 Offset
    {
        get => offset;
        set
        {
            CheckFinite(value, nameof(Offset));
            offset = value;
            // The cached pieces stay valid here because the offset is only added while shapes are
            // built.
            MarkGeometryDirty();
        }
    }

    public void SetPath(IReadOnlyList<NVector2> newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        // Copies the points, so later changes to the caller's collection have no effect, and goes
        // through the setter to drop the cache.
        Points = [.. newPoints];
    }

    /// <summary>The convex pieces the polygon is realised as (counter-clockwise, before offset
    /// and scale).</summary>
    public IReadOnlyList<NVector2[]> ConvexPieces => pieces ??= Decompose(points);

    internal override void BuildShapes(ShapeSink sink)
    {
        // A list changed in place is picked up by Rebuild(), which lands here.
        pieces = Decompose(points);
        Span<NVector2> buffer = stackalloc NVector2[MaxPieceVertices];
        foreach (var piece in pieces)
        {
            // The slice fits because the split never returns a piece of more than 8 points.
            var shifted = buffer[..piece.Length];
            for (var i = 0; i < piece.Length; i++)
                shifted[i] = piece[i] + offset;
            sink.AddPolygon(shifted);
        }
    }

    internal static List<NVector2[]> Decompose(IReadOnlyList<NVector2> input)
    {
        var ring = new Vertices(input.Count);
        for (var i = 0; i < input.Count; i++)
        {
            var p = input[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"point {i} ({p}) is not a finite number");
            // Compares with the last point kept, not the last one read, so a run of close points
            // collapses onto its first.
            if (ring.Count > 0 && NVector2.Distance(ring[^1].ToNumerics(), p) < PhysicsTuning.PointWeldDistance)
                continue;
            ring.Add(p.ToAether());
        }
        // Drops a last point that merely repeats the first to close the outline.
        if (ring.Count > 1 && NVector2.Distance(ring[0].ToNumerics(), ring[^1].ToNumerics()) < PhysicsTuning.PointWeldDistance)
            ring.RemoveAt(ring.Count - 1);
        if (ring.Count < 3)
            throw new ArgumentException($"a polygon needs at least 3 distinct points, it has {ring.Count}");
        if (!ring.IsSimple())
            throw new ArgumentException("its outline crosses itself; give the points in order around a simple outline");
        if (MathF.Abs(ring.GetSignedArea()) < 1e-6f)
            throw new ArgumentException("its points enclose no area");
        // Done before the split so that either winding gives counter-clockwise input.
        if (!ring.IsCounterClockWise())
            ring.Reverse();

        List<Vertices> convex;
        if (ring.IsConvex())
        {
            convex = [ring];
        }
        else
        {
            convex = Triangulate.ConvexPartition(ring, TriangulationAlgorithm.Bayazit, false, 0.001f, true);
            // Ear clipping is the fallback when the first algorithm yields nothing.
            if (convex.Count == 0)
                convex = Triangulate.ConvexPartition(ring, TriangulationAlgorithm.Earclip, false, 0.001f, true);
            if (convex.Count == 0)
                throw new ArgumentException("its outline could not be split into convex pieces; simplify it");
        }

        var result = new List<NVector2[]>();
        foreach (var piece in convex)
        {
            if (!piece.IsCounterClockWise())
                piece.Reverse();
            if (MathF.Abs(piece.GetSignedArea()) < 1e-9f)
                continue;
            if (piece.Count <= MaxPieceVertices)
            {
                result.Add(ToArray(piece, 0, piece.Count));
                continue;
            }
            // A convex piece with too many points becomes a fan of pieces sharing its first point.
            for (var start = 1; start < piece.Count - 1; start += MaxPieceVertices - 2)
            {
                var count = Math.Min(MaxPieceVertices - 1, piece.Count - start);
                var fan = new NVector2[count + 1];
                fan[0] = piece[0].ToNumerics();
                for (var k = 0; k < count; k++)
                    fan[k + 1] = piece[start + k].ToNumerics();
                if (fan.Length >= 3)
                    result.Add(fan);
            }
        }
        return result;
    }

    private static NVector2[] ToArray(Vertices v, int start, int count)
    {
        var a = new NVector2[count];
        for (var i = 0; i < count; i++)
            a[i] = v[start + i].ToNumerics();
        return a;
    }
}
