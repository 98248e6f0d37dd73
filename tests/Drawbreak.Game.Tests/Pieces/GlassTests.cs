/*
 * Checks when a pane of glass gives way and what the break leaves behind. The tests build a
 * PlayScene, put a static pane in it through Pane, and load it with a box from FallingBox, a
 * bomb's blast or a direct call to Break. They then run the game for a chosen time and read the
 * pane's flags, components, shards and log. The pane's top is 0.15 above its centre and the box
 * reaches 0.25 below its own, so a box at rest sits 0.4 up.
 */
using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class GlassTests
{
    /// <summary>A box of <paramref name="mass"/> kg falls <paramref name="drop"/> m onto a static
    /// pane of <paramref name="strength"/> N·s: landing at √(2gh) it brings about m·√(2gh).</summary>
    [Theory]
    [InlineData(1f, 0.3f, 10f, false)]   // ≈ 2.4 N·s
    [InlineData(5f, 0.3f, 10f, true)]    // ≈ 12 N·s
    [InlineData(5f, 0.05f, 10f, false)]  // laid on gently: ≈ 5 N·s
    [InlineData(5f, 2f, 40f, false)]     // ≈ 31 N·s on a stronger pane
    [InlineData(5f, 2f, 20f, true)]
    public void Glass_holds_below_its_strength_and_breaks_above_it(float mass, float drop, float strength, bool breaks)
    {
        var scene = new PlayScene();
        var glass = Pane(scene, Vector2.Zero, strength);
        // Half the pane's height, half the box's, then the clear gap: a drop of 0.3 starts the
        // centre at 0.7.
        var box = FallingBox(scene, new Vector2(0, 0.15f + 0.25f + drop), mass);
        scene.Game.Seconds(1.5f);

        Assert.Equal(breaks, glass.isBroken);
        Assert.Equal(!breaks, glass.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(!breaks, glass.GetComponent<SpriteRenderer>()!.Enabled);
        // A pane that holds carries the box; a broken one lets it fall through.
        if (breaks)
            Assert.True(box.Position.Y < -1f, $"the box rests at {box.Position.Y} on broken glass");
        else
            Assert.InRange(box.Position.Y, 0.35f, 0.45f);
        // The match stops at the bracket, leaving the detail after it unchecked; the count also
        // shows that a pane shatters only once.
        Assert.Equal(breaks ? 1 : 0, scene.Game.LogTexts().Count(t => t.StartsWith("Glass 'Glass' shattered by 'Box' (", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_that_grows_while_resting_breaks_glass_that_held_it()
    {
        var scene = new PlayScene();
        var glass = Pane(scene, Vector2.Zero, strength: 2f);
        // Only 0.01 above its resting height, so it lands with about 0.44 N·s, well under the
        // strength of 2.
        var box = FallingBox(scene, new Vector2(0, 0.41f), mass: 1f);
        scene.Game.Seconds(0.5f);
        Assert.False(glass.isBroken);

        // A resting body brings m·g·dt each step: 1 kg brings 0.2 N·s, 20 kg brings 3.9.
        box.Mass = 20f;
        // The box may have fallen asleep while resting, and a sleeping body would not press on the
        // pane with its new mass.
        box.WakeUp();
        scene.Game.Seconds(0.3f);
        Assert.True(glass.isBroken);
    }

    [Fact]
    public void A_blast_shatters_glass_and_the_shards_fly_on_the_debris_layer_then_fade_away()
    {
        var scene = new PlayScene();
        // Far too strong for a contact to break here, so the blast must do it; the pane's edge at
        // x = 0.6 is 0.4 from the bomb.
        var glass = Pane(scene, Vector2.Zero, strength: 1000f, shards: 3);
        glass.shatterSound = new AudioClip("sfx_glass", 8000, 1, new float[80]);
        var bomb = scene.BombAt(new Vector2(1f, 0), timer: 0.2f, range: 1.5f);
        bomb.CallStartTimer();
        scene.Game.Seconds(0.4f);

        Assert.True(glass.isBroken);
        Assert.Contains("Glass 'Glass' shattered by the blast of bomb 'Bomb'", scene.Game.LogTexts());
        Assert.Contains("sfx_glass", scene.Sounds);
        Assert.False(glass.GetComponent<Rigidbody2D>()!.Simulated);
        Assert.All(glass.shards, s =>
        {
            Assert.True(s.GameObject.ActiveSelf);
            Assert.Equal(PieceTuning.DebrisLayer, s.GameObject.Layer);
            // Some 0.2 s after the blast the fade must have begun but not ended.
            Assert.InRange(s.GetComponent<SpriteRenderer>()!.Color.A, 0.05f, 0.95f);
        });
        Assert.True(glass.shards.Select(s => s.Velocity).Distinct().Count() == 3, "each shard flies its own way");

        // Part of the fade has already run, so another full fadeSeconds passes its end.
        scene.Game.Seconds(glass.fadeSeconds);
        Assert.All(glass.shards, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Single(scene.Game.LogTexts(), t => t == "Glass 'Glass' shards gone");
    }

    [Fact]
    public void Shards_break_no_target_and_no_figure_they_fall_on()
    {
        var scene = new PlayScene();
        var figure = scene.Figure(new Vector2(0, -0.6f));
        var target = scene.Target(new Vector2(0.4f, -0.6f));
        var glass = Pane(scene, Vector2.Zero, strength: 1f, shards: 4);
        glass.Break();
        scene.Game.Seconds(1f);
        Assert.False(target.isDestroyed);
        Assert.True(figure.IsAlive && !figure.isDestroyed);
    }

    private static Glass Pane(PlayScene scene, Vector2 at, float strength, int shards = 2)
    {
        var go = scene.Engine.CreateObject("Glass");
        // Kept inactive while it is put together, so that activation finds the strength and shards
        // already set.
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 0.3f);
        var glass = go.AddComponent<Glass>();
        glass.strength = strength;
        var list = new List<Rigidbody2D>();
        for (var i = 0; i < shards; i++)
        {
            var shard = scene.Engine.CreateObject($"Shard{i}", go.Transform);
            shard.Layer = PieceTuning.DebrisLayer;
            // Spreads the shards evenly from -0.4 to 0.4: three stand at -0.4, 0 and 0.4. Max
            // keeps a single shard from dividing zero by zero, which would give NaN.
            shard.Transform.LocalPosition = new Vector3(-0.4f + 0.8f * i / Math.Max(1, shards - 1), 0.05f * i, 0);
            shard.AddComponent<SpriteRenderer>();
            list.Add(shard.AddComponent<Rigidbody2D>());
            shard.AddComponent<CircleCollider2D>().Radius = 0.08f;
            // The shard's own flag stays off when the pane is activated, so it is the break that
            // must turn it on.
            shard.SetActive(false);
        }
        glass.shards = [.. list];
        go.SetActive(true);
        return glass;
    }

    private static Rigidbody2D FallingBox(PlayScene scene, Vector2 at, float mass)
    {
        var go = scene.Engine.CreateObject("Box");
        go.Transform.Position = new Vector3(at, 0);
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        body.Mass = mass;
        return body;
    }
}
