using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

/// <summary>A world is at rest when nothing in it can move: static bodies and sleeping ones.</summary>
public sealed class AtRestTests
{
    [Fact]
    public void A_falling_box_is_motion_until_it_sleeps_on_the_ground()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(6f, 1f));
        Assert.True(scene.World.AtRest);

        var box = scene.DynamicBox("box", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f));
        scene.Step();
        Assert.False(scene.World.AtRest);

        // Asleep once settled: a couple of seconds on the ground.
        for (var i = 0; i < 500 && !scene.World.AtRest; i++)
            scene.Step();
        Assert.True(scene.World.AtRest, $"the box settled at {box.Position} with velocity {box.Velocity}");

        box.Velocity = new Vector2(0f, 3f);
        scene.Step();
        Assert.False(scene.World.AtRest);
    }

    [Fact]
    public void A_moving_kinematic_platform_keeps_the_world_in_motion()
    {
        var scene = new PhysicsScene();
        var platform = scene.DynamicBox("platform", new Vector2(0f, 5f), new Vector2(2f, 0.2f));
        platform.BodyType = RigidbodyType2D.Kinematic;
        platform.Velocity = new Vector2(1f, 0f);
        scene.Step(300);
        Assert.False(scene.World.AtRest);

        platform.Enabled = false;
        scene.Step();
        Assert.True(scene.World.AtRest);
    }
}
