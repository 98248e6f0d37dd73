using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

/// <summary>The pieces that fling and launch: a seesaw throws what rests on one end when
/// something lands on the other; a spring pad launches along its normal with its impulse, once
/// per contact.</summary>
public sealed class LaunchPieceTests
{
    /// <summary>A plank of 4 × 0.25 on a world pivot at the origin, limited to ±25°, as the prefab.</summary>
    private static Seesaw SeesawAt(PlayScene scene, float limit = 25f)
    {
        var plank = scene.Engine.CreateObject("Plank");
        plank.SetActive(false);
        var body = plank.AddComponent<Rigidbody2D>();
        body.Mass = 2f;
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.25f);
        var hinge = plank.AddComponent<HingeJoint2D>();
        hinge.UseLimits = limit > 0f;
        hinge.LowerAngle = -limit;
        hinge.UpperAngle = limit;
        var seesaw = plank.AddComponent<Seesaw>();
        plank.SetActive(true);
        return seesaw;
    }

    private static Rigidbody2D Box(PlayScene scene, Vector2 at, float mass, float side = 0.4f, bool drawn = false)
    {
        var go = scene.Engine.CreateObject("Box");
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = new Vector2(side, side);
        body.Mass = mass;
        if (drawn)
            go.AddComponent<LineDraw>();
        go.SetActive(true);
        return body;
    }

    [Theory]
    // A heavy drop (a drawn line or a body) on the left end flings the box off the right end.
    [InlineData(-1.7f, 4f, 3f, true, true)]
    [InlineData(-1.7f, 4f, 3f, false, true)]
    // Nothing lands: the box only rides the plank down to its resting side.
    [InlineData(0f, 0f, 0f, false, false)]
    // The drop lands on the box's own end: it goes down with it, not up.
    [InlineData(1.2f, 4f, 3f, false, false)]
    public void A_seesaw_flings_what_rests_on_the_far_end(float dropX, float dropMass, float dropHeight, bool drawn, bool flung)
    {
        var scene = new PlayScene(freehand: false);
        var seesaw = SeesawAt(scene);
        var box = Box(scene, new Vector2(1.7f, 0.33f), 0.5f);
        scene.Game.Seconds(0.6f);
        Rigidbody2D? drop = dropMass > 0f ? Box(scene, new Vector2(dropX, dropHeight), dropMass, 0.5f, drawn) : null;
        var start = box.Position;
        var apex = start.Y;
        for (var i = 0; i < 120; i++)
        {
            scene.Game.Frames(1);
            apex = MathF.Max(apex, box.Position.Y);
        }
        if (flung)
        {
            Assert.True(apex > start.Y + 1.5f, $"the box rose {apex - start.Y:0.00} above where it rested");
            Assert.True(MathF.Abs(box.Position.X) > 2.1f || box.Position.Y < -1f, $"the box left the plank, at {box.Position}");
            Assert.Contains(scene.Game.Trace("seesaw"), e => e.GetProperty("down").GetString() == "left");
        }
        else
        {
            Assert.True(apex < start.Y + 0.5f, $"the box rose {apex - start.Y:0.00}");
        }
        Assert.NotNull(seesaw);
        Assert.True(drop is null || drop.IsAlive);
    }

    private static SpringPad PadAt(PlayScene scene, Vector2 at, float impulse, float degrees = 0f)
    {
        var go = scene.Engine.CreateObject("Pad");
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.2f, 0.5f);
        var pad = go.AddComponent<SpringPad>();
        pad.impulse = impulse;
        go.SetActive(true);
        return pad;
    }

    [Theory]
    [InlineData(10f, 1f, 0f, 1.5f)]
    [InlineData(10f, 2f, 0f, 1.5f)]
    [InlineData(4f, 0.5f, 0f, 0.5f)]
    [InlineData(10f, 1f, 30f, 1.5f)]   // a tilted pad launches along its own normal
    [InlineData(10f, 1f, 0f, 4f)]      // a higher drop leaves with the same speed: the pad sets it
    public void A_spring_pad_launches_along_its_normal_at_its_impulse(float impulse, float mass, float degrees, float dropHeight)
    {
        var scene = new PlayScene(freehand: false);
        var pad = PadAt(scene, Vector2.Zero, impulse, degrees);
        var box = Box(scene, new Vector2(0, dropHeight), mass);
        var up = new Vector2(-MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f));
        var frames = 0;
        while (pad.launches == 0 && frames++ < 240)
            scene.Game.Frames(1);
        Assert.Equal(1, pad.launches);
        // Read before the next step's gravity: the launch is all the body's speed along the normal.
        var along = Vector2.Dot(box.Velocity, up);
        Assert.InRange(along, impulse / mass * 0.93f, impulse / mass * 1.01f);
        var spring = Assert.Single(scene.Game.Trace("spring"));
        Assert.Equal("Box", spring.GetProperty("body").GetString());
    }

    [Fact]
    public void A_spring_pad_launches_once_per_contact()
    {
        var scene = new PlayScene(freehand: false);
        // Too weak to lift the weight off the pad: it stays in contact, and is launched only once.
        var weak = PadAt(scene, new Vector2(-3, 0), 0.5f);
        Box(scene, new Vector2(-3, 0.5f), 5f);
        // A light box bounces on a strong pad: one launch per landing.
        var strong = PadAt(scene, new Vector2(3, 0), 6f);
        var ball = Box(scene, new Vector2(3, 1f), 1f);
        // A body that meets the pad's side is not launched while it stays at the side.
        var side = PadAt(scene, new Vector2(0, -3), 10f);
        var slider = Box(scene, new Vector2(-1.5f, -3f), 1f);
        slider.GravityScale = 0f;
        slider.Velocity = new Vector2(4f, 0f);
        var landings = 0;
        var wasRising = false;
        for (var i = 0; i < 60 * 4; i++)
        {
            scene.Game.Frames(1);
            var rising = ball.Velocity.Y > 0.5f;
            if (rising && !wasRising)
                landings++;
            wasRising = rising;
        }
        Assert.Equal(1, weak.launches);
        Assert.True(strong.launches >= 2, $"{strong.launches} launches");
        Assert.Equal(landings, strong.launches);
        Assert.Equal(0, side.launches);
    }

    [Fact]
    public void A_ball_that_meets_the_pads_edge_is_launched_once_it_rolls_onto_the_top()
    {
        var scene = new PlayScene(freehand: false);
        var floor = scene.Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(8f, 1f);
        // A low pad: a ball rolling at it first touches its edge, 53° from its up.
        var pad = PadAt(scene, new Vector2(0, 0.05f), 10f);
        pad.GetComponent<BoxCollider2D>()!.Size = new Vector2(1.2f, 0.1f);
        var go = scene.Engine.CreateObject("Ball");
        go.SetActive(false);
        go.Transform.Position = new Vector3(-1.5f, 0.25f, 0);
        var ball = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = 0.25f;
        go.SetActive(true);
        ball.Velocity = new Vector2(4f, 0f);
        var padCollider = pad.GetComponent<Collider2D>();
        var contacts = new ContactPoint2D[8];
        int touched = -1, launched = -1;
        for (var frame = 0; frame < 120 && launched < 0; frame++)
        {
            scene.Game.Frames(1);
            var n = ball.GetContacts(contacts);
            if (touched < 0 && contacts.Take(n).Any(c => c.Collider == padCollider))
                touched = frame;
            if (pad.launches > 0)
                launched = frame;
        }
        Assert.True(touched >= 0 && launched > touched, $"touched the pad on frame {touched}, launched on frame {launched}");
        Assert.True(ball.Velocity.Y > 10f * 0.93f, $"launched at {ball.Velocity}");
        scene.Game.Frames(30);
        Assert.Equal(1, pad.launches);
    }
}
