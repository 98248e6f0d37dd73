/*
 * Checks which contacts are reported, to whom and how often, and that receivers may change the
 * scene while they are being called. ContactRecorder components collect the enter and exit events,
 * and their OnEnter hook lets a test act inside a callback. Each test steps its own PhysicsScene
 * and then compares the recorded lists. Two tests also load a layer matrix that stops chosen pairs
 * of layers from meeting.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class ContactEventTests
{
    /// <summary>
    /// Ignored pairs may be given by name or by number, and a number such as 9 needs no name. Here
    /// 12 and 13 pass through each other, while 8 still meets 13.
    /// </summary>
    private const string Matrix = """
        { "layers": { "8": "drawn", "12": "ghost", "13": "target" }, "ignore": [["ghost", "target"], [8, 9]] }
        """;

    [Fact]
    public void TriggerIgnoresBodiesOnLayersTheMatrixExcludes()
    {
        var scene = new PhysicsScene(PhysicsSettings.Parse(Matrix));
        var layers = scene.World.Layers;
        var zone = scene.Object("zone", new Vector2(0f, 2f), layer: layers.NameToLayer("target"));
        var trigger = zone.AddComponent<BoxCollider2D>();
        // The zone spans x from -3 to 3 and y from 1.5 to 2.5, so both balls fall through it. Only
        // the layers can make the difference.
        trigger.Size = new Vector2(6f, 1f);
        trigger.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var drawn = scene.DynamicCircle("drawn", new Vector2(-1f, 4f), 0.2f, layer: 8);
        var ghost = scene.DynamicCircle("ghost", new Vector2(1f, 4f), 0.2f, layer: 12);

        scene.Step(60);

        Assert.Equal([drawn.GetComponent<CircleCollider2D>()!], log.TriggerEnters);
        Assert.DoesNotContain(ghost.GetComponent<CircleCollider2D>()!, log.TriggerEnters);
    }

    [Fact]
    public void LayerChangedAtRunTimeRefiltersContacts()
    {
        var scene = new PhysicsScene(PhysicsSettings.Parse(Matrix));
        scene.StaticBox("floor", Vector2.Zero, new Vector2(4f, 1f), layer: 13);
        var ball = scene.DynamicCircle("ball", new Vector2(0f, 2f), 0.25f, layer: 8);
        scene.Step(60);
        // The ball rests at 0.5 + 0.25 = 0.75, which proves the contact existed before the layer
        // changes.
        Assert.InRange(ball.Position.Y, 0.7f, 0.8f);

        // The ball is already resting, so the existing contact has to be dropped and not just new
        // ones filtered.
        ball.GameObject.Layer = 12;
        scene.Step(30);

        Assert.True(ball.Position.Y < 0f, "a ghost falls through the target floor");
    }

    [Fact]
    public void LandingReportsAnImpulseOfMassTimesImpactSpeed()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(6f, 1f));
        var box = scene.DynamicBox("box", new Vector2(0f, 5f), Vector2.One, mass: 2f);
        var log = box.GameObject.AddComponent<ContactRecorder>();

        scene.Step(80);

        // A resting box touches the ground on each later step, yet the landing may be reported
        // only once.
        var landing = Assert.Single(log.CollisionEnters);
        var impactSpeed = landing.RelativeVelocity.Y;
        Assert.InRange(impactSpeed, 8f, 9.5f); // about sqrt(2 g 4) m/s, upwards: the ground seen from a falling box
        // Stopping a mass of 2 at about 8.9 m/s takes an impulse near 17.7. The 15 percent leaves
        // room for the solver.
        Assert.InRange(landing.TotalNormalImpulse, 0.85f * 2f * impactSpeed, 1.15f * 2f * impactSpeed);
        Assert.All(landing.Contacts, c => Assert.Equal(1f, c.Normal.Y, 3));
        Assert.Equal("ground", landing.GameObject.Name);
        Assert.Same(box.GetComponent<BoxCollider2D>(), landing.OwnCollider);

        var buffer = new ContactPoint2D[4];
        // The last slot is filled with rubbish on purpose: GetContacts must clear the slots past
        // its count, so no stale contact stays in a reused buffer.
        buffer[3] = new ContactPoint2D { NormalImpulse = 99f };
        var count = box.GetContacts(buffer);
        Assert.Equal(2, count);
        var resting = buffer[0].NormalImpulse + buffer[1].NormalImpulse;
        // At rest the two corner contacts together cancel one step of gravity: 2 × 9.81 × 0.02,
        // about 0.39.
        Assert.Equal(2f * 9.81f * PhysicsScene.Dt, resting, 0.05f);
        Assert.Equal(default, buffer[2]);
        Assert.Equal(default, buffer[3]);
    }

    [Fact]
    public void EventsReachTheBodysObjectOnceEvenForManyChildColliders()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(6f, 1f));
        var cart = scene.Object("cart", new Vector2(0f, 3f));
        // The cart has a body but no collider, so any contact it reports must come from its
        // wheels.
        scene.Body(cart);
        var cartLog = cart.AddComponent<ContactRecorder>();
        var wheelLogs = new List<ContactRecorder>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = scene.Engine.CreateObject("wheel", cart.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            wheel.AddComponent<CircleCollider2D>().Radius = 0.3f;
            wheelLogs.Add(wheel.AddComponent<ContactRecorder>());
        }

        scene.Step(100);

        Assert.Equal(2, cartLog.CollisionEnters.Count); // one per wheel collider
        // The object with the collider hears of its own contact as well as the one with the body,
        // and a wheel does not hear of the other wheel's.
        Assert.All(wheelLogs, w => Assert.Single(w.CollisionEnters));
        Assert.Empty(cartLog.CollisionExits);
    }

    [Fact]
    public void DestroyingBodiesInsideCollisionCallbacksIsSafe()
    {
        var scene = new PhysicsScene();
        var ground = scene.StaticBox("ground", Vector2.Zero, new Vector2(10f, 1f));
        var log = ground.GameObject.AddComponent<ContactRecorder>();
        // Three kinds of change in the middle of event delivery: destroying at once, destroying by
        // Destroy, and altering a body while adding a collider to it.
        log.OnEnter = c =>
        {
            if (c.GameObject.Name == "doomed")
                scene.Engine.DestroyImmediate(c.GameObject);
            else if (c.GameObject.Name == "later")
                scene.Engine.Destroy(c.GameObject);
            else
            {
                c.Rigidbody!.BodyType = RigidbodyType2D.Static;
                c.Rigidbody.Mass = 5f;
                c.GameObject.AddComponent<CircleCollider2D>().Radius = 1.5f;
            }
        };
        var doomed = new[] { -3f, -1f }.Select(x => scene.DynamicBox("doomed", new Vector2(x, 2f), Vector2.One)).ToList();
        var later = scene.DynamicBox("later", new Vector2(1f, 2f), Vector2.One);
        var frozen = scene.DynamicBox("frozen", new Vector2(3f, 2f), Vector2.One);
        var bodiesBefore = scene.World.BodyCount;

        scene.Step(60);

        // One enter per box. The large circle added in the callback reaches into the ground but
        // brings no fifth event, as its body is static by then.
        Assert.Equal(4, log.CollisionEnters.Count);
        Assert.All(doomed, d => Assert.False(d.IsAlive));
        Assert.False(later.IsAlive);
        // Two doomed boxes and the later one are gone; the frozen one still counts as a body
        // although it is static.
        Assert.Equal(bodiesBefore - 3, scene.World.BodyCount);
        Assert.Equal(RigidbodyType2D.Static, frozen.BodyType);
        // The frozen box ends near y = 1.5 at its top, so only the added circle of radius 1.5 can
        // reach this point.
        Assert.Same(frozen, scene.World.OverlapPoint(new Vector2(3f, 2.3f))?.AttachedRigidbody);
        // An exception inside a callback would be counted here and might not show otherwise.
        Assert.Equal(0, scene.Engine.ComponentErrorCount);
    }

    [Fact]
    public void EventsOfAnObjectDestroyedByAnEarlierReceiverAreSkipped()
    {
        var scene = new PhysicsScene();
        var ground = scene.StaticBox("ground", Vector2.Zero, new Vector2(10f, 1f));
        var groundLog = ground.GameObject.AddComponent<ContactRecorder>();
        var box = scene.DynamicBox("box", new Vector2(0f, 1.2f), Vector2.One);
        var boxLog = box.GameObject.AddComponent<ContactRecorder>();
        // The ground's recorder is called first and removes the box, so the event already due for
        // the box must be dropped.
        groundLog.OnEnter = c => scene.Engine.DestroyImmediate(c.GameObject);

        scene.Step(20);

        Assert.Single(groundLog.CollisionEnters);
        Assert.Empty(boxLog.CollisionEnters);
    }

    [Fact]
    public void LeavingATriggerAndDisablingAColliderReportExits()
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector2.Zero;
        var zone = scene.Object("zone", Vector2.Zero);
        var trigger = zone.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var ball = scene.DynamicCircle("ball", new Vector2(-1.2f, 0f), 0.2f);
        ball.Velocity = new Vector2(5f, 0f);
        var ballCollider = ball.GetComponent<CircleCollider2D>()!;

        // At 5 units per second the ball moves 0.1 a step and is at x = -0.2 now, inside the
        // trigger.
        scene.Step(10);
        Assert.Equal([ballCollider], log.TriggerEnters);
        Assert.True(trigger.IsTouching(ballCollider));
        // Overlaps are tested at the start of a step, so the exit shows one step after the gap opens.
        scene.Step(11);
        Assert.Equal([ballCollider], log.TriggerExits);

        ball.Velocity = Vector2.Zero;
        // Puts the ball back at the centre and at rest, so the next exit cannot come from
        // movement, only from disabling the collider.
        ball.Transform.Position = Vector3.Zero;
        scene.Step();
        Assert.Equal(2, log.TriggerEnters.Count);
        ballCollider.Enabled = false;
        scene.Step();
        Assert.Equal(2, log.TriggerExits.Count);
        Assert.False(trigger.IsTouching(ballCollider));
    }
}
