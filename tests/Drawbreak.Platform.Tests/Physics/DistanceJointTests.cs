using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class DistanceJointTests
{
    /// <summary>A ball 1.5 m under a fixed point (the world, or a static box), on a string or a
    /// rod; a floor 0.5 m under the ball's start. Pushed up hard, a string goes slack and a rod
    /// holds; either way the ball never gets further than the distance.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_joint_holds_the_far_end_and_a_rod_also_the_near_one(bool maxDistanceOnly, bool toABody)
    {
        var scene = new PhysicsScene();
        var fixedPoint = new Vector2(0f, 3f);
        Rigidbody2D? hook = null;
        if (toABody)
        {
            var box = scene.StaticBox("hook", fixedPoint, new Vector2(0.2f, 0.2f));
            hook = scene.Body(box.GameObject, type: RigidbodyType2D.Static);
        }
        var ball = scene.DynamicCircle("ball", new Vector2(0f, 1.5f), 0.1f);
        var joint = ball.GameObject.AddComponent<DistanceJoint2D>();
        joint.MaxDistanceOnly = maxDistanceOnly;
        joint.ConnectedBody = hook;
        joint.ConnectedAnchor = toABody ? Vector2.Zero : fixedPoint;
        scene.Step(100);
        Assert.Equal(1.5f, joint.Distance, 3);
        Assert.True(joint.IsConnected);
        Assert.InRange(ball.Position.Y, 1.45f, 1.55f);

        ball.AddForce(new Vector2(0f, 15f), ForceMode2D.Impulse);
        var closest = float.MaxValue;
        for (var i = 0; i < 10; i++)
        {
            scene.Step();
            var apart = Vector2.Distance(fixedPoint, ball.Position);
            closest = MathF.Min(closest, apart);
            Assert.True(apart < 1.5f + 0.05f, $"the joint stretched to {apart}");
        }
        if (maxDistanceOnly)
            Assert.True(closest < 1f, $"a string goes slack: closest {closest}");
        else
            Assert.True(closest > 1.4f, $"a rod holds the distance: closest {closest}");
    }

    [Fact]
    public void Switching_the_joint_off_lets_the_ball_fall_and_a_distance_of_zero_is_refused()
    {
        var scene = new PhysicsScene();
        var ball = scene.DynamicCircle("ball", new Vector2(0f, 1.5f), 0.1f);
        var joint = ball.GameObject.AddComponent<DistanceJoint2D>();
        joint.ConnectedAnchor = new Vector2(0f, 3f);
        scene.Step(20);
        joint.Enabled = false;
        scene.Step(25);
        Assert.False(joint.IsConnected);
        Assert.True(ball.Position.Y < 0.5f, $"the ball fell to {ball.Position.Y}");
        Assert.Throws<ArgumentOutOfRangeException>(() => joint.Distance = 0f);
    }
}
