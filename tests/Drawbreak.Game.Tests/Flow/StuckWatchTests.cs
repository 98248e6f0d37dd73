/*
 * Checks when StuckWatch calls a level stuck: a line has been drawn, everything has rested for two
 * seconds, and nothing is still pending, such as a running timer, a burning fuse or a held piece.
 * Each test builds a StuckScene, lets a line miss the target and fall under real physics, then
 * advances time and reads IsStuck, the trace and the retry button's scale. Being stuck only makes
 * the button pulse; it does not end the level.
 */
using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Flow;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they do not disturb each other
/// through the game's static state.
/// </summary>
[Collection("statics")]
public sealed class StuckWatchTests
{
    private sealed class StuckScene
    {
        public StuckScene(bool timer = false)
        {
            Play = new PlayScene();
            Target = Play.Target(new Vector2(2f, -2.6f));
            var ground = Play.Engine.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -3.5f, 0);
            // One unit high and centred at -3.5, so its surface lies at y = -3, where the line
            // comes to rest.
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(8, 1);
            Retry = Play.Engine.CreateObject("Retry", Play.Canvas.Transform);
            Play.Judge.startTotalLevelTime = timer;
            // Longer than any test here runs, so a running timer never ends in a failure that
            // would blur the result.
            Play.Judge.totalLevelTime = 60f;
            Watch = Play.Engine.CreateObject("StuckWatch").AddComponent<StuckWatch>();
            // Assigned before the first frame below, so the watch has its button from its first
            // update.
            Watch.retryButton = Retry;
            Play.Game.Frames(1);
        }

        public PlayScene Play { get; }
        public Drawbreak.Game.Pieces.Watermelon Target { get; }
        public GameObject Retry { get; }
        public StuckWatch Watch { get; }

        /// <summary>A line released far from the target, falling onto the ground.</summary>
        public void Miss() => Play.Stroke(new Vector2(-2f, -1f), new Vector2(-1.5f, -1f), new Vector2(-1f, -1f), new Vector2(-0.5f, -1f));
    }

    [Fact]
    public void A_missed_line_at_rest_for_two_seconds_pulses_the_retry_button_and_fails_nothing()
    {
        var scene = new StuckScene();
        scene.Play.Game.Seconds(2f);
        Assert.False(scene.Watch.IsStuck); // nothing drawn yet: the player may still draw

        scene.Miss();
        scene.Play.Game.Seconds(1.5f);
        Assert.False(scene.Watch.IsStuck); // falling, then not yet at rest for long enough

        scene.Play.Game.Seconds(2.5f);
        Assert.True(scene.Watch.IsStuck);
        Assert.Single(scene.Play.Game.Trace("stuck"));
        // The scale is sampled over 30 frames, because a single reading could not tell a pulse
        // from a fixed size.
        var scales = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            scene.Play.Game.Frames(1);
            scales.Add(scene.Retry.Transform.LocalScale.X);
        }
        Assert.True(scales.Max() - scales.Min() > 0.05f, $"the button should pulse; its scale stayed within {scales.Min()}..{scales.Max()}");
        Assert.Empty(scene.Play.Game.Trace("panel"));
        Assert.False(scene.Target.isDestroyed);
    }

    [Fact]
    public void Motion_stops_the_pulse_and_puts_the_button_back()
    {
        var scene = new StuckScene();
        scene.Miss();
        scene.Play.Game.Seconds(5f);
        Assert.True(scene.Watch.IsStuck);

        var line = scene.Play.Lines.Single().GetComponent<Rigidbody2D>()!;
        // Pushes the resting line upwards, which ends the rest without drawing anything new.
        line.Velocity = new Vector2(0, 3f);
        scene.Play.Game.Frames(2);
        Assert.False(scene.Watch.IsStuck);
        // The scale must be exactly one again, not whatever the pulse had reached when it stopped.
        Assert.Equal(Vector3.One, scene.Retry.Transform.LocalScale);
        Assert.Single(scene.Play.Game.Trace("unstuck"));
    }

    [Fact]
    public void A_running_timer_keeps_the_level_from_counting_as_stuck()
    {
        var scene = new StuckScene(timer: true);
        scene.Miss();
        // The same wait leaves the level stuck when no timer runs, so the timer alone makes the
        // difference.
        scene.Play.Game.Seconds(5f);
        Assert.False(scene.Watch.IsStuck);
        Assert.Empty(scene.Play.Game.Trace("stuck"));
    }

    [Fact]
    public void A_burning_fuse_keeps_the_level_from_counting_as_stuck_until_the_blast()
    {
        var scene = new StuckScene();
        // Far from the line and the target: the blast breaks nothing and moves nothing.
        var bomb = scene.Play.BombAt(new Vector2(-3.5f, 0f), timer: 4f, range: 0.3f);
        scene.Miss();
        bomb.CallStartTimer();
        // Stops 0.3 s before the four-second fuse ends.
        scene.Play.Game.Seconds(3.7f);
        Assert.False(scene.Watch.IsStuck); // the line has rested for well over two seconds

        // Now 6.3 s after the fuse was lit, so 2.3 s after the blast: enough even if the two
        // seconds of rest only count from there.
        scene.Play.Game.Seconds(2.6f);
        Assert.False(bomb.fuseBurning);
        Assert.True(scene.Watch.IsStuck);
    }

    [Fact]
    public void A_threat_still_held_at_the_start_keeps_the_level_from_counting_as_stuck()
    {
        var scene = new StuckScene();
        // A ball resting on the ground far from everything, held for 5 s after the level is playable.
        var ball = scene.Play.Engine.CreateObject("Ball");
        // With a radius of 0.3 the ball's lowest point is at y = -3, just on the ground, so it
        // does not fall when released.
        ball.Transform.Position = new Vector3(-3.5f, -2.7f, 0f);
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var hold = ball.AddComponent<Drawbreak.Game.Pieces.HeldAtStart>();
        hold.seconds = 5f;
        scene.Miss();
        // Half a second short of the hold's end; the next 4 s leave about 3.5 s of rest after it.
        scene.Play.Game.Seconds(4.5f);
        Assert.True(hold.IsHolding);
        Assert.False(scene.Watch.IsStuck); // the line has rested for well over two seconds

        scene.Play.Game.Seconds(4f);
        Assert.False(hold.IsHolding);
        Assert.True(scene.Watch.IsStuck);
    }
}
