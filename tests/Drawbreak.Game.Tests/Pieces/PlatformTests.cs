/*
 * Drives a kinematic platform between two ends and checks where it turns, how long it pauses and
 * what makes it change its target. MakePlatform supplies a moving platform at 2 units per second,
 * and the tests alter its fields before the first frame runs. Positions are sampled frame by frame
 * where the pause matters; elsewhere the target is compared with one of the two ends.
 */
using System.Numerics;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Game.Tests.Pieces;

// Inside Drawbreak.* the bare name meets the Drawbreak.Platform namespace first.
using Platform = Drawbreak.Game.Pieces.Platform;

public sealed class PlatformTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_platform_turns_back_at_each_end_pausing_only_when_told(float delay)
    {
        var scene = new PlayScene();
        var platform = MakePlatform(scene, Vector2.Zero, new Vector2(1, 0), new Vector2(-1, 0));
        platform.delayTime = delay;
        scene.Game.Frames(2);

        var xs = new List<float>();
        // The first end is 1 unit away, about 0.5 s. With a 0.5 s pause the platform leaves again
        // near 1 s, so the 1.5 s recorded still hold enough of the way back for the 0.5 unit
        // check.
        for (var i = 0; i < 90; i++)
        {
            scene.Game.Frames(1);
            xs.Add(platform.Transform.Position.X);
        }
        // IndexOf gives the first of equal values, so during a pause this is the frame of arrival.
        var turn = xs.IndexOf(xs.Max());
        Assert.InRange(xs[turn], 0.9f, 1.05f);
        Assert.True(xs[^1] < xs[turn] - 0.5f, "it heads back for the other end");
        var still = LongestStillRun(xs) * Dt;
        // Frames are 1/60 s and physics steps 0.02 s, so one frame in six moves nothing.
        if (delay == 0f)
            Assert.True(still <= Dt, $"stood still for {still} s at an end");
        else
            Assert.InRange(still, delay, delay + 4 * Dt);
    }

    [Theory]
    [InlineData(true, 10f, true)]
    [InlineData(true, 1e6f, false)]
    [InlineData(false, 10f, true)]  // the test runs on a still platform too, and does not start it
    public void A_hard_contact_swaps_the_end_it_heads_for(bool moving, float threshold, bool turns)
    {
        var scene = new PlayScene();
        // The ends are 3 units off and 0.6 s covers at most 1.2, so a changed target must come
        // from the contact and not from reaching an end. The row with the huge threshold shows
        // that a contact alone is not enough.
        var platform = MakePlatform(scene, Vector2.Zero, new Vector2(3, 0), new Vector2(-3, 0));
        platform.isMoving = moving;
        platform.normalImpulseValue = threshold;
        var box = scene.Body(new Vector2(1.2f, 0));
        box.Mass = 50f;
        // A still platform will not run into the box, so the box is thrown at it.
        if (!moving)
            box.Velocity = new Vector2(-3, 0);
        scene.Game.Seconds(0.6f);

        Assert.Equal(turns ? platform.negativePos : platform.positivePos, platform.targetPos);
        Assert.Equal(moving, platform.isMoving);
        if (turns && moving)
            Assert.True(platform.Transform.Position.X < 1f, "turned back mid-way, long before its end");
        if (!moving)
            Assert.Equal(0f, platform.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_a_still_platform_to_an_end_only_changes_its_target()
    {
        var scene = new PlayScene();
        var platform = MakePlatform(scene, Vector2.Zero, new Vector2(1, 0), new Vector2(-1, 0));
        platform.isMoving = false;
        scene.Game.Frames(2);
        platform.MoveToNegative();
        Assert.Equal(platform.negativePos, platform.targetPos);
        platform.MoveToPositive();
        // Half a second at 2 units per second would carry the platform the full unit to its end,
        // had either call started it.
        scene.Game.Seconds(0.5f);
        Assert.Equal(platform.positivePos, platform.targetPos);
        Assert.Equal(Vector3.Zero, platform.Transform.Position);
    }

    /// <summary>
    /// Activation comes last, so the component wakes with its ends and speed in place. A kinematic
    /// body is not pushed by contacts, so movement seen in the tests is the platform's own.
    /// </summary>
    private static Platform MakePlatform(PlayScene scene, Vector2 at, Vector2 positive, Vector2 negative)
    {
        var go = scene.Engine.CreateObject("Platform");
        go.SetActive(false);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.25f);
        var platform = go.AddComponent<Platform>();
        platform.positivePos = positive;
        platform.negativePos = negative;
        platform.velocityValue = 2f;
        platform.isMoving = true;
        go.SetActive(true);
        return platform;
    }

    /// <summary>
    /// Counts steps without change, not samples: 0, 1, 1, 1, 2 gives 2. Multiplied by Dt that is
    /// the time stood still. Exact comparison is intended, since a resting body repeats the same
    /// value.
    /// </summary>
    private static int LongestStillRun(List<float> xs)
    {
        int best = 0, run = 0;
        for (var i = 1; i < xs.Count; i++)
        {
            run = xs[i] == xs[i - 1] ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }
}
