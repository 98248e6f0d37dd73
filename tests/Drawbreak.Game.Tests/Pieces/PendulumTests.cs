/*
 * Swings drawn or undrawn bodies against a hinged weight and counts the metal sounds the scene
 * records. Two bodies strike from opposite sides, half a second apart, so a clank per new
 * collision can be told from a single clank per pendulum.
 */
using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class PendulumTests
{
    [Theory]
    [InlineData(true, false, 2)]  // every new collision of a drawn body clanks
    [InlineData(false, false, 0)] // anything else is silent
    [InlineData(true, true, 0)]   // a silenced pendulum never clanks
    public void A_pendulum_clanks_on_each_collision_a_drawn_body_begins(bool drawn, bool silenced, int clanks)
    {
        var scene = new PlayScene();
        var arm = scene.Engine.CreateObject("Arm");
        arm.SetActive(false);
        arm.Transform.Position = new Vector3(0, 2, 0);
        arm.AddComponent<Rigidbody2D>().Mass = 3f;
        var weight = arm.AddComponent<CircleCollider2D>();
        weight.Radius = 0.3f;
        // The arm hangs from (0, 2), so this offset puts the weight at the origin, in the way of
        // both bodies.
        weight.Offset = new Vector2(0, -2);
        arm.AddComponent<HingeJoint2D>();
        var pendulum = arm.AddComponent<Pendulum>();
        pendulum.isCollided = silenced;
        arm.SetActive(true);

        var first = scene.Toucher(drawn ? 0 : 9, drawn, at: new Vector2(1.2f, 0));
        first.AttachedRigidbody!.Velocity = new Vector2(-6, 0);
        scene.Game.Seconds(0.5f);
        var second = scene.Toucher(drawn ? 0 : 14, drawn, at: new Vector2(-1.5f, -0.2f));
        second.AttachedRigidbody!.Velocity = new Vector2(6, 0);
        scene.Game.Seconds(0.5f);

        // Without proof that both bodies were slowed, the silent rows would also pass when nothing
        // touched the weight.
        Assert.True(first.AttachedRigidbody.Velocity.X > -6f && second.AttachedRigidbody.Velocity.X < 6f, "both bodies hit the weight");
        Assert.Equal(clanks, scene.Sounds.Count(s => s == "sfx_metal"));
    }
}
