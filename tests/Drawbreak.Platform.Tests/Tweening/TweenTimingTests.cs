/*
 * Fixes the timing rules of tweens: when they start, when they end, and how loops, delays, pauses
 * and time scale shift that. Each test makes its tweens, steps the engine by a known number of
 * frames and compares positions, mostly with linear easing so that the expected value is simply
 * the share of time passed. End values are often compared exactly, because a finished tween must
 * set its end and not a rounded result of interpolation.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Platform.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.02f, 25)]   // 0.02 is a hair short as a float: 25 of them still end it
    [InlineData(0.2f, 0.3f, 1)]     // a frame longer than the whole tween
    public void AMoveReachesItsEndExactlyWhenItsTimeIsUp(float duration, float dt, int frames)
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing(position: new Vector3(0.1f, 0.2f, 0f));
        // Decimals that floats cannot hold exactly: computing start + (end - start) could miss
        // them by a bit, which the exact comparison would show.
        var end = new Vector3(3.7f, -1.3f, 0.3f);
        var completedAt = -1;
        t.LocalMoveTo(end, duration).SetEase(Ease.InOutQuad).OnComplete(() => completedAt = engine.Time.FrameCount);

        // One frame short of the end. For the frame longer than the tween this runs no frames, and
        // the object is still at its start.
        engine.Frames(frames - 1, dt);
        Assert.NotEqual(end, t.LocalPosition);
        Assert.Equal(-1, completedAt);

        engine.Frames(1, dt);
        Assert.Equal(end, t.LocalPosition);
        // The frame count is 1 during the first frame, so completing in the last needed frame
        // records exactly that number.
        Assert.Equal(frames, completedAt);
        Assert.False(t.IsTweening());
    }

    private sealed class StartsMoveInUpdate : Component
    {
        /// <summary>
        /// Both fields begin at -1, a value no passing run leaves, so a callback that never ran
        /// cannot look like a result.
        /// </summary>
        public int CompletedFrame = -1;
        public float FirstSeenX = -1f;

        protected internal override void Update()
        {
            // Without this check every frame would start another move on the same object.
            if (Time.FrameCount != 1)
                return;
            Transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear)
                .OnComplete(() => CompletedFrame = Time.FrameCount);
        }

        /// <summary>
        /// Runs after Update in the same frame, so it sees whether the new tween was already
        /// advanced.
        /// </summary>
        protected internal override void LateUpdate()
        {
            if (Time.FrameCount == 1)
                FirstSeenX = Transform.LocalPosition.X;
        }
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsAtThatFramesTime()
    {
        var engine = EngineFixture.Create();
        var c = engine.CreateObject("mover").AddComponent<StartsMoveInUpdate>();
        engine.Frames(6, 0.1f);
        Assert.Equal(0f, c.FirstSeenX);       // not advanced in the frame that made it
        Assert.Equal(6, c.CompletedFrame);    // made at 0.1 s, done at 0.6 s
    }

    /// <summary>
    /// With linear easing the position is the fraction of the current loop. Yoyo at 1.3 s is 0.3
    /// into the way back, 1 - 0.3 = 0.7. The endless rows are at the same place in an outward loop
    /// (10.5) and a returning one (11.5). Incremental at 1.5 s is one whole loop plus half, 1.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5, 0.5f, true)]
    [InlineData(LoopType.Restart, 3, 3.0, 1f, false)]
    [InlineData(LoopType.Yoyo, 3, 1.3, 0.7f, true)]
    [InlineData(LoopType.Yoyo, 2, 2.0, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 3.0, 1f, false)]
    [InlineData(LoopType.Yoyo, -1, 10.5, 0.5f, true)]
    [InlineData(LoopType.Yoyo, -1, 11.5, 0.5f, true)]
    [InlineData(LoopType.Incremental, 3, 1.5, 1.5f, true)]
    [InlineData(LoopType.Incremental, 3, 3.0, 3f, false)]
    public void LoopsRepeatAsTheirKindSays(LoopType type, int loops, double seconds, float expectedX, bool stillRunning)
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        var steps = 0;
        var completions = 0;
        t.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);

        engine.Seconds(seconds);

        Assert.Equal(expectedX, t.LocalPosition.X, 4);
        Assert.Equal(stillRunning, t.IsTweening());
        // One step per finished loop, the last included: 3.0 s gives three steps and one
        // completion. The tiny addition guards the floor against a value just under a whole
        // number.
        Assert.Equal((int)Math.Floor(seconds + 1e-9), steps);
        Assert.Equal(stillRunning ? 0 : 1, completions);
    }

    [Fact]
    public void AYoyoPlaysItsEasingBackwardsOnTheWayBack()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        t.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        engine.Seconds(0.3);
        var outward = t.LocalPosition.X;
        // At 1.7 s the way back is 0.7 done, which mirrors to 0.3 and gives 0.3² = 0.09. Easing
        // the way back afresh would give 1 - 0.7² = 0.51.
        engine.Seconds(1.4);                  // 0.3 s before the end of the way back
        Assert.Equal(outward, t.LocalPosition.X, 4);
        Assert.Equal(0.09f, outward, 4);
    }

    [Fact]
    public void ADelayWaitsAndTheStartIsReadWhenItEnds()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        var completed = false;
        t.LocalMoveTo(new Vector3(2f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed = true);

        engine.Seconds(0.4);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(1f, 0f, 0f);   // moved by someone else while waiting

        engine.Seconds(0.6);                          // 0.5 s into the move from x = 1
        // Halfway from 1 to 2 is 1.5; a start read when the tween was made, at 0, would give 1.
        Assert.Equal(1.5f, t.LocalPosition.X, 4);
        Assert.False(completed);

        engine.Seconds(0.5);
        Assert.Equal(2f, t.LocalPosition.X);
        Assert.True(completed);
    }

    [Fact]
    public void PausingByTargetHoldsTheTweenAndPlayResumesIt()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        var other = engine.Thing("other");
        t.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        other.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);

        engine.Seconds(0.5);
        // The returned count is 1, so the other object's tween is not touched; it finishes during
        // the pause.
        Assert.Equal(1, t.PauseTweens());
        engine.Seconds(1.0);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        // A paused tween still belongs to its target and counts as tweening, unless only playing
        // ones are asked for.
        Assert.True(t.IsTweening());
        Assert.False(t.IsTweening(onlyPlaying: true));
        Assert.Equal(1f, other.LocalPosition.X);

        Assert.Equal(1, t.PlayTweens());
        // Half the move was left, so half a second finishes it; time spent paused is not made up.
        engine.Seconds(0.5);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.False(t.IsTweening());
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensButNotUnscaledOnes()
    {
        var engine = EngineFixture.Create();
        var game = engine.Thing("game");
        var menu = engine.Thing("menu");
        game.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        menu.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUnscaledTime();

        engine.Seconds(0.5);
        engine.Time.TimeScale = 0f;
        engine.Seconds(0.3);
        Assert.Equal(0.5f, game.LocalPosition.X, 4);
        // The unscaled tween keeps its own pace: 0.5 s before the freeze and 0.3 s during it.
        Assert.Equal(0.8f, menu.LocalPosition.X, 4);

        engine.Time.TimeScale = 2f;
        engine.Seconds(0.1);
        // At double speed 0.1 s counts as 0.2, on top of the 0.5 held during the freeze.
        Assert.Equal(0.7f, game.LocalPosition.X, 4);
    }

    [Fact]
    public void RelativeAndFromTweensMeasureFromTheCurrentValue()
    {
        var engine = EngineFixture.Create();
        var by = engine.Thing("by", new Vector3(1f, 1f, 0f));
        var from = engine.Thing("from", new Vector3(5f, 0f, 0f));
        by.LocalMoveTo(new Vector3(2f, 0f, 0f), 1f).SetRelative().SetLoops(2, LoopType.Incremental);
        // From turns the move round: the given value becomes the start, and the position held at
        // the call, x = 5, becomes the end.
        from.LocalMoveTo(new Vector3(-3f, 0f, 0f), 1f).From();
        Assert.Equal(new Vector3(-3f, 0f, 0f), from.LocalPosition);   // jumps at once

        engine.Seconds(2.0);
        // Two relative loops of 2 take x from 1 to 5, and y keeps its 1 because the offset there
        // is 0.
        Assert.Equal(new Vector3(5f, 1f, 0f), by.LocalPosition);
        Assert.Equal(new Vector3(5f, 0f, 0f), from.LocalPosition);
    }

    [Fact]
    public void ScaleAndValueTweensEndOnTheirValues()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        var alpha = 1f;
        // Any object can be the target of a value tween; this one only identifies it.
        var holder = new object();
        var tweens = TweenEngine.Of(engine);
        t.ScaleTo(new Vector3(2f, 0.5f, 1f), 0.4f).SetEase(Ease.OutBack);
        tweens.Alpha(() => alpha, a => alpha = a, 0.25f, 0.4f, holder).SetEase(Ease.InBack);

        // A quarter of the way in, InBack is about -0.064, which unclamped would put alpha near
        // 1.05.
        engine.Seconds(0.1);
        Assert.InRange(alpha, 0.25f, 1f);   // InBack would overshoot above 1; alpha is clamped
        engine.Seconds(0.3);
        Assert.Equal(new Vector3(2f, 0.5f, 1f), t.LocalScale);
        Assert.Equal(0.25f, alpha);
    }

    /// <summary>
    /// NaN needs its own row because a test for "less than zero" lets it through. For loops, -1
    /// means endless, so -2 is the first value refused.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    [InlineData(1f, -2, 0f)]
    [InlineData(1f, 0, -0.5f)]
    public void BadSettingsAreRefusedWithAReason(float duration, int loops, float delay)
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        // The whole chain is inside the lambda, since the call that refuses differs from row to
        // row.
        var ex = Assert.ThrowsAny<ArgumentOutOfRangeException>(() =>
            t.LocalMoveTo(Vector3.One, duration).SetLoops(loops).SetDelay(delay));
        Assert.Contains("must be", ex.Message);
    }
}
