/*
 * Checks how line-shaped bodies built by PhysicsScene.Stroke fall, balance, trigger, collide and
 * stack. Each test makes its own PhysicsScene, so no state passes between tests; it places the
 * bodies, advances the world with Step and then reads poses, velocities or the ContactRecorder
 * logs. Recorders are attached before the first Step so that they see every contact. Expected
 * heights and gaps come from box half-heights plus 0.05 per stroke side, with ranges wide enough
 * for the solver's tolerance.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class StrokeTests
{
    [Fact]
    public void StrokeFallsOntoABoxAndComesToRestOnIt()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(6f, 1f));
        var stroke = scene.Stroke("stroke", new Vector2(0f, 3f), PhysicsScene.Line(new(-1f, 0f), new(1f, 0f), 21));

        scene.Step(150);

        // Resting height: ground top 0.5 + stroke half-thickness 0.05, give or take the solver's skin.
        Assert.InRange(stroke.Position.Y, 0.53f, 0.58f);
        Assert.InRange(stroke.Position.X, -0.01f, 0.01f);
        Assert.InRange(stroke.Rotation, -0.5f, 0.5f);
        Assert.True(stroke.Velocity.Length() < 0.05f, $"still moving at {stroke.Velocity}");
        // The body's pose must also reach the object's transform, which is read separately here.
        Assert.InRange(PhysicsScene.Flat(stroke.Transform.Position).Y, 0.53f, 0.58f);
    }

    [Theory]
    [InlineData(-1.0f, false)] // centred on a 1 m wide box: balances
    [InlineData(0.1f, true)]   // centre of mass 0.6 m past the box's edge: tips and falls
    public void StrokeTipsOnlyWhenItsCentreOfMassIsPastTheEdge(float startX, bool tips)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("pillar", Vector2.Zero, new Vector2(1f, 1f));
        // The line runs from local x 0 to 2, so its centre of mass is 1 to the right of startX: -1
        // puts it at 0, over the pillar, and 0.1 puts it at 1.1, while the pillar ends at 0.5.
        var stroke = scene.Stroke("stroke", new Vector2(startX, 1.2f), PhysicsScene.Line(Vector2.Zero, new(2f, 0f), 21));

        scene.Step(120);

        if (tips)
        {
            // Negative rotation means the overhanging right end went down. The centre must also be
            // below the pillar's top at 0.5, so a stroke that merely leans on the edge fails.
            Assert.True(stroke.Rotation < -20f, $"rotation {stroke.Rotation}");
            Assert.True(stroke.WorldCenterOfMass.Y < 0.3f, $"centre at {stroke.WorldCenterOfMass}");
        }
        else
        {
            Assert.InRange(stroke.Rotation, -1f, 1f);
            Assert.InRange(stroke.Position.Y, 0.53f, 0.58f);
        }
    }

    [Fact]
    public void StrokeOfManyFixturesEntersATriggerExactlyOnce()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(6f, 1f));
        // The trigger covers y 1.5 to 2.1, between the stroke's start at 3 and its rest near 0.55,
        // so the stroke passes right through it and has to cause one enter and one exit.
        var target = scene.Object("target", new Vector2(0.2f, 1.8f));
        var trigger = target.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        var targetLog = target.AddComponent<ContactRecorder>();
        var stroke = scene.Stroke("stroke", new Vector2(0f, 3f), PhysicsScene.Line(new(-1f, 0f), new(1f, 0f), 41));
        var strokeLog = stroke.GameObject.AddComponent<ContactRecorder>();
        var edge = stroke.GetComponent<EdgeCollider2D>()!;

        scene.Step(150);

        // Comparing whole lists also catches duplicates: a contact reported per fixture instead of
        // per collider would add further entries.
        Assert.Equal([edge], targetLog.TriggerEnters);
        Assert.Equal([trigger], strokeLog.TriggerEnters);
        Assert.Equal([edge], targetLog.TriggerExits);
        Assert.Single(strokeLog.CollisionEnters);
        Assert.Equal("ground", strokeLog.CollisionEnters[0].GameObject.Name);
        // Touching a trigger must not count as a collision, so the stroke's single collision above
        // is with the ground.
        Assert.Empty(targetLog.CollisionEnters);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(8f, true)]
    public void TwoStrokesCollideInsteadOfPassingThrough(float speed, bool continuous)
    {
        var scene = new PhysicsScene();
        // Without gravity the strokes move only along x, so the difference of their centres
        // measures the gap.
        scene.World.Gravity = Vector2.Zero;
        var left = scene.Stroke("left", new Vector2(-1f, 0f), PhysicsScene.Line(new(0f, -1f), new(0f, 1f), 21));
        var right = scene.Stroke("right", new Vector2(1f, 0f), PhysicsScene.Line(new(0f, -1f), new(0f, 1f), 21));
        left.Velocity = new Vector2(speed, 0f);
        right.Velocity = new Vector2(-speed, 0f);
        // At 8 each way the gap closes at 16 per second, and a step longer than 1/160 s would
        // cover the combined thickness of 0.1; the fast case therefore turns continuous detection
        // on.
        left.IsContinuous = right.IsContinuous = continuous;
        var log = right.GameObject.AddComponent<ContactRecorder>();

        var closest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            scene.Step();
            // The smallest signed gap over all steps is kept, because strokes that crossed would
            // turn it negative, and the final positions alone could hide a brief overlap.
            closest = MathF.Min(closest, right.WorldCenterOfMass.X - left.WorldCenterOfMass.X);
        }

        // Two lines 0.05 m thick each side stop about 0.1 m apart, centre to centre.
        Assert.True(closest > 0.08f, $"strokes came within {closest} m: they passed through");
        Assert.True(left.Velocity.X < 0.5f * speed, $"the left stroke should have been stopped, moves at {left.Velocity}");
        var hit = Assert.Single(log.CollisionEnters);
        Assert.Same(left.GetComponent<EdgeCollider2D>(), hit.Collider);
        Assert.Same(left, hit.Rigidbody);
        // The recorder sits on the right stroke and gets the other body's velocity minus its own:
        // speed - (-speed), so 3 or 16.
        Assert.Equal(2f * speed, hit.RelativeVelocity.X, 3);
    }

    [Fact]
    public void StrokeOnTopOfAnotherStrokeRestsOnIt()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(8f, 1f));
        var lower = scene.Stroke("lower", new Vector2(0f, 0.6f), PhysicsScene.Line(new(-2f, 0f), new(2f, 0f), 21));
        var upper = scene.Stroke("upper", new Vector2(0f, 3f), PhysicsScene.Line(new(-1f, 0f), new(1f, 0f), 11));

        scene.Step(200);

        var gap = upper.Position.Y - lower.Position.Y;
        // Two half-thicknesses of 0.05 give a gap of 0.1; the range leaves room for the solver.
        Assert.InRange(gap, 0.09f, 0.14f);
        Assert.Equal(0f, upper.Velocity.Y, 0.05f);
    }

    [Fact]
    public void EdgePointsStayExactlyAsGivenAndTheStrokeHasRealInertia()
    {
        var scene = new PhysicsScene();
        // The repeated first point and the pair only 0.001 apart are degenerate segments: the
        // collider has to build a working shape from them and still return the list unchanged.
        List<Vector2> points = [new(0f, 0f), new(0f, 0f), new(1f, 0f), new(1.001f, 0f), new(2f, 1f)];
        var stroke = scene.Stroke("stroke", Vector2.Zero, points, mass: 2f);
        var edge = stroke.GetComponent<EdgeCollider2D>()!;

        scene.Step();

        Assert.Equal(points, edge.Points);
        Assert.Equal(2f, stroke.Mass, 4);
        Assert.True(stroke.Inertia > 0.2f, $"inertia {stroke.Inertia}");
        // With a half-thickness of 0.05, a point 0.02 above the first segment is inside and one
        // 0.2 above is outside. A single step has barely moved the stroke from the origin.
        Assert.True(edge.OverlapPoint(new Vector2(0.5f, 0.02f)));
        Assert.False(edge.OverlapPoint(new Vector2(0.5f, 0.2f)));
    }
}
