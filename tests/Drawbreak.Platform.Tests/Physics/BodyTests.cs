using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>A body whose shape (and so its centre of mass) lies a metre off its origin, pushed
    /// by a force and by gravity at a scale: both act at the centre of mass and turn nothing.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    public void ForcesAndScaledGravityPushTheCentreOfMassOfAnOffCentreBody(float scale, bool pushed)
    {
        var scene = new PhysicsScene();
        var go = scene.Object("offset", new Vector2(0f, 50f));
        var body = scene.Body(go, mass: 2f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.5f);
        box.Offset = new Vector2(1f, 0f);
        body.Mass = 2f;
        body.GravityScale = scale;
        for (var i = 0; i < 10; i++)
        {
            if (pushed)
                body.AddForce(new Vector2(0f, 8f));
            scene.Step();
        }
        Assert.Equal(0f, body.AngularVelocity, 3);
        var expected = pushed ? 8f / 2f * 0.2f : -9.81f * scale * 0.2f;
        Assert.Equal(expected, body.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        var scene = new PhysicsScene();
        var reference = scene.DynamicCircle("reference", new Vector2(-5f, 100f), 0.5f);
        // The different mass must not change the fall, and the 10 units between the bodies keep
        // them from touching.
        var scaled = scene.DynamicCircle("scaled", new Vector2(5f, 100f), 0.5f, mass: 3f);
        scaled.GravityScale = scale;

        scene.Step(50);

        var referenceDrop = 100f - reference.Position.Y;
        var scaledDrop = 100f - scaled.Position.Y;
        // One second of free fall is about 9.81 / 2 = 4.9 units. The range leaves room for the
        // error of stepwise integration, and the ratio below cancels it.
        Assert.InRange(referenceDrop, 4.5f, 5.5f);
        Assert.Equal(scale, scaledDrop / referenceDrop, 3);
    }

    [Fact]
    public void KinematicBodyTurnedDynamicStartsToFall()
    {
        var scene = new PhysicsScene();
        var rb = scene.DynamicBox("platform", new Vector2(0f, 5f), Vector2.One);
        rb.BodyType = RigidbodyType2D.Kinematic;

        scene.Step(25);
        // Exact equality is meant: gravity must not move a kinematic body at all.
        Assert.Equal(5f, rb.Position.Y);

        rb.BodyType = RigidbodyType2D.Dynamic;
        scene.Step(25);
        // Half a second of fall from rest covers about 1.2 units, to roughly 3.8, and reaches
        // about -4.9 units per second.
        Assert.True(rb.Position.Y < 4.0f, $"at {rb.Position.Y}");
        Assert.True(rb.Velocity.Y < -4f);
    }

    [Fact]
    public void TransformMovedByCodeTeleportsTheBody()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(4f, 1f));
        var rb = scene.DynamicBox("box", new Vector2(0f, 1.1f), new Vector2(0.5f, 0.5f));
        var box = rb.GetComponent<BoxCollider2D>()!;
        // Lets the box settle on the ground first: the top is at 0.5 and half the box is 0.25, so
        // it rests at 0.75. The teleport then starts from a resting body.
        scene.Step(60);

        rb.Transform.Position = new Vector3(10f, 3f, 0f);
        rb.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        scene.Step();

        Assert.Equal(10f, rb.Position.X, 3);
        // The step that takes over the new pose also applies gravity once, about 0.004 units,
        // hence the small range below 3.
        Assert.InRange(rb.Position.Y, 2.98f, 3f);
        Assert.Equal(30f, rb.Rotation, 2);
        Assert.Same(box, scene.World.OverlapPoint(new Vector2(10f, 3f)));
        // This point lay inside the box at its old place, so a hit would mean that the collider
        // stayed behind.
        Assert.Null(scene.World.OverlapPoint(new Vector2(0f, 0.85f)));
    }

    [Fact]
    public void StaticColliderMovedByCodeFollowsItsTransform()
    {
        var scene = new PhysicsScene();
        var wall = scene.StaticBox("wall", new Vector2(5f, 0f), new Vector2(1f, 10f));
        scene.Step();
        // The ray meets the near face, half the width before the centre: 5 - 0.5 = 4.5, and 3 -
        // 0.5 = 2.5 after the move.
        Assert.Equal(4.5f, scene.World.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);

        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Step();

        Assert.Equal(2.5f, scene.World.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 3);
    }

    [Fact]
    public void BodyPoseIsIndependentOfItsParentsMotion()
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector2.Zero;
        var parent = scene.Object("parent", Vector2.Zero);
        var child = scene.Engine.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var rb = scene.Body(child);
        child.AddComponent<CircleCollider2D>();
        scene.Step();

        // By hierarchy alone the child would go to (1, 5). The body's pose wins, and the step
        // writes (1, 0) back to the child's transform.
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Step(3);

        Assert.Equal(new Vector2(1f, 0f), rb.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), child.Transform.Position);
    }

    [Fact]
    public void MovePositionBringsAKinematicBodyToItsTargetInOneStepAndPushes()
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector2.Zero;
        var pusher = scene.DynamicBox("pusher", Vector2.Zero, Vector2.One);
        pusher.BodyType = RigidbodyType2D.Kinematic;
        var ball = scene.DynamicCircle("ball", new Vector2(1.2f, 0f), 0.25f);

        // Each step gets a new target 0.05 further on, and the body must arrive within that same
        // step. Its right face ends at 1.0, past the ball's left edge at 1.2 - 0.25 = 0.95, so the
        // ball has to give way.
        for (var i = 1; i <= 10; i++)
        {
            pusher.MovePosition(new Vector2(0.05f * i, 0f));
            scene.Step();
            Assert.Equal(0.05f * i, pusher.Position.X, 4);
        }
        // The motion came from MovePosition, and none of it may remain as velocity.
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        Assert.True(ball.Position.X > 1.2f, "the ball was pushed");
    }

    [Fact]
    public void ExplicitMassScalesInertiaAndAutoMassUsesDensity()
    {
        var scene = new PhysicsScene();
        var heavy = scene.DynamicBox("heavy", Vector2.Zero, new Vector2(1f, 2f), mass: 3f);
        var auto = scene.DynamicBox("auto", new Vector2(5f, 0f), new Vector2(1f, 2f));
        auto.UseAutoMass = true;
        // Automatic mass is density times area: 2.5 × (1 × 2) = 5. No step is taken, so the values
        // must be up to date when read.
        auto.GetComponent<BoxCollider2D>()!.Density = 2.5f;

        Assert.Equal(3f, heavy.Mass, 4);
        // A solid box has m(w² + h²) / 12, here 3 × 5 / 12 = 1.25.
        Assert.Equal(3f * (1f + 4f) / 12f, heavy.Inertia, 4);
        Assert.Equal(5f, auto.Mass, 4);

        heavy.CenterOfMass = new Vector2(0.25f, 0f);
        Assert.Equal(new Vector2(0.25f, 0f), heavy.CenterOfMass);
        Assert.Equal(new Vector2(0.25f, 0f), heavy.WorldCenterOfMass);
        heavy.Mass = 6f;
        // Doubling the mass doubles the inertia to 2.5. The shifted centre of mass adds no term to
        // it.
        Assert.Equal(6f * 5f / 12f, heavy.Inertia, 4);
    }

    [Fact]
    public void ForcesAndImpulsesMoveTheBody()
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector2.Zero;
        var rb = scene.DynamicBox("box", Vector2.Zero, Vector2.One, mass: 2f);

        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // An impulse acts at once, without a step: 4 / 2 = 2.
        Assert.Equal(new Vector2(2f, 0f), rb.Velocity);
        rb.AddForce(new Vector2(0f, 100f));
        scene.Step();
        // A plain force waits for the step: 100 / 2 × 0.02 = 1. The second step leaves the
        // velocity as it is, because the force lasts for one step only.
        Assert.Equal(1f, rb.Velocity.Y, 4);
        scene.Step();
        Assert.Equal(1f, rb.Velocity.Y, 4);

        // The box has drifted only to x = 0.08, so the point is still right of its centre and an
        // upward push there turns it counterclockwise, the positive direction.
        rb.AddForceAtPosition(new Vector2(0f, 1f), new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        Assert.True(rb.AngularVelocity > 0f);
    }

    [Fact]
    public void DisablingTheBodyLeavesItsCollidersStatic()
    {
        var scene = new PhysicsScene();
        var rb = scene.DynamicBox("box", new Vector2(0f, 5f), Vector2.One);
        var box = rb.GetComponent<BoxCollider2D>()!;
        scene.Step(10);
        Assert.Same(rb, box.AttachedRigidbody);

        // Only the body component goes. The collider must lose its link to it, stop falling and
        // still be found by queries.
        rb.Enabled = false;
        var y = rb.Transform.Position.Y;
        scene.Step(10);

        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.Same(box, scene.World.OverlapPoint(new Vector2(0f, y)));
    }

    [Fact]
    public void ChildCollidersRideTheirAncestorsBody()
    {
        var scene = new PhysicsScene();
        var gear = scene.Object("gear", Vector2.Zero);
        var rb = scene.Body(gear, type: RigidbodyType2D.Kinematic);
        var tooth = scene.Engine.CreateObject("tooth", gear.Transform);
        tooth.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // The tooth has no body of its own, so its collider attaches to the one on the gear.
        var box = tooth.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.5f);

        // Degrees per second: 50 steps make a quarter turn, which carries the tooth from (2, 0) to
        // (0, 2). Its collider bounds and its transform must both follow.
        rb.AngularVelocity = 90f;
        scene.Step(50);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(90f, rb.Rotation, 1);
        Assert.Equal(0f, box.Bounds.Center.X, 2);
        Assert.Equal(2f, box.Bounds.Center.Y, 2);
        Assert.Equal(2f, PhysicsScene.Flat(tooth.Transform.Position).Y, 2);
    }
}
