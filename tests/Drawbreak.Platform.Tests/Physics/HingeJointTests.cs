/*
 * Exercises HingeJoint2D on a live simulation: pinned to the world, moved onto another body, and
 * driven by a motor against a limit. The tests build bodies with PhysicsScene, add the joint to
 * the body's object, step, and compare anchors and angles with values worked out from the
 * geometry.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class HingeJointTests
{
    [Fact]
    public void HingeKeepsAPlankOnItsPivotWhileItSwings()
    {
        var scene = new PhysicsScene();
        var plank = scene.DynamicBox("plank", new Vector2(1f, 3f), new Vector2(2f, 0.2f));
        var hinge = plank.GameObject.AddComponent<HingeJoint2D>();
        // The plank is 2 wide and centred at (1, 3), so this local point is its left end, at (0,
        // 3) in the world.
        hinge.Anchor = new Vector2(-1f, 0f);
        var pivot = new Vector2(0f, 3f);

        var lowest = float.MaxValue;
        for (var i = 0; i < 200; i++)
        {
            scene.Step();
            Assert.True(Vector2.Distance(pivot, hinge.WorldAnchor) < 0.02f, $"anchor drifted to {hinge.WorldAnchor} at step {i}");
            Assert.Equal(1f, Vector2.Distance(pivot, plank.WorldCenterOfMass), 0.02f);
            lowest = MathF.Min(lowest, plank.WorldCenterOfMass.Y);
        }
        // The centre circles the pivot at distance 1, so its lowest possible height is 2.
        Assert.True(lowest < 2.1f, $"the plank should swing down, lowest centre {lowest}");
        // With no connected body, the connected anchor is in world coordinates.
        Assert.Equal(pivot, hinge.ConnectedAnchor);
    }

    [Fact]
    public void ConnectedBodyChangedAtRunTimeCarriesThePivot()
    {
        var scene = new PhysicsScene();
        var cart = scene.DynamicBox("cart", new Vector2(0f, 5.5f), new Vector2(0.5f, 0.5f));
        cart.BodyType = RigidbodyType2D.Kinematic;
        var plank = scene.DynamicBox("plank", new Vector2(0f, 4f), new Vector2(0.2f, 2f));
        var hinge = plank.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(0f, 1f);
        scene.Step(10);
        Assert.True(hinge.IsConnected);

        // The joint is already live here. The plank's top end is at (0, 5) and the cart at (0,
        // 5.5), so the pivot becomes (0, -0.5) in the cart's space.
        hinge.ConnectedBody = cart;
        cart.Velocity = new Vector2(2f, 0f);
        // 50 steps of 0.02 s at speed 2 carry the cart 2 units.
        scene.Step(50);

        Assert.Equal(2f, cart.Position.X, 2);
        var pivot = cart.Position + new Vector2(0f, -0.5f);
        Assert.True(Vector2.Distance(pivot, hinge.WorldAnchor) < 0.05f, $"anchor at {hinge.WorldAnchor}, cart at {cart.Position}");
        Assert.Equal(0f, hinge.ConnectedAnchor.X, 4);
        Assert.Equal(-0.5f, hinge.ConnectedAnchor.Y, 4);
    }

    [Fact]
    public void MotorTurnsTheBodyAndLimitsStopIt()
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector2.Zero;
        var wheel = scene.DynamicCircle("wheel", Vector2.Zero, 0.5f);
        var hinge = wheel.GameObject.AddComponent<HingeJoint2D>();
        hinge.UseMotor = true;
        hinge.MotorSpeed = 90f;
        hinge.UseLimits = true;
        hinge.LowerAngle = -10f;
        hinge.UpperAngle = 45f;

        // Two seconds at 90 degrees a second would turn the wheel by 180 degrees, so the upper
        // limit has to stop it at 45.
        scene.Step(100);

        Assert.Equal(45f, hinge.JointAngle, 0.5f);
        Assert.Equal(45f, wheel.Rotation, 0.5f);
    }
}
