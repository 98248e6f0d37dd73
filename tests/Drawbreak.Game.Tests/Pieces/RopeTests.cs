/*
 * Hangs a crate from a hook on a ten-link rope, disturbs the rope in one named way, and checks
 * whether a link parts and the crate drops. Hang builds the set-up; the theory lets it settle for
 * a second, acts, waits another second, and then reads the links, the log, the sounds and the
 * crate's height. A first cut link of -1 means the rope must hold, while any other number allows a
 * cut one link either side.
 */
using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class RopeTests
{
    /// <summary>A rope from a hook at (0, 3) to a 1 kg box at (0, 0.5): ten links of 0.25.</summary>
    private static (Rope Rope, Rigidbody2D Box) Hang(PlayScene scene, bool tapToCut = false)
    {
        var hook = scene.Engine.CreateObject("Hook");
        hook.Transform.Position = new Vector3(0, 3f, 0);
        var boxObject = scene.Engine.CreateObject("Crate");
        boxObject.Transform.Position = new Vector3(0, 0.3f, 0);
        var box = boxObject.AddComponent<Rigidbody2D>();
        box.Mass = 1f;
        boxObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);

        var link = scene.Engine.CreateTemplateObject("Link");
        link.AddComponent<Rigidbody2D>().Mass = 0.05f;
        link.AddComponent<BoxCollider2D>().Size = new Vector2(0.06f, 0.24f);

        var go = scene.Engine.CreateObject("Rope");
        // The rope object stays inactive until its fields are filled, so the rope does not come to
        // life without its anchor, body or link template.
        go.SetActive(false);
        var rope = go.AddComponent<Rope>();
        rope.anchor = hook;
        rope.body = box;
        // The crate's centre at 0.3 plus this 0.2 puts the fastening at 0.5, on the crate's top
        // edge. The rope then spans 3 - 0.5 = 2.5, which at 0.25 a link makes ten links.
        rope.bodyAnchor = new Vector2(0, 0.2f);
        rope.linkTemplate = link;
        rope.linkLength = 0.25f;
        rope.tapToCut = tapToCut;
        // The samples are all zero; the test looks only for the clip's name among the scene's
        // sounds.
        rope.cutClip = new AudioClip("sfx_rope_snap", 8000, 1, new float[80]);
        go.SetActive(true);
        return (rope, box);
    }

    [Theory]
    [InlineData("none", -1)]
    [InlineData("saw", 4)]            // a sharp body swung through the middle cuts the link it meets
    [InlineData("line", -1)]          // a drawn body only pushes the rope
    [InlineData("tap", 5)]            // a tap on the link, where the rope allows it
    [InlineData("tap-not-allowed", -1)]
    [InlineData("tap-beside", -1)]    // a tap half a unit off the rope cuts nothing
    [InlineData("blast", 4)]
    public void A_rope_holds_its_body_until_a_link_is_cut_and_then_drops_it(string cut, int firstCutLink)
    {
        var scene = new PlayScene();
        var (rope, box) = Hang(scene, tapToCut: cut != "tap-not-allowed");
        scene.Game.Seconds(1f);
        Assert.Equal(10, rope.links.Count);
        // The crate starts at 0.3, so the range leaves room for some stretch and swing while
        // showing that the rope carries it.
        Assert.True(box.Position.Y is > 0.05f and < 0.45f, $"the box hangs at {box.Position} links {string.Join(" ", rope.links.Select(l => l.Transform.Position.Y.ToString("0.00")))}");

        switch (cut)
        {
            case "saw" or "line":
                // The blade starts at x = 1.2 and moves 3 a second for 0.6 seconds, ending near
                // -0.6 on the far side of the rope. Its height of 1.85 is 1.15 below the hook, and
                // 1.15 / 0.25 = 4.6 falls within link 4.
                var blade = scene.Toucher(9, drawn: cut == "line", at: new Vector2(1.2f, 1.85f));
                if (cut == "saw")
                    blade.GameObject.AddComponent<Sharp>();
                var bladeBody = blade.AttachedRigidbody!;
                // A kinematic body keeps its set velocity when it meets the links, so it crosses
                // the rope instead of bouncing off.
                bladeBody.BodyType = RigidbodyType2D.Kinematic;
                blade.GetComponent<CircleCollider2D>()!.Radius = 0.1f;
                bladeBody.Velocity = new Vector2(-3, 0);
                scene.Game.Seconds(0.6f);
                bladeBody.Velocity = Vector2.Zero;
                break;
            case "tap" or "tap-not-allowed":
                // The link's position is read again for the release, because the link may have
                // moved since the press.
                scene.Frame(LinkAt(rope, 5), down: true);
                scene.Frame(LinkAt(rope, 5), down: false);
                break;
            case "tap-beside":
                scene.Frame(LinkAt(rope, 5) + new Vector2(0.5f, 0), down: true);
                scene.Frame(LinkAt(rope, 5) + new Vector2(0.5f, 0), down: false);
                break;
            case "blast":
                // A circle of 0.75 around a point 0.7 from the rope meets it only between about y
                // = 1.63 and 2.17, which is around links 3 to 5.
                var bomb = scene.BombAt(new Vector2(0.7f, 1.9f), range: 0.75f);
                bomb.Explode();
                break;
        }
        scene.Game.Seconds(1f);

        var cuts = scene.Game.LogTexts().Where(t => t.StartsWith("Rope 'Rope' cut at link", StringComparison.Ordinal)).ToList();
        if (firstCutLink < 0)
        {
            Assert.Empty(cuts);
            // The limits of -0.6 for a rope that holds and -3 for one that is cut lie far apart,
            // so a swing or stretch is not taken for a fall.
            Assert.True(box.Position.Y > -0.6f, $"the box fell to {box.Position.Y}");
            Assert.DoesNotContain("sfx_rope_snap", scene.Sounds);
            return;
        }
        Assert.NotEmpty(cuts);
        // The neighbours count too, since the links shift a little before they are hit.
        Assert.Contains(rope.links, l => l.isCut && l.index >= firstCutLink - 1 && l.index <= firstCutLink + 1);
        Assert.Equal(cuts.Count, rope.cuts);
        Assert.Contains("sfx_rope_snap", scene.Sounds);
        // The box fell with the links below the cut; the links above still hang from the hook.
        Assert.True(box.Position.Y < -3f, $"the box is still at {box.Position.Y}");
        Assert.InRange(rope.links[0].Transform.Position.Y, 2.5f, 3f);
        // A cut link is switched off but stays in the list, so the indices of the others do not
        // change.
        Assert.False(rope.links.First(l => l.isCut).GameObject.ActiveSelf);
    }

    private static Vector2 LinkAt(Rope rope, int index)
    {
        var p = rope.links[index].Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
