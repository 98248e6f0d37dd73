/*
 * Checks what lights a bomb, how long it burns and what its blast does to the things around it.
 * Tests reach the blast in three ways: a moving body touches the bomb, Explode is called directly
 * to skip the countdown, or CallStartTimer lights the bomb loaded from the game's content. Results
 * are read from the flags on the pieces, the ids a bomb has recorded, body velocities, sounds and
 * trace lines. Positions are chosen against each bomb's range, so the two must be changed
 * together.
 */
using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class BombTests
{
    /// <summary>
    /// Layer 0 appears twice because there the drawn flag decides: a drawn body lights the bomb and
    /// another does not. Layers 9, 12, 13 and 14 light it without being drawn.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]   // a drawn body
    [InlineData(9, false, true)]
    [InlineData(12, false, true)]
    [InlineData(13, false, true)]
    [InlineData(14, false, true)]
    [InlineData(8, false, false)] // a finished spline shape's layer starts nothing
    [InlineData(0, false, false)]
    [InlineData(11, false, false)]
    public void What_starts_a_bomb_by_hitting_it(int layer, bool drawn, bool starts)
    {
        var scene = new PlayScene();
        var bomb = scene.BombAt(Vector2.Zero);
        var toucher = scene.Toucher(layer, drawn, at: new Vector2(0, 0.9f));
        toucher.AttachedRigidbody!.Velocity = new Vector2(0, -4);
        scene.Game.Seconds(0.4f);
        // A toucher still falling at full speed has met nothing, and the cases expecting no start
        // would then pass without testing anything.
        Assert.True(toucher.AttachedRigidbody.Velocity.Y > -4f, "the toucher never reached the bomb");
        Assert.Equal(starts, bomb.isExploding);
        Assert.Equal(starts, bomb.GetComponent<AnimationPlayer>()!.IsPlaying);
    }

    [Fact]
    public void A_countdown_lasts_timer_seconds_starts_once_by_contact_and_the_bomb_closes_after_the_blast()
    {
        var scene = new PlayScene();
        var bomb = scene.BombAt(Vector2.Zero, timer: 2f);
        var first = scene.Toucher(9, at: new Vector2(0, 0.9f));
        first.AttachedRigidbody!.Velocity = new Vector2(0, -4);
        scene.Game.Seconds(0.5f);
        Assert.True(bomb.isExploding);
        // A second hit while counting down neither restarts nor doubles the countdown.
        var second = scene.Toucher(14, at: new Vector2(0.9f, 0));
        second.AttachedRigidbody!.Velocity = new Vector2(-6, 0);
        // This brings the clock to 1.7 s. Lit at the earliest at 0 s, a 2 s fuse cannot have ended
        // yet, so the blast must still be silent and the collider on.
        scene.Game.Seconds(1.2f);
        Assert.Single(scene.Game.LogTexts(), t => t.StartsWith("Bomb 'Bomb' countdown started", StringComparison.Ordinal));
        Assert.DoesNotContain("sfx_blast", scene.Sounds);
        Assert.True(bomb.GetComponent<Collider2D>()!.Enabled);

        // The countdown began within the first 0.2 s; 2 s of countdown have passed by 2.3 s.
        scene.Game.Seconds(0.6f);
        Assert.Contains("sfx_blast", scene.Sounds);
        // After the blast the bomb is only switched off piece by piece: it no longer moves freely,
        // collides or shows, yet its object stays active until it closes later.
        Assert.Equal(RigidbodyType2D.Kinematic, bomb.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.False(bomb.GetComponent<Collider2D>()!.Enabled);
        Assert.False(bomb.GetComponent<SpriteRenderer>()!.Enabled);
        var blast = Assert.Single(scene.Engine.AllObjects(), o => o.Name == "Blast(Clone)");
        Assert.True(bomb.GameObject.ActiveSelf);

        scene.Game.Seconds(1.55f);
        Assert.False(bomb.GameObject.ActiveSelf);
        // The blast effect is an object of its own and must outlive the bomb that made it.
        Assert.True(blast.IsAlive && blast.ActiveSelf);
    }

    [Fact]
    public void One_blast_breaks_a_figure_and_a_target_starts_a_bomb_and_pushes_bodies_without_falloff()
    {
        var scene = new PlayScene();
        var bomb = scene.BombAt(Vector2.Zero, range: 1.5f, force: 4f);
        bomb.explosionMask = LayerMask.All.Without(5);
        var figure = scene.Figure(new Vector2(1f, 0));
        var target = scene.Target(new Vector2(-1f, 0));
        // This target is 4 m away, beyond the range of 1.5, so breaking the near one does not
        // leave the scene without a target.
        scene.Target(new Vector2(0, 4f));
        var neighbour = scene.BombAt(new Vector2(0, 1.1f));
        var near = scene.Body(new Vector2(0, -0.5f));
        // It lies about 1.42 m away (the root of 0.81 + 1.21), just within range, against 0.5 m
        // for the near body. Equal speeds for both show that distance does not weaken the push.
        var far = scene.Body(new Vector2(0.9f, -1.1f));
        // A body exactly at the bomb's centre has no direction to be pushed in and must stay at
        // rest. Its collider is a trigger so that the overlap with the bomb does not shove it away
        // instead.
        var centred = scene.Body(Vector2.Zero);
        centred.GetComponent<Collider2D>()!.IsTrigger = true;
        // About 0.99 m away, it is well within range, so only the mask without layer 5 can spare
        // it.
        var unmasked = scene.Body(new Vector2(-0.7f, -0.7f), layer: 5);
        var outside = scene.Body(new Vector2(0, -2.5f));
        var terrain = scene.Body(new Vector2(-1.1f, -1f));
        AddTerrain(terrain.GameObject);
        scene.Game.Frames(2);

        bomb.Explode();

        // No frame runs between Explode and these checks, so breaking, lighting and pushing must
        // all be done before the call returns.
        Assert.True(figure.isDestroyed);
        Assert.Equal("friendInBlast", scene.Game.Trace("fail").Single().GetProperty("reason").GetString());
        Assert.True(target.isDestroyed);
        Assert.True(neighbour.isExploding);
        Assert.Equal(4f, near.Velocity.Length(), 3);
        Assert.Equal(4f, far.Velocity.Length(), 3);
        Assert.True(near.Velocity.Y < 0 && far.Velocity.X > 0, "pushed away from the bomb");
        Assert.Equal(Vector2.Zero, centred.Velocity);
        Assert.Equal(Vector2.Zero, unmasked.Velocity);
        Assert.Equal(Vector2.Zero, outside.Velocity);
        Assert.Equal(Vector2.Zero, terrain.Velocity);
        // Only the figure and the target are recorded; the neighbouring bomb and the pushed bodies
        // leave no id.
        Assert.Equal(2, bomb.ids.Count);

        // The neighbour blows a second later and cannot find the first bomb, whose collider is off.
        scene.Game.Seconds(1.05f);
        Assert.Equal(2, scene.Sounds.Count(s => s == "sfx_blast"));
        Assert.False(bomb.isExploding);
        Assert.Equal(2, scene.Sounds.Count(s => s == "sfx_hit"));
    }

    [Fact]
    public void A_target_with_two_colliders_in_range_of_two_bombs_breaks_once()
    {
        var scene = new PlayScene();
        var target = scene.Target(new Vector2(0, 0));
        // The second collider lets one blast find the same target twice, which must still count as
        // a single hit.
        target.GameObject.AddComponent<BoxCollider2D>().IsTrigger = true;
        scene.Target(new Vector2(0, 4f));
        var left = scene.BombAt(new Vector2(-0.8f, 0), range: 1.2f);
        var right = scene.BombAt(new Vector2(0.8f, 0), range: 1.2f);
        left.explosionMask = right.explosionMask = LayerMask.FromLayer(0);
        scene.Game.Frames(2);

        left.Explode();
        right.Explode();

        Assert.True(target.isDestroyed);
        Assert.Single(left.ids);
        // The right bomb reaches the target too, but a target that is already broken is neither
        // recorded nor hit again, so there is one sound and one vibration in all.
        Assert.Empty(right.ids);
        Assert.Single(scene.Sounds, s => s == "sfx_hit");
        Assert.Single(scene.Game.Trace("vibrate"));
    }

    [Fact]
    public void An_object_that_is_both_figure_and_target_is_blasted_as_a_figure_only()
    {
        var scene = new PlayScene();
        var figure = scene.Figure(new Vector2(0.6f, 0));
        var alsoTarget = figure.GameObject.AddComponent<Watermelon>();
        var bomb = scene.BombAt(Vector2.Zero);
        scene.Game.Frames(2);

        bomb.Explode();

        Assert.True(figure.isDestroyed);
        Assert.False(alsoTarget.isDestroyed);
        // The one recorded id is the figure's, so the target on the same object was passed over
        // rather than hit second.
        Assert.Equal(figure.GetInstanceID(), Assert.Single(bomb.ids));
    }

    [Fact]
    public void The_shipped_bomb_counts_down_by_its_own_animation_and_blows_through_its_end_event()
    {
        var scene = new PlayScene();
        var assets = GameAssets.Load(RepoContent.Folder);
        var content = ContentLibrary.Load(RepoContent.Folder, GameAssets.Types([typeof(Component).Assembly, typeof(GameAssembly).Assembly]),
            assets.Resolvers(), GameAssets.Values());
        var target = scene.Target(new Vector2(1f, 0));
        scene.Target(new Vector2(0, 4f));
        var bomb = scene.Engine.Instantiate(content.Prefab("pieces/bomb"), new Vector3(0, 0, 0), null).GetComponent<Bomb>()!;
        // Without gravity the bomb stays at the origin, 1 m from the target, for the whole
        // countdown.
        bomb.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        scene.Game.Frames(2);

        // The fuse gauge is hidden until the bomb is lit, then shrinks with the time left.
        var gauge = bomb.Transform.Find("Gauge")!;
        Assert.Equal(0f, gauge.GameObject.GetComponent<SpriteRenderer>()!.Color.A);
        bomb.CallStartTimer();
        // The animation is stretched to fit the timer: a timer of 2 s would give a speed of 0.5,
        // so its end event comes after 2 s.
        Assert.Equal(1f / bomb.timer, bomb.animator!.Speed, 5);
        Assert.Equal("bomb_lit", bomb.GetComponent<SpriteRenderer>()!.Sprite?.Name);
        scene.Game.Seconds(bomb.timer / 2f);
        Assert.InRange(gauge.LocalScale.X, 0.45f, 0.55f);
        Assert.Equal(1f, gauge.GameObject.GetComponent<SpriteRenderer>()!.Color.A);
        // Stops 0.05 s short of the end, where the gauge is almost gone and the target still
        // whole; the next 0.1 s carries the animation past its end event.
        scene.Game.Seconds(bomb.timer / 2f - 0.05f);
        Assert.InRange(gauge.LocalScale.X, 0f, 0.1f);
        Assert.False(target.isDestroyed);
        scene.Game.Seconds(0.1f);
        Assert.True(target.isDestroyed);
        Assert.Contains(scene.Engine.AllObjects(), o => o.Name == "Blast(Clone)");
    }

    /// <summary>
    /// Gives a body a one-cell tilemap collider, which marks it as terrain that a blast must not
    /// push.
    /// </summary>
    private static void AddTerrain(GameObject go)
    {
        var map = go.AddComponent<TilemapCollider2D>();
        map.CellSize = new Vector2(0.2f, 0.2f);
        map.Rows = ["#"];
    }
}
