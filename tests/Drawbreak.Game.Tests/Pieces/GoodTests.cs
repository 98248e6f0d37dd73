/*
 * Checks when a figure is destroyed and what that does to the level. Contacts are made by handing
 * a toucher from PlayScene straight to OnTriggerEnter2D, so no physics step is needed. The results
 * are read from the figure, the recorded sounds and the trace, with game time moved on in steps to
 * catch the delayed laugh, panel and clean-up.
 */
using System.Numerics;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class GoodTests
{
    /// <summary>
    /// A drawn body on layer 0 and anything on layer 9 destroy the figure whatever the flag says.
    /// Layer 12 does so only with destroyWithBadTrigger set, and 13 and 14 do not even then.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(9, false, false, true)]
    [InlineData(12, false, true, true)]
    [InlineData(12, false, false, false)]
    [InlineData(13, false, true, false)]
    [InlineData(14, false, true, false)]
    public void What_destroys_a_figure(int layer, bool drawn, bool withBad, bool destroys)
    {
        var scene = new PlayScene();
        scene.Target(new Vector2(2, 0));
        var figure = scene.Figure(new Vector2(0, 0));
        figure.destroyWithBadTrigger = withBad;
        figure.OnTriggerEnter2D(scene.Toucher(layer, drawn));
        Assert.Equal(destroys, figure.isDestroyed);
        Assert.Equal(destroys, scene.Flow.isGoodKilled);
        // The level remembers why it is lost: the player's own line, or the level's pieces.
        var reasons = scene.Game.Trace("fail").Select(e => e.GetProperty("reason").GetString()).ToList();
        Assert.Equal(destroys ? [drawn ? "lineHitFriend" : "friendHit"] : [], reasons);
    }

    [Fact]
    public void A_figure_destroyed_while_targets_remain_fails_the_level_with_the_enemys_laugh()
    {
        var scene = new PlayScene();
        var target = scene.Target(new Vector2(2, 0));
        var figure = scene.Figure(new Vector2(0, 0));
        figure.OnTriggerEnter2D(scene.Toucher(0, drawn: true));
        Assert.False(figure.expression!.GameObject.ActiveSelf);
        Assert.False(figure.popup!.ActiveSelf);
        // The face and popup give way to the broken pieces, which stay visible until the check at
        // the end.
        Assert.All(figure.pieces, p => Assert.True(p.GameObject.ActiveSelf));

        // A destroyed figure ignores later contacts; smashing the last target no longer wins.
        figure.OnTriggerEnter2D(scene.Toucher(9));
        target.OnTriggerEnter2D(scene.Toucher(9));
        scene.Game.Seconds(0.45f);
        Assert.DoesNotContain("sfx_enemy_laugh", scene.Sounds);
        scene.Game.Seconds(0.1f);
        // With the last target smashed after the figure was lost, 0.55 s pass with neither a laugh
        // nor a panel.
        Assert.Empty(scene.Game.Trace("panel"));

        // The same loss with the target left standing, for contrast: here the laugh has come by
        // 0.55 s.
        var standing = new PlayScene();
        standing.Target(new Vector2(2, 0));
        var buddy = standing.Figure(new Vector2(0, 0));
        buddy.OnTriggerEnter2D(standing.Toucher(0, drawn: true));
        standing.Game.Seconds(0.55f);
        Assert.Equal("sfx_enemy_laugh", standing.Sounds[^1]);
        // About 2.05 s after the loss the fail panel is up. The pieces are gone by 3.65 s, though
        // the figure's own object stays active.
        standing.Game.Seconds(1.5f);
        Assert.Equal("fail", Assert.Single(standing.Game.Trace("panel")).GetProperty("panel").GetString());
        Assert.True(buddy.GameObject.ActiveSelf);
        standing.Game.Seconds(1.6f);
        Assert.All(buddy.pieces, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_won_level_shows_the_winning_face_and_changes_nothing_else()
    {
        var scene = new PlayScene();
        var figure = scene.Figure(new Vector2(0, 0));
        var win = new Sprite("win", "win.svg", new Vector2(10, 10), 100f, new Vector2(0.5f, 0.5f));
        figure.winExpression = win;
        // The face is hidden first, to show that winning swaps its sprite but does not bring it
        // back.
        figure.expression!.GameObject.SetActive(false);
        scene.Target(new Vector2(2, 0)).OnTriggerEnter2D(scene.Toucher(9));
        Assert.Same(win, figure.expression.Sprite);
        Assert.False(figure.expression.GameObject.ActiveSelf);
        Assert.False(figure.isDestroyed);
        Assert.Contains("sfx_friend_laugh", scene.Sounds);
    }
}
