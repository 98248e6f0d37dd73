using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Drawbreak.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Ties in distance go to the collider created first, which gives equal hits a fixed order.
    /// </summary>
    private static readonly Comparison<RaycastHit2D> HitOrder = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.creationOrder.CompareTo(b.Collider!.creationOrder);
    };

    private static readonly Comparison<Collider2D> CreationOrder = static (a, b) => a.creationOrder.CompareTo(b.creationOrder);

    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly List<RaycastHit2D> rayHits = [];
    private readonly List<Fixture> queryFixtures = [];
    private readonly CircleShape castPoint = new(1f, 0f);
    private PolygonShape? overlapBox;
    private Vector2 overlapBoxHalf;
    private ContactFilter2D rayFilter;
    private bool rayAll;
    private float rayLength;
    private RaycastHit2D closestHit;

    /// <summary>The filter that a query given only a layer mask uses.</summary>
    public ContactFilter2D FilterFor(int layerMask) =>
        layerMask == -1
            ? new ContactFilter2D { UseTriggers = QueriesHitTriggers }
            : ContactFilter2D.ForLayers(layerMask, QueriesHitTriggers);

    // ---- Rays ----

    /// <summary>The nearest collider along a ray from <paramref name="origin"/>; a zero or
    /// non-finite direction, or a distance of 0 or less, hits nothing.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(origin, direction, FilterFor(layerMask), distance);

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, float distance = float.PositiveInfinity)
    {
        if (!PrepareRay(origin, direction, distance, out var end))
            return default;
        rayAll = false;
        rayFilter = filter;
        closestHit = default;
        aether.RayCast(rayCallback, origin.ToAether(), end.ToAether());
        var hit = closestHit;
        closestHit = default;
        return hit;
    }

    /// <summary>Every collider along the ray, nearest first, once each.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        RaycastAll(origin, direction, FilterFor(layerMask), distance);

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, ContactFilter2D filter, float distance = float.PositiveInfinity)
    {
        if (!PrepareRay(origin, direction, distance, out var end))
            return [];
        rayAll = true;
        rayFilter = filter;
        rayHits.Clear();
        aether.RayCast(rayCallback, origin.ToAether(), end.ToAether());
        // A collider with several fixtures can be hit once per fixture; only its nearest hit is
        // kept.
        return SortedDistinct(rayHits);
    }

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = -1)
    {
        // From (0, 0) to (3, 4) the length is 5 and the direction (0.6, 0.8). Equal or NaN end
        // points fail the length test below and hit nothing.
        var d = end - start;
        var length = d.Length();
        return length > 0f ? Raycast(start, d / length, FilterFor(layerMask), length) : default;
    }

    public RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = -1)
    {
        var d = end - start;
        var length = d.Length();
        return length > 0f ? RaycastAll(start, d / length, FilterFor(layerMask), length) : [];
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, out Vector2 end)
    {
        end = default;
        Flush();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || !(distance > 0f))
            return false;
        var lengthSquared = direction.LengthSquared();
        // The negated comparison also rejects NaN. The limit applies to the squared length, so
        // directions shorter than about 1e-6 count as zero; one so long that its square overflows
        // is rejected too.
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
            return false;
        rayLength = MathF.Min(distance, PhysicsTuning.MaximumQueryDistance);
        // The direction needs no unit length. From (1, 5) along (0, -2) with distance 3 the ray
        // ends at (1, 2); an infinite distance is cut to 1000 m.
        end = origin + direction / MathF.Sqrt(lengthSquared) * rayLength;
        return true;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        // To the engine -1 means skip this fixture and carry on, so filtered colliders do not
        // block the ray.
        if (fixture.Tag is not Collider2D c || !rayFilter.Passes(c))
            return -1f;
        var p = point.ToNumerics();
        var hit = new RaycastHit2D
        {
            Collider = c,
            Point = p,
            Centroid = p,
            Normal = normal.ToNumerics(),
            Fraction = fraction,
            Distance = fraction * rayLength,
        };
        if (rayAll)
        {
            rayHits.Add(hit);
            // Returning 1 keeps the ray at full length, so fixtures behind this one are reported
            // as well.
            return 1f;
        }
        // Fixtures may arrive in any order, so each hit is compared with the best so far; at equal
        // fractions the collider created first wins.
        if (closestHit.Collider is null || fraction < closestHit.Fraction
            || (fraction == closestHit.Fraction && c.creationOrder < closestHit.Collider.creationOrder))
            closestHit = hit;
        // Cuts the ray at this hit: after a fraction of 0.5 on a 10 m ray only the first 5 m are
        // searched further.
        return fraction;
    }

    // ---- Circle casts and overlaps ----

    /// <summary>
    /// Every collider a circle of <paramref name="radius"/> meets when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/> by <paramref name="distance"/>,
    /// nearest first, once each. A distance of 0 (or a zero direction) returns every collider the
    /// circle overlaps where it stands: exactly those whose shapes come within
    /// <paramref name="radius"/> of <paramref name="origin"/>.
    /// </summary>
    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        CircleCastAll(origin, radius, direction, FilterFor(layerMask), distance);

    public RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, ContactFilter2D filter, float distance = float.PositiveInfinity)
    {
        Flush();
        // A bad radius, NaN included, throws, whereas a non-finite origin or a NaN or negative
        // distance just finds nothing.
        if (!(radius >= 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a circle cast needs a finite radius of 0 or more");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || distance < 0f)
            return [];
        var lengthSquared = direction.LengthSquared();
        // Without movement the cast becomes an overlap test of length 0, which CastCircle decides
        // in a single pass.
        var moving = distance > 0f && lengthSquared > 1e-12f && float.IsFinite(lengthSquared);
        var dir = moving ? direction / MathF.Sqrt(lengthSquared) : Vector2.Zero;
        var length = moving ? MathF.Min(distance, PhysicsTuning.MaximumQueryDistance) : 0f;
        var end = origin + dir * length;

        // The box covers the whole sweep. Radius 1 moved from (0, 0) by 5 to the right gives (-1,
        // -1) to (6, 1).
        var min = Vector2.Min(origin, end) - new Vector2(radius);
        var max = Vector2.Max(origin, end) + new Vector2(radius);
        CollectFixtures(min, max, filter);
        rayHits.Clear();
        foreach (var f in queryFixtures)
        {
            if (CastCircle(f, origin, radius, dir, length) is { } hit)
                rayHits.Add(hit);
        }
        return SortedDistinct(rayHits);
    }

    /// <summary>The nearest collider a moving circle meets (see <see cref="CircleCastAll(Vector2, float, Vector2, float, int)"/>).</summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1)
    {
        var all = CircleCastAll(origin, radius, direction, distance, layerMask);
        return all.Length > 0 ? all[0] : default;
    }

    /// <summary>Every collider whose shapes come within <paramref name="radius"/> of <paramref name="point"/>, in creation order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = -1) =>
        OverlapCircleAll(point, radius, FilterFor(layerMask));

    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, ContactFilter2D filter)
    {
        var hits = CircleCastAll(point, radius, Vector2.Zero, filter, 0f);
        var result = new Collider2D[hits.Length];
        for (var i = 0; i < hits.Length; i++)
            result[i] = hits[i].Collider!;
        Array.Sort(result, CreationOrder);
        return result;
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = -1)
    {
        var all = OverlapCircleAll(point, radius, layerMask);
        // Picks the collider created first, not the nearest one.
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every collider containing <paramref name="point"/>, in creation order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1) => OverlapPointAll(point, FilterFor(layerMask));

    public Collider2D[] OverlapPointAll(Vector2 point, ContactFilter2D filter)
    {
        Flush();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            return [];
        CollectFixtures(point, point, filter);
        var found = new List<Collider2D>();
        var p = point.ToAether();
        foreach (var f in queryFixtures)
        {
            // The cast holds because OnQueryFixture admits only fixtures tagged with a collider.
            // One fixture containing the point is enough, so a collider already found is not
            // tested again.
            var c = (Collider2D)f.Tag;
            if (!found.Contains(c) && f.TestPoint(ref p))
                found.Add(c);
        }
        found.Sort(CreationOrder);
        return [.. found];
    }

    /// <summary>The first-created collider containing <paramref name="point"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider that <paramref name="filter"/>
    /// passes whose shapes overlap the box of <paramref name="size"/> centred on
    /// <paramref name="centre"/> and turned by <paramref name="angle"/> degrees, once each, in
    /// creation order; returns how many. Touching edges count as overlapping. Allocates nothing
    /// once the box's size has been seen before and the lists have grown to fit.
    /// </summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angle, ContactFilter2D filter, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Flush();
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(angle)
            || !(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            return 0;
        var half = size / 2f;
        if (overlapBox is null || overlapBoxHalf != half)
        {
            overlapBox = new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(half.X, half.Y), 1f);
            overlapBoxHalf = half;
        }
        var radians = angle * AetherConvert.RadiansPerDegree;
        var boxTransform = new ATransform(centre.ToAether(), radians);
        // The box's bounds, turned: the corners' extent along x and y.
        var c = MathF.Abs(MathF.Cos(radians));
        var s = MathF.Abs(MathF.Sin(radians));
        var extent = new Vector2(half.X * c + half.Y * s, half.X * s + half.Y * c);
        CollectFixtures(centre - extent, centre + extent, filter);
        foreach (var f in queryFixtures)
        {
            var collider = (Collider2D)f.Tag;
            if (results.Contains(collider))
                continue;
            var bodyTransform = f.Body.GetTransform();
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(overlapBox, 0, f.Shape, child, ref boxTransform, ref bodyTransform))
                {
                    results.Add(collider);
                    break;
                }
            }
        }
        results.Sort(CreationOrder);
        return results.Count;
    }

    private void CollectFixtures(Vector2 min, Vector2 max, ContactFilter2D filter)
    {
        queryFixtures.Clear();
        // Must be set before the query, since OnQueryFixture reads it during the call. What comes
        // back matches by bounding box only, and callers test the shape itself.
        rayFilter = filter;
        var box = new AABB(min.ToAether(), max.ToAether());
        aether.QueryAABB(queryCallback, ref box);
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && rayFilter.Passes(c) && !queryFixtures.Contains(fixture))
            queryFixtures.Add(fixture);
        return true;
    }

    /// <summary>
    /// Conservative advancement of the circle's centre along the cast: the gap between the
    /// circle and a convex shape shrinks by at most the distance travelled, so stepping by the
    /// gap never passes through the shape.
    /// </summary>
    private RaycastHit2D? CastCircle(Fixture fixture, Vector2 origin, float radius, Vector2 dir, float length)
    {
        var shape = fixture.Shape;
        // With UseRadii off, the distance to a circle shape is measured to its centre, so its
        // radius is subtracted by hand; other shapes count as having none.
        var shapeRadius = shape is CircleShape ? shape.Radius : 0f;
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(castPoint, 0),
            ProxyB = new DistanceProxy(shape, 0),
            TransformB = fixture.Body.GetTransform(),
            UseRadii = false,
        };
        var travelled = 0f;
        for (var i = 0; i < PhysicsTuning.CastIterations; i++)
        {
            var center = origin + dir * travelled;
            input.TransformA = new ATransform(center.ToAether(), 0f);
            var cache = new SimplexCache();
            Distance.ComputeDistance(out var output, out cache, input);
            // A circle of radius 0.5 heading straight at a wall 3 m from its centre has a gap of
            // 2.5; it moves 2.5, finds a gap of 0 and reports distance 2.5.
            var gap = output.Distance - radius - shapeRadius;
            // A moving circle may only creep towards contact, so a small tolerance ends the
            // search. A standing one needs a gap of 0 or less, which keeps overlap tests from
            // reaching past the radius.
            if (gap <= (length > 0f ? PhysicsTuning.CastTolerance : 0f))
            {
                var closest = output.PointB.ToNumerics();
                var toCenter = center - closest;
                var d = toCenter.Length();
                // When the centre lies on or in the shape there is no direction to it; the normal
                // then opposes the motion, or is zero for an overlap test.
                var normal = d > 1e-6f ? toCenter / d : (length > 0f ? -dir : Vector2.Zero);
                if (travelled == 0f && gap <= 0f && length > 0f)
                    normal = -dir;
                // For a circle shape closest is its centre, so Point is pushed out to the rim: a
                // shape at (0, 0) with radius 1 and a cast centre at (3, 0) give (1, 0).
                return new RaycastHit2D
                {
                    Collider = (Collider2D)fixture.Tag,
                    Point = closest + (d > 1e-6f ? toCenter / d : Vector2.Zero) * shapeRadius,
                    Normal = normal,
                    Centroid = center,
                    Distance = travelled,
                    Fraction = length > 0f ? travelled / length : 0f,
                };
            }
            if (length <= 0f)
                return null;
            travelled += gap;
            // The gap is free space, so a step beyond the end shows that nothing is met within
            // length.
            if (travelled > length)
                return null;
        }
        return null;
    }

    /// <summary>The nearest hit of each collider, sorted by distance, then creation order.</summary>
    private static RaycastHit2D[] SortedDistinct(List<RaycastHit2D> hits)
    {
        // Sorting first makes the first entry of each collider its nearest. Hits A at 4, B at 3
        // and A at 2 become A at 2, B at 3.
        hits.Sort(HitOrder);
        var result = new List<RaycastHit2D>(hits.Count);
        foreach (var h in hits)
        {
            var seen = false;
            foreach (var r in result)
            {
                if (r.Collider == h.Collider)
                {
                    seen = true;
                    break;
                }
            }
            if (!seen)
                result.Add(h);
        }
        // Empties the caller's shared list, so it holds no colliders between queries.
        hits.Clear();
        return [.. result];
    }
}
