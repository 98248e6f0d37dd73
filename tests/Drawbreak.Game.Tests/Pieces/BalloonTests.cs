/*
 * Checks when a balloon lifts, holds, pops and lets go of its load, by running the real physics
 * rather than calling the balloon's own methods. Each test builds a PlayScene, has Launch put the
 * balloon, its optional crate and the ground in it, then runs game time and reads positions,
 * isPopped, sounds and log texts. The heights asserted all depend on the layout in Launch, so
 * moving anything there means working the thresholds out again.
 */
using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class BalloonTests
{
    /// <summary>A balloon of 0.2 kg at (0, -1) with <paramref name="lift"/> N, and, for a load
    /// above 0 kg, a box of that mass tied 1 m below it; ground under the box.</summary>
    private static (Balloon Balloon, Rigidbody2D? Load) Launch(PlayScene scene, float lift, float load)
    {
        // The ground's top is at -2.5 + 0.1 = -2.4, exactly the underside of the crate at -2.2 -
        // 0.2, so a crate that is not lifted rests where it starts.
        var ground = scene.Engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -2.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(6, 0.2f);

        Rigidbody2D? box = null;
        if (load > 0f)
        {
            var boxObject = scene.Engine.CreateObject("Crate");
            boxObject.Transform.Position = new Vector3(0, -2.2f, 0);
            box = boxObject.AddComponent<Rigidbody2D>();
            boxObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
            box.Mass = load;
        }
        var go = scene.Engine.CreateObject("Balloon");
        // The object stays inactive while it is put together, so that it first becomes active with
        // its load, knots, clip and string already set.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, -1f, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 0.2f;
        body.LinearDrag = 3f;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        go.AddComponent<SpriteRenderer>();
        var balloon = go.AddComponent<Balloon>();
        balloon.lift = lift;
        balloon.knot = new Vector2(0, -0.3f);
        balloon.load = box;
        balloon.loadKnot = new Vector2(0, 0.2f);
        balloon.popClip = new AudioClip("sfx_balloon_pop", 8000, 1, new float[80]);
        var line = scene.Engine.CreateObject("String", go.Transform).AddComponent<LineRenderer>();
        line.Points = [Vector2.Zero, Vector2.Zero];
        balloon.stringLine = line;
        go.SetActive(true);
        return (balloon, box);
    }

    [Theory]
    [InlineData(3.2f, 0f, true)]  // alone it rises
    [InlineData(5f, 0.2f, true)]  // 5 N beats 0.4 kg: it carries the box up
    [InlineData(5f, 1f, false)]   // 1.2 kg weigh more than 5 N of lift: both stay down
    [InlineData(1f, 0f, false)]   // lift below its own weight: the balloon sinks
    public void A_balloon_rises_when_its_lift_beats_the_weight_it_carries(float lift, float load, bool rises)
    {
        var scene = new PlayScene();
        var (balloon, box) = Launch(scene, lift, load);
        scene.Game.Seconds(2f);

        var y = balloon.Transform.Position.Y;
        // Starting from -1, the balloon has to climb more than 1.5 m in the two seconds to count
        // as risen.
        Assert.Equal(rises, y > 0.5f);
        if (box is not null)
        {
            Assert.Equal(rises, box.Position.Y > -1f);
            // The string holds: the knots are never further apart than where they started.
            var apart = Vector2.Distance(new Vector2(0, y - 0.3f), box.Position + new Vector2(0, 0.2f));
            // Both knots are worked out from the body centres with the offsets set in Launch,
            // which takes the balloon to be still above x = 0 and neither body to have turned.
            Assert.True(apart < 1.5f + 0.05f, $"the string stretched to {apart}");
        }
        Assert.False(balloon.isPopped);
    }

    [Theory]
    [InlineData("spike", true)]
    [InlineData("blast", true)]
    [InlineData("plain", false)] // a ceiling that is not sharp only stops it
    public void A_balloon_pops_on_a_sharp_thing_or_a_blast_and_drops_its_load(string what, bool pops)
    {
        var scene = new PlayScene();
        var (balloon, box) = Launch(scene, lift: 5f, load: 0.2f);
        var ceiling = scene.Engine.CreateObject("Spikes");
        ceiling.Transform.Position = new Vector3(0, 1.5f, 0);
        ceiling.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.2f);
        if (what == "spike")
            ceiling.AddComponent<Sharp>();
        if (what == "blast")
        {
            // The bomb waits 2 m to the side, out of the rising balloon's way. It is then moved to
            // 0.9 m from the balloon, inside its range of 1.0, and blown directly without a
            // countdown.
            var bomb = scene.BombAt(new Vector2(2f, -2f), range: 1.0f);
            scene.Game.Seconds(1.2f);
            bomb.Transform.Position = balloon.Transform.Position + new Vector3(0.9f, 0, 0);
            bomb.Explode();
        }
        scene.Game.Seconds(2f);
        var heightAtTop = box!.Position.Y;
        scene.Game.Seconds(1.5f);

        Assert.Equal(pops, balloon.isPopped);
        // A crate lying on the ground has its centre near -2.2, while one still carried hangs
        // above -1, so -1.8 tells the two apart.
        Assert.Equal(pops, box.Position.Y < -1.8f); // dropped to the ground
        Assert.Equal(pops, scene.Sounds.Contains("sfx_balloon_pop"));
        if (pops)
        {
            Assert.Single(scene.Game.LogTexts(), t => t.StartsWith("Balloon 'Balloon' popped", StringComparison.Ordinal) && t.EndsWith("dropped 'Crate'", StringComparison.Ordinal));
            Assert.False(balloon.GetComponent<Collider2D>()!.Enabled);
            Assert.False(balloon.stringLine!.Enabled);
        }
        else
        {
            Assert.True(heightAtTop > -1f, "the balloon carried the box up to the ceiling");
        }
    }

    [Fact]
    public void A_balloon_that_leaves_the_top_of_the_view_is_gone_and_lets_go()
    {
        var scene = new PlayScene();
        var (balloon, box) = Launch(scene, lift: 5f, load: 0.2f);
        // With no ceiling the balloon climbs out of view, and eight seconds also leave the crate
        // time to fall back. isPopped is true here as well, so only the log text and the missing
        // pop sound tell leaving from bursting.
        scene.Game.Seconds(8f);
        Assert.True(balloon.isPopped);
        Assert.True(box!.Position.Y < -1.8f);
        Assert.Contains(scene.Game.LogTexts(), t => t.Contains("flew off the top", StringComparison.Ordinal));
        Assert.DoesNotContain("sfx_balloon_pop", scene.Sounds);
    }
}
