/*
 * Exercises the tween components in an engine whose frames the test drives itself. Make builds an
 * inactive object, lets the test configure it and then activates it, which starts the behaviour.
 * RunTo advances the engine to an absolute time, at which the test reads position, scale, alpha or
 * raised events. The clock is never reset within a test, so the steps of a test depend on their
 * order, and expected times are the configured delays and durations added up.
 */
using System.Numerics;
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Presentation;

/// <summary>The tween behaviours on the tween engine's game time: when each starts, where it
/// ends, what it raises, and what enabling and disabling do. Frames are 1/20 s; a tween made in a
/// frame first moves in the next one, so ends are checked a frame or two after they fall due.</summary>
public sealed class TweenBehaviourTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// engine and clock.
    /// </summary>
    private readonly GameTestEngine t = new();

    /// <summary>
    /// Takes an absolute game time, not a duration, and runs no frame if that time has already been
    /// reached. The 1e-4 slack absorbs the rounding of summed 0.05 steps; without it a clock at
    /// 0.49999997 would run one frame too many for RunTo(0.5f).
    /// </summary>
    private void RunTo(float time)
    {
        while (t.Engine.Time.Time < time - 1e-4f)
            t.Engine.RunFrame(Dt);
    }

    /// <summary>Makes an object with <typeparamref name="T"/> configured by <paramref name="set"/>
    /// before it is enabled, as content does.</summary>
    private T Make<T>(Action<T> set, Action<GameObject>? before = null) where T : Component, new()
    {
        var go = t.Engine.CreateObject(typeof(T).Name);
        // The object is inactive while the component is added and configured, so enabling sees the
        // final field values rather than the defaults.
        go.SetActive(false);
        // Runs before the component exists, so a renderer or start position set here is in place
        // when the component is enabled.
        before?.Invoke(go);
        var c = go.AddComponent<T>();
        set(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The event is due after the 0.5 s delay plus 1 s per loop: 1.5, 2.5 and 3.5 s. Two Yoyo loops
    /// go out and back and end at 1, while three Restart loops end at 2. The endless case has no
    /// end scale, marked by NaN, and raises nothing.
    /// </summary>
    [Theory]
    // loop, loopCount, loopType, event allowed → end scale, events raised (by t = 10 s), not before
    [InlineData(false, 0, LoopType.Yoyo, true, 2f, 1, 1.5f)]
    [InlineData(true, 2, LoopType.Yoyo, true, 1f, 1, 2.5f)]
    [InlineData(true, 3, LoopType.Restart, true, 2f, 1, 3.5f)]
    [InlineData(true, -1, LoopType.Yoyo, true, float.NaN, 0, 10f)]
    [InlineData(false, 0, LoopType.Yoyo, false, 2f, 0, 10f)]
    public void TweenScaleScalesOnceAfterItsDelayAndRaisesItsEventAfterTheLastLoop(
        bool loop, int loopCount, LoopType loopType, bool allowed, float endScale, int events, float notBefore)
    {
        var raised = new List<float>();
        var s = Make<TweenScale>(c =>
        {
            c.scaleTo = new Vector3(2f, 2f, 1f);
            c.initialDelay = 0.5f;
            c.scaleTime = 1f;
            c.easeType = Ease.Linear;
            c.loop = loop;
            c.loopCount = loopCount;
            c.loopType = loopType;
            c.completeCallbackAllowed = allowed;
            c.completeEvent.AddListener(() => raised.Add(t.Engine.Time.Time));
        });
        // The scale to return to is already recorded on enabling, before a frame has run.
        Assert.Equal(Vector3.One, s.originalScale);
        RunTo(0.5f);
        Assert.Equal(1f, s.Transform.LocalScale.X);
        RunTo(1.05f);
        // Half of the linear 1 s tween has passed, so the scale is near 1.5; the margin of 0.1 is
        // two frames of movement.
        Assert.InRange(s.Transform.LocalScale.X, 1.4f, 1.6f);
        RunTo(10f);
        if (!float.IsNaN(endScale))
            Assert.Equal(endScale, s.Transform.LocalScale.X);
        Assert.Equal(events, raised.Count);
        // Three frames of lateness are allowed. With no events the list is empty and this passes,
        // so the count above is what covers those cases.
        Assert.All(raised, at => Assert.InRange(at, notBefore, notBefore + 0.15f));
    }

    [Fact]
    public void TweenScalePulsesOnItsTimerUntilDisabledAndResetRestoresTheScale()
    {
        var starts = new List<float>();
        var s = Make<TweenScale>(c =>
        {
            c.scaleTo = new Vector3(1.5f, 1.5f, 1f);
            c.scaleTime = 0.25f;
            c.isRepeatDelay = true;
            c.initialDelay = 1f;
            c.repeatDelay = 3f;
            c.resetOnDisable = true;
        });
        var was = 1f;
        // Steps frame by frame instead of using RunTo, because a pulse start is recognised by the
        // scale leaving exactly 1. The last value is kept in was across calls, so a pulse that
        // spans two calls is counted once.
        void Watch(float until)
        {
            while (t.Engine.Time.Time < until - 1e-4f)
            {
                t.Engine.RunFrame(Dt);
                var x = s.Transform.LocalScale.X;
                if (was == 1f && x > 1f)
                    starts.Add(t.Engine.Time.Time);
                was = x;
            }
        }
        Watch(8.6f);
        Assert.Equal(3, starts.Count);
        // A start is seen about two frames after it falls due, so 2 * Dt is taken off before
        // rounding: the initial delay of 1 s, then steps of 3 s.
        Assert.Equal([1f, 4f, 7f], starts.Select(x => MathF.Round(x - 2 * Dt)));
        Assert.Equal(1f, s.Transform.LocalScale.X);

        // Mid-pulse: the pulse under way is not killed, the scale snaps back, no pulse follows.
        Watch(10.1f);
        Assert.True(s.Transform.LocalScale.X > 1f);
        s.GameObject.SetActive(false);
        Assert.Equal(Vector3.One, s.Transform.LocalScale);
        Watch(16f);
        // The pulse still running after the snap is not counted as a new start, because was still
        // holds the scale above 1 from before disabling. The pulses that would have been due at 13
        // and 16 s never begin.
        Assert.Equal(4, starts.Count);
    }

    /// <summary>
    /// The sprite starts at alpha 0.5 and fades to 1. Disabling leaves it at the starting 0.5 when
    /// resetOnDisable is false and at the final 1 when it is true.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void TweenAlphaLoopAlternatesBetweenTheFinalAndTheStartingAlphaAndSnapsBackWhenDisabled(bool reset, float after)
    {
        var a = Make<TweenAlphaLoop>(c =>
        {
            c.finalAlpha = 1f;
            c.duration = 0.5f;
            c.returnDelay = 0.25f;
            c.easeType = Ease.Linear;
            c.resetOnDisable = reset;
        }, go => go.AddComponent<SpriteRenderer>().Color = new Color(1f, 1f, 1f, 0.5f));
        var sprite = a.GetComponent<SpriteRenderer>()!;
        var seen = new List<float>();
        while (t.Engine.Time.Time < 4.1f)
        {
            t.Engine.RunFrame(Dt);
            seen.Add(sprite.Color.A);
        }
        Assert.Equal(1f, seen.Max());
        Assert.Equal(0.5f, seen.Min());
        // Up in 0.5 s, back after 0.25 s in 0.5 s: a cycle of about 1.3 s, so three tops by 4.1 s.
        var tops = seen.Zip(seen.Skip(1)).Count(p => p.First < 1f && p.Second == 1f);
        // A top is a sample below 1 followed by one of exactly 1, so the 0.25 s wait at full alpha
        // counts once.
        Assert.Equal(3, tops);
        // The sprite must be between both ends here, or the snap on disabling could not be told
        // from the fade simply having arrived.
        Assert.InRange(sprite.Color.A, 0.51f, 0.99f);
        a.GameObject.SetActive(false);
        Assert.Equal(after, sprite.Color.A);
        // Almost two seconds more show that no leftover tween writes to the alpha after the snap.
        RunTo(6f);
        Assert.Equal(after, sprite.Color.A);
    }

    /// <summary>
    /// The fade is due to end at 0.5 + 1 = 1.5 s, so the event must be absent at 1.45 s and present
    /// by 1.65 s. An object with only a text, or with nothing to fade, raises no event.
    /// </summary>
    [Theory]
    // what the object carries → the faded alpha, events
    [InlineData("sprite", 0.25f, 1)]
    [InlineData("image", 0.25f, 1)]
    [InlineData("text", 1f, 0)]
    [InlineData("none", float.NaN, 0)]
    public void TweenAlphaOnceFadesTheSpriteElseTheImageAndNeverATextAlone(string carries, float alpha, int events)
    {
        var raised = 0;
        Graphic? graphic = null;
        SpriteRenderer? sprite = null;
        var a = Make<TweenAlphaOnce>(c =>
        {
            c.finalAlpha = 0.25f;
            c.duration = 1f;
            c.initialDelay = 0.5f;
            c.CompleteEvent.AddListener(() => raised++);
        }, go =>
        {
            switch (carries)
            {
                case "sprite": sprite = go.AddComponent<SpriteRenderer>(); break;
                case "image": graphic = go.AddComponent<Image>(); break;
                case "text": graphic = go.AddComponent<Text>(); break;
            }
        });
        RunTo(0.5f);
        Assert.Equal(1f, sprite?.Color.A ?? graphic?.Color.A ?? 1f);
        RunTo(1.45f);
        Assert.Equal(0, raised);
        RunTo(1.65f);
        // Only the "none" case has neither sprite nor graphic, and its NaN skips this check, so
        // graphic cannot be null inside it.
        if (!float.IsNaN(alpha))
            Assert.Equal(alpha, sprite?.Color.A ?? graphic!.Color.A);
        Assert.Equal(events, raised);
        Assert.NotNull(a);
    }

    /// <summary>
    /// Both objects share one clock: once has a 5 s delay yet must be finished by 1.2 s, while spin
    /// must stand still until its 2 s delay is over.
    /// </summary>
    [Fact]
    public void TweenRotateWithoutLoopIgnoresItsDelayAndWithLoopWaitsAndKeepsTurning()
    {
        var once = Make<TweenRotate>(c =>
        {
            c.rotation = new Vector3(0f, 0f, 90f);
            c.duration = 1f;
            c.initialDelay = 5f;
            c.easeType = Ease.InQuint;
        });
        var spin = Make<TweenRotate>(c =>
        {
            c.rotation = new Vector3(0f, 0f, 90f);
            c.duration = 1f;
            c.initialDelay = 2f;
            c.easeType = Ease.Linear;
            c.loop = true;
            c.loopType = LoopType.Incremental;
        });
        RunTo(0.6f);
        // The default easing, not InQuint (which would still be below 10 % here).
        Assert.InRange(once.Transform.EulerAngles.Z, 25f, 75f);
        Assert.Equal(0f, spin.Transform.EulerAngles.Z);
        RunTo(1.2f);
        Assert.Equal(90f, once.Transform.EulerAngles.Z, 3);
        Assert.Contains("Rotate Complete Callback", t.LogTexts());
        RunTo(4.6f);
        // 2.5 loops of +90° since 2.05 s: 225°, turning the same way.
        var z = (spin.Transform.EulerAngles.Z + 360f) % 360f;
        Assert.InRange(z, 215f, 235f);
        spin.GameObject.SetActive(false);
        var stopped = spin.Transform.EulerAngles.Z;
        RunTo(6f);
        Assert.Equal(stopped, spin.Transform.EulerAngles.Z);
    }

    /// <summary>
    /// The target is read when the delay ends at 0.5 s. Moving the goal at 0.7 s, with the tween
    /// under way, therefore leaves the end point at (3, 1, 0).
    /// </summary>
    [Fact]
    public void TweenMoveEndsWhereItsTargetWasWhenTheMoveBegan()
    {
        var goal = t.Engine.CreateObject("Goal").Transform;
        goal.LocalPosition = new Vector3(3f, 1f, 0f);
        var done = 0;
        var m = Make<TweenMove>(c =>
        {
            c.target = goal;
            c.duration = 1f;
            c.initialDelay = 0.5f;
            c.CompleteEvent.AddListener(() => done++);
        });
        RunTo(0.7f);
        goal.LocalPosition = new Vector3(-5f, -5f, 0f);
        RunTo(1.4f);
        Assert.Equal(0, done);
        RunTo(1.7f);
        Assert.Equal(new Vector3(3f, 1f, 0f), m.Transform.LocalPosition);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The object is shifted just before the 1 s delay ends, so the offset applies to (4, 4) and
    /// gives (4, 2). A start taken on enabling would have ended at (1, -1).
    /// </summary>
    [Fact]
    public void TweenMoveOnceVectorMovesByItsOffsetFromWhereItIsWhenTheMoveBegins()
    {
        var done = 0;
        var m = Make<TweenMoveOnceVector>(c =>
        {
            c.target = new Vector3(0f, -2f, 0f);
            c.duration = 0.5f;
            c.initialDelay = 1f;
            c.CompleteEvent.AddListener(() => done++);
        }, go => go.Transform.LocalPosition = new Vector3(1f, 1f, 0f));
        RunTo(0.9f);
        m.Transform.LocalPosition = new Vector3(4f, 4f, 0f);
        RunTo(1.7f);
        Assert.Equal(new Vector3(4f, 2f, 0f), m.Transform.LocalPosition);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Here targetPos is an absolute position: the object goes from -1 to 2, not to 1. It arrives
    /// after 1 s, stays until 2 s and is back at 3 s, plus a few frames.
    /// </summary>
    [Fact]
    public void TweenMoveAndReturnStaysThenComesBackAndRaisesItsEventOnlyOnceBack()
    {
        var done = new List<float>();
        var m = Make<TweenMoveAndReturn>(c =>
        {
            c.targetPos = new Vector3(2f, 0f, 0f);
            c.moveTime = 1f;
            c.stayTime = 1f;
            c.CompleteEvent.AddListener(() => done.Add(t.Engine.Time.Time));
        }, go => go.Transform.LocalPosition = new Vector3(-1f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, 0f, 0f), m.startPos);
        RunTo(1.2f);
        Assert.Equal(new Vector3(2f, 0f, 0f), m.Transform.LocalPosition);
        RunTo(2.05f);
        Assert.Equal(new Vector3(2f, 0f, 0f), m.Transform.LocalPosition);
        Assert.Empty(done);
        RunTo(3.3f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), m.Transform.LocalPosition);
        Assert.Single(done);
        Assert.InRange(done[0], 3.05f, 3.25f);

        // Returned early from outside: the return does not run a second time.
        m.Move();
        // The second trip starts at 3.3 s, so 4.5 s falls within its stay. ReturnMove then brings
        // it back early, and running to 8 s leaves time for the automatic return to show itself as
        // a third event if it still ran.
        RunTo(4.5f);
        m.ReturnMove();
        RunTo(8f);
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void TweenPathMoveDefaultGoesBackAndForthWithStaysAndKeepsItsPathWhenEnabledAgain()
    {
        var p = Make<TweenPathMoveDefault>(c =>
        {
            c.targetPos = new Vector3(2f, 0f, 0f);
            c.moveTime = 1f;
            c.stayTime = 0.5f;
            c.initialDelay = 0.5f;
        }, go => go.Transform.LocalPosition = new Vector3(1f, 0f, 0f));
        // Enabling turns targetPos from an offset into a position: start 1 plus offset 2 gives 3.
        Assert.Equal(new Vector3(3f, 0f, 0f), p.targetPos);
        Assert.Same(p.Transform, p.myTransform);
        // Out at 0.5..1.5, stay to 2.0, back by 3.0, stay to 3.5, out by 4.5.
        RunTo(1.65f);
        Assert.Equal(3f, p.Transform.LocalPosition.X);
        RunTo(2f);
        Assert.Equal(3f, p.Transform.LocalPosition.X);
        RunTo(3.2f);
        Assert.Equal(1f, p.Transform.LocalPosition.X);
        RunTo(4.75f);
        Assert.Equal(3f, p.Transform.LocalPosition.X);

        // Paused on the way back: it holds until played again.
        RunTo(5.6f);
        p.PauseTween();
        var paused = p.Transform.LocalPosition.X;
        RunTo(6.5f);
        Assert.Equal(paused, p.Transform.LocalPosition.X);
        Assert.InRange(paused, 1.1f, 2.9f);
        p.PlayTween();

        // Disabled mid-move: the move finishes, and no stay or next move follows it.
        p.GameObject.SetActive(false);
        RunTo(9f);
        Assert.Equal(1f, p.Transform.LocalPosition.X);
        RunTo(12f);
        Assert.Equal(1f, p.Transform.LocalPosition.X);

        // Enabled again at the near end: the same path, not one shifted by the offset again.
        p.GameObject.SetActive(true);
        // Adding the start to targetPos a second time would give 4 instead of 3.
        Assert.Equal(new Vector3(3f, 0f, 0f), p.targetPos);
        Assert.Equal(new Vector3(1f, 0f, 0f), p.startPos);
        // Enabled at 12 s, the delay of 0.5 s and the move of 1 s end at 13.5 s; the rest is slack
        // for late frames.
        RunTo(13.7f);
        Assert.Equal(3f, p.Transform.LocalPosition.X);

        p.InvertScaleX();
        Assert.Equal(new Vector3(-1f, 1f, 1f), p.Transform.LocalScale);
    }
}
