using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class FanTests
{
    private const float Force = 12f;
    private const float Range = 4f;

    /// <summary>A fan at the origin blowing along +x, 4 units long and 1 wide, 12 N at the mouth.
    /// A floating body (a circle 0.2 across) at distance d gets 12 × (1 − d/4) N; outside the box,
    /// nothing; partly in it, the share of it that is in, at that share's centre.</summary>
    [Theory]
    [InlineData(0.5f, 0f, 10.5f)]
    [InlineData(2f, 0.3f, 6f)]
    [InlineData(3.5f, -0.3f, 1.5f)]
    [InlineData(4.6f, 0f, 0f)]     // beyond the reach
    [InlineData(-0.6f, 0f, 0f)]    // behind the mouth
    [InlineData(2f, 0.8f, 0f)]     // beside the air
    [InlineData(2f, 0.5f, 3f)]     // half in the air: half the push
    public void A_fan_pushes_along_its_air_with_a_force_that_falls_off_to_its_reach(float along, float across, float expected)
    {
        var scene = new PlayScene();
        MakeFan(scene, angle: -90f);
        var body = scene.Body(new Vector2(along, across));
        body.Mass = 10f;
        var world = scene.Engine.Services.Get<PhysicsWorld>();
        scene.Game.Frames(1);
        var before = body.Velocity;
        var firstStep = world.StepCount;
        scene.Game.Frames(12);
        var steps = world.StepCount - firstStep;
        // Each step of 0.02 s adds F·dt / m; 10 kg moves so little in 0.2 s that F stays within 1 %.
        var want = expected * 0.02f * steps / body.Mass;
        Assert.InRange((body.Velocity - before).X, want * 0.99f - 1e-4f, want * 1.01f + 1e-4f);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_fan_aimed_up_lifts_what_gravity_pulls_and_lets_it_fall_once_switched_off()
    {
        var scene = new PlayScene();
        var fan = MakeFan(scene, angle: 0f, force: 40f);
        var go = scene.Engine.CreateObject("Crate");
        go.Transform.Position = new Vector3(0, 0.5f, 0);
        var crate = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        crate.Mass = 2f;
        // 2 kg weighs 19.6 N; 40 × (1 − y/4) N balances it near y = 2, and it bobs about there,
        // never above the air's reach.
        scene.Game.Seconds(0.5f);
        for (var i = 0; i < 60; i++)
        {
            scene.Game.Frames(1);
            Assert.InRange(crate.Position.Y, 0.8f, Range);
        }
        Assert.Contains("Fan 'Fan' blows on 'Crate'", scene.Game.LogTexts());

        fan.SwitchOff();
        Assert.False(fan.air!.Enabled);
        scene.Game.Seconds(0.8f);
        Assert.True(crate.Position.Y < 0f, $"the crate still hangs at {crate.Position.Y} after the fan stopped");
        Assert.Equal(["Fan 'Fan' switched off", "Fan 'Fan' lets go of 'Crate'"],
            scene.Game.LogTexts().Where(t => t.StartsWith("Fan 'Fan' switched", StringComparison.Ordinal) || t.StartsWith("Fan 'Fan' lets go", StringComparison.Ordinal)));

        fan.SwitchOff();
        Assert.Single(scene.Game.LogTexts(), t => t == "Fan 'Fan' switched off");
    }

    [Fact]
    public void A_tap_trigger_switches_a_still_fan_on()
    {
        var scene = new PlayScene();
        var fan = MakeFan(scene, angle: -90f);
        fan.isOn = false;
        var lever = scene.Engine.CreateObject("Lever");
        lever.Transform.Position = new Vector3(-2f, 3f, 0);
        lever.AddComponent<BoxCollider2D>().IsTrigger = true;
        var trigger = lever.AddComponent<ClickTrigger>();
        trigger.OnClickEvent.Add(ActionBinding.Create(fan, nameof(Fan.SwitchOn)));
        var body = scene.Body(new Vector2(1f, 0));
        scene.Game.Seconds(0.3f);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.False(fan.air!.Enabled);

        scene.Frame(new Vector2(-2f, 3f), down: true);
        scene.Frame(new Vector2(-2f, 3f), down: false);
        scene.Game.Seconds(0.3f);
        Assert.True(fan.isOn);
        Assert.True(fan.air.Enabled);
        Assert.True(body.Velocity.X > 1f);
    }

    private static Fan MakeFan(PlayScene scene, float angle, float force = Force)
    {
        var go = scene.Engine.CreateObject("Fan");
        go.SetActive(false);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        var air = scene.Engine.CreateObject("Air", go.Transform).AddComponent<SpriteRenderer>();
        var fan = go.AddComponent<Fan>();
        fan.force = force;
        fan.range = Range;
        fan.width = 1f;
        fan.air = air;
        go.SetActive(true);
        return fan;
    }
}
