/*
 * Checks the spatial queries of a physics world: circle casts, box, point and circle overlaps,
 * rays and line casts, and the static facade over them. Each test builds its own PhysicsScene,
 * places colliders where the distances can be worked out by hand, runs a query and compares what
 * it found by identity, name or distance. Ring supplies two matching sets of shapes, one just
 * within reach and one just beyond. Where whole lists are compared, their order is part of the
 * expectation, so the order in which a test creates its colliders matters.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Colliders just inside (0.95 m) and just outside (1.05 m) a 1 m circle at the origin.</summary>
    private static (PhysicsScene Scene, List<Collider2D> Inside, List<Collider2D> Outside) Ring()
    {
        // Both sets live in one scene, so a query has to tell them apart by distance alone. Each
        // list is filled in creation order, which the cast test relies on.
        var scene = new PhysicsScene();
        var inside = new List<Collider2D>();
        var outside = new List<Collider2D>();
        foreach (var (gap, list) in new[] { (0.95f, inside), (1.05f, outside) })
        {
            // The centre lies one radius beyond the gap, so the near rim is at the gap: 0.95 + 0.2
            // puts the centre at 1.15 and the rim at 0.95.
            var circle = scene.Object("circle", new Vector2(gap + 0.2f, 0f)).AddComponent<CircleCollider2D>();
            circle.Radius = 0.2f;
            list.Add(circle);
            list.Add(scene.StaticBox("box", new Vector2(-gap - 0.2f, 0f), new Vector2(0.4f, 0.4f)));
            // The corner nearest the origin lies on the diagonal at exactly the gap. For 1.05 it
            // is at about (0.742, 0.742), inside the square around the 1 m circle but outside the
            // circle, so a test of bounds alone would wrongly include it.
            var corner = scene.StaticBox("corner", new Vector2(gap / MathF.Sqrt(2f) + 0.5f, gap / MathF.Sqrt(2f) + 0.5f), Vector2.One);
            list.Add(corner);
            // The line runs 0.975 m below the origin in the first round and 1.075 m in the second.
            // It has two segments, but must count as one collider.
            var edge = scene.Object("edge", new Vector2(0f, -gap - 0.025f)).AddComponent<EdgeCollider2D>();
            edge.SetPoints([new(-3f, 0f), new(-1f, 0f), new(1f, 0f)]);
            list.Add(edge);
            var dynamic = scene.DynamicCircle("ball", new Vector2(0f, gap + 0.1f), 0.1f);
            list.Add(dynamic.GetComponent<CircleCollider2D>()!);
        }
        return (scene, inside, outside);
    }

    [Fact]
    public void CircleCastOfZeroLengthFindsExactlyTheCollidersWithinItsRadius()
    {
        var (scene, inside, _) = Ring();

        var hits = scene.World.CircleCastAll(Vector2.Zero, 1f, Vector2.UnitX, 0f);

        // All hits are at distance 0, so distance cannot order them; the expected order is the one
        // in which Ring created them.
        Assert.Equal(inside, hits.Select(h => h.Collider!));
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
        Assert.Equal(hits.Length, scene.World.OverlapCircleAll(Vector2.Zero, 1f).Length);
        // A zero direction gives the circle nowhere to go, so the length of 5 has no effect and
        // the same colliders are found as on the spot.
        Assert.Equal(hits.Length, scene.World.CircleCastAll(Vector2.Zero, 1f, Vector2.Zero, 5f).Length);
    }

    /// <summary>A 4 × 0.4 m box at the origin, turned by the angle, and what lies about it: circles
    /// of 0.2 m east, north and north-east 1.5 m out, a wall of edges west at 1.5 m, a trigger and a
    /// box on layer 3 just east of the centre.</summary>
    [Theory]
    [InlineData(0f, -1, true, "east, trigger, layer3, wall")]
    [InlineData(90f, -1, true, "north, trigger")]
    [InlineData(45f, -1, false, "north-east")]
    [InlineData(0f, 1 << 3, true, "layer3")]
    [InlineData(0f, -1, false, "east, layer3, wall")]
    public void BoxOverlapFindsWhatTheTurnedBoxMeetsOnceEachInCreationOrder(float angle, int mask, bool triggers, string expected)
    {
        var scene = new PhysicsScene();
        // At 0 degrees the box reaches x = 2 and the east circle begins at 1.9, so they meet; at
        // 90 degrees the same holds for north. The north-east centre is about 2.12 m out, so its
        // rim, at 1.92, is reached only at 45 degrees.
        foreach (var (name, at) in new[] { ("east", new Vector2(2.1f, 0f)), ("north", new Vector2(0f, 2.1f)), ("north-east", new Vector2(1.5f, 1.5f)) })
            scene.Object(name, at).AddComponent<CircleCollider2D>().Radius = 0.2f;
        var trigger = scene.Object("trigger", new Vector2(0f, 0.1f)).AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        scene.StaticBox("layer3", new Vector2(0.8f, 0f), new Vector2(0.2f, 0.2f), layer: 3);
        var wall = scene.Object("wall", new Vector2(-1.9f, 0f)).AddComponent<EdgeCollider2D>();
        // The middle point lies on the box's long axis, so both segments meet the unturned box;
        // the wall must still be listed once.
        wall.SetPoints([new(0f, -2f), new(0f, 0f), new(0f, 2f)]);
        // A mask of -1 stands for no layer restriction, so that case uses a filter which sets only
        // the trigger choice. 1 << 3 leaves layer 3 alone.
        var filter = mask == -1 ? new ContactFilter2D { UseTriggers = triggers } : ContactFilter2D.ForLayers(mask, triggers);
        // The list starts with a stale entry. The 90 and 45 degree cases do not expect the wall,
        // so they pass only if the query clears the list before filling it.
        var found = new List<Collider2D> { wall };

        var count = scene.World.OverlapBox(Vector2.Zero, new Vector2(4f, 0.4f), angle, filter, found);

        Assert.Equal(expected, string.Join(", ", found.Select(c => c.Name)));
        Assert.Equal(found.Count, count);
    }

    /// <summary>
    /// A position that is not a number, a size of zero and an infinite size each give a count of 0
    /// and an empty list, without an exception, although a real box sits at the origin.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void BoxOverlapOfABoxThatIsNoBoxFindsNothing(float x, float size)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("box", Vector2.Zero, Vector2.One);
        var found = new List<Collider2D>();
        Assert.Equal(0, scene.World.OverlapBox(new Vector2(x, 0f), new Vector2(size, size), 0f, ContactFilter2D.NoFilter, found));
        Assert.Empty(found);
    }

    /// <summary>
    /// The wall's near face is at x = -0.5, 4.5 m from the start, and the circle touches it one
    /// radius earlier: 4.5 - 0.5 = 4.0 and 4.5 - 1.25 = 3.25. A radius of 0 behaves like a ray and
    /// travels the full 4.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4.0f)]
    [InlineData(0f, 4.5f)]
    [InlineData(1.25f, 3.25f)]
    public void MovingCircleCastStopsWhereTheCircleTouches(float radius, float expectedDistance)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("wall", new Vector2(0f, 0f), new Vector2(1f, 4f));
        var far = scene.StaticBox("far wall", new Vector2(4f, 0f), new Vector2(1f, 4f));

        // The direction has length 2 on purpose: distances must come out in metres, not in
        // multiples of the vector given.
        var hits = scene.World.CircleCastAll(new Vector2(-5f, 0.3f), radius, new Vector2(2f, 0f), 20f);

        Assert.Equal(["wall", "far wall"], hits.Select(h => h.Collider!.Name));
        Assert.Equal(expectedDistance, hits[0].Distance, 0.002f);
        Assert.Equal(-1f, hits[0].Normal.X, 4);
        Assert.Equal(0f, hits[0].Normal.Y, 4);
        // The point is where the circle touches the wall's face, not where its centre stops.
        Assert.Equal(-0.5f, hits[0].Point.X, 0.002f);
        // The fraction is the share of the full 20 m cast, so 4.0 m gives 0.2.
        Assert.Equal(expectedDistance / 20f, hits[0].Fraction, 0.001f);
        Assert.Same(far, hits[1].Collider);
    }

    [Fact]
    public void RaycastFindsTheNearestColliderAndRespectsMasksAndTriggers()
    {
        var scene = new PhysicsScene();
        var near = scene.StaticBox("near", new Vector2(2f, 0f), Vector2.One, layer: 3);
        var far = scene.StaticBox("far", new Vector2(6f, 0f), Vector2.One, layer: 4);
        var zone = scene.StaticBox("zone", new Vector2(-3f, 0f), Vector2.One);
        zone.IsTrigger = true;

        // The near box begins at x = 1.5. The direction is 3 long, yet the expected distance is
        // 1.5 and not 0.5, so its length must not scale the result.
        var hit = scene.World.Raycast(Vector2.Zero, new Vector2(3f, 0f));
        Assert.Same(near, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(new Vector2(1.5f, 0f), hit.Point);
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);

        Assert.Same(far, scene.World.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: LayerMask.FromLayer(4)).Collider);
        // A hit converts to false when nothing was met; a 1 m ray ends half a metre short of the
        // near box.
        Assert.False(scene.World.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.Equal(["near", "far"], scene.World.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider!.Name));
        // This runs from right to left and crosses the far box first, but the mask leaves out
        // layer 4, so the near box is the answer.
        Assert.Same(near, scene.World.Linecast(new Vector2(10f, 0f), Vector2.Zero, ~LayerMask.FromLayer(4)).Collider);

        Assert.Same(zone, scene.World.Raycast(Vector2.Zero, -Vector2.UnitX).Collider);
        // The world's switch governs queries that bring no filter of their own. Passing NoFilter
        // explicitly still finds the trigger, as the last assertion shows.
        scene.World.QueriesHitTriggers = false;
        Assert.False(scene.World.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.Same(zone, scene.World.Raycast(Vector2.Zero, -Vector2.UnitX, ContactFilter2D.NoFilter).Collider);
    }

    /// <summary>
    /// No direction, a direction that is not a number, and a length of zero or less are all
    /// answered with no hit, even though the box's left face passes through the ray's start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(float.NaN, 0f, 10f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0f, -1f)]
    public void DegenerateRaysHitNothing(float dx, float dy, float distance)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("box", new Vector2(0.5f, 0f), Vector2.One);

        Assert.False(scene.World.Raycast(Vector2.Zero, new Vector2(dx, dy), distance));
        Assert.Empty(scene.World.RaycastAll(Vector2.Zero, new Vector2(dx, dy), distance));
        Assert.False(scene.World.Linecast(Vector2.One, Vector2.One));
    }

    [Fact]
    public void DisabledAndInactiveCollidersTakeNoPart()
    {
        var scene = new PhysicsScene();
        var off = scene.StaticBox("off", new Vector2(2f, 0f), Vector2.One);
        var hidden = scene.StaticBox("hidden", new Vector2(4f, 0f), Vector2.One);
        var seen = scene.StaticBox("seen", new Vector2(6f, 0f), Vector2.One);
        // One collider is switched off itself, the other through its game object; the ray must
        // pass both and reach the third.
        off.Enabled = false;
        hidden.GameObject.SetActive(false);

        Assert.Same(seen, scene.World.Raycast(Vector2.Zero, Vector2.UnitX).Collider);
        Assert.Null(scene.World.OverlapPoint(new Vector2(2f, 0f)));

        off.Enabled = true;
        Assert.Same(off, scene.World.OverlapPoint(new Vector2(2f, 0f)));
        // After being enabled again the collider is found at once, with no step between, and its
        // bounds are its centre at 2 plus and minus half a metre.
        Assert.Equal(new Bounds2D(new Vector2(1.5f, -0.5f), new Vector2(2.5f, 0.5f)), off.Bounds);
    }

    [Fact]
    public void StaticFacadeQueriesTheCurrentEnginesWorld()
    {
        var scene = new PhysicsScene(PhysicsSettings.Parse("""{ "layers": { "9": "smasher" } }"""));
        scene.StaticBox("box", new Vector2(2f, 0f), Vector2.One, layer: 9);
        // The static calls below name no world, so this engine has to be made current before they
        // are used.
        scene.Engine.MakeCurrent();

        Assert.Equal("box", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, layerMask: LayerMask.GetMask("smasher")).Collider!.Name);
        Assert.Equal(9, LayerMask.NameToLayer("smasher"));
        // An unknown layer name throws instead of giving a mask that would silently match nothing.
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("nothing"));
    }
}
