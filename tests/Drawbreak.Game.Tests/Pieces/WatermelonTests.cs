/*
 * Checks which bodies smash a target, what a smash sets off and when the judge hears of it. Most
 * tests call the trigger handler directly with a body from the scene, so the result can be read
 * without a physics step in between. The last one lets a drawn line fall in, to cover the path
 * through the engine. Sounds, trace entries and log texts recorded by the scene serve as evidence.
 */
using System.Numerics;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class WatermelonTests
{
    [Theory]
    [InlineData(0, true, false, false, true)]  // a drawn body always smashes
    [InlineData(9, false, false, false, true)] // the smasher layer always smashes
    [InlineData(12, false, false, false, false)]
    [InlineData(12, false, true, false, true)]
    [InlineData(14, false, false, false, false)]
    [InlineData(14, false, false, true, true)]
    [InlineData(14, false, true, false, false)]
    [InlineData(13, false, true, true, false)]
    [InlineData(0, false, true, true, false)]
    public void What_smashes_a_target(int layer, bool drawn, bool allowBad, bool allowGood, bool smashes)
    {
        var scene = new PlayScene();
        var target = scene.Target(new Vector2(0, 0));
        // A second target remains, so smashing the first does not finish the level and set off the
        // completion sequence during this check.
        scene.Target(new Vector2(2, 0));
        target.allowDestroyWithBad = allowBad;
        target.allowDestroyWithGood = allowGood;
        target.OnTriggerEnter2D(scene.Toucher(layer, drawn));
        Assert.Equal(smashes, target.isDestroyed);
        // A smashed target is moved under the judge's parent object, and one that survives must
        // not be, so both rows types compare against the same flag.
        Assert.Equal(smashes, target.Transform.Parent == scene.Judge.watermelonsParent!.Transform);
    }

    [Fact]
    public void A_smash_breaks_the_target_once_and_a_second_contact_does_nothing()
    {
        var scene = new PlayScene();
        var target = scene.Target(new Vector2(0, 0));
        scene.Target(new Vector2(2, 0));
        // Straight above the target, so the push has no sideways part and the resulting velocity
        // can be compared exactly.
        var toucher = scene.Toucher(9, at: new Vector2(0, 3));

        target.OnTriggerEnter2D(toucher);
        Assert.Equal(["sfx_hit", "sfx_death", "smash_1"], scene.Sounds);
        Assert.All(target.watermelonPieces, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.False(target.GetComponent<Collider2D>()!.Enabled);
        Assert.Single(scene.Game.Trace("vibrate"));
        // Pushed straight away from the target: 5 N·s on 1 kg.
        Assert.Equal(new Vector2(0, 5), toucher.AttachedRigidbody!.Velocity);

        // A drawn body on the smasher layer would break a fresh target, so nothing but the
        // target's earlier smash can make this contact idle.
        target.OnTriggerEnter2D(scene.Toucher(9, drawn: true, at: new Vector2(1, 0)));
        Assert.Equal(3, scene.Sounds.Length);
        Assert.Single(scene.Game.Trace("vibrate"));
        Assert.Equal(new Vector2(0, 5), toucher.AttachedRigidbody!.Velocity);

        // The pieces have been switched off by now, while the target object itself stays active.
        scene.Game.Seconds(1.6f);
        Assert.All(target.watermelonPieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(target.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_last_target_tells_the_judge_within_the_same_contact()
    {
        var scene = new PlayScene();
        var first = scene.Target(new Vector2(-1, 0));
        var last = scene.Target(new Vector2(1, 0));
        first.OnTriggerEnter2D(scene.Toucher(9));
        // One target is still whole, so the sequence must not have begun.
        Assert.DoesNotContain("Level complete sequence started", scene.Game.LogTexts());

        last.OnTriggerEnter2D(scene.Toucher(0, drawn: true));
        // No frame runs between the contact and this check, so the judge has to be told inside the
        // handler. The panel itself follows later, within 1.1 s and just once.
        Assert.Contains("Level complete sequence started", scene.Game.LogTexts());
        Assert.All(last.watermelonPieces, p => Assert.True(p.GameObject.ActiveSelf));

        scene.Game.Seconds(1.1f);
        Assert.Equal("complete", Assert.Single(scene.Game.Trace("panel")).GetProperty("panel").GetString());
    }

    [Fact]
    public void A_drawn_body_falling_into_the_trigger_smashes_the_target_through_the_physics_step()
    {
        var scene = new PlayScene();
        var target = scene.Target(new Vector2(0, 0));
        scene.Stroke(new Vector2(-0.5f, 0.1f), new Vector2(0, 0.1f), new Vector2(0.5f, 0.1f));
        var frames = 0;
        // The cap of 30 frames ends the loop if the target is missed, and the assertion after it
        // then reports the failure. The tighter bound of 6 frames is checked separately, so a late
        // smash and a missing one fail differently.
        while (!target.isDestroyed && frames < 30)
        {
            scene.Game.Frames(1);
            frames++;
        }
        Assert.True(target.isDestroyed);
        Assert.True(frames <= 6, $"smashed {frames} frames after the release; a released line breaks what it overlaps within a tenth of a second");
        Assert.Single(scene.Game.Trace("vibrate"));
    }
}
