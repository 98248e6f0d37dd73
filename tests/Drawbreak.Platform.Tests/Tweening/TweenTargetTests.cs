/*
 * Covers how tweens relate to the object they belong to and to their engine. Tweens are found by
 * target, so killing, counting and asking whether something is tweening work per object, whether
 * the target is a transform, a component or a game object. The tests step an engine by hand, then
 * end a tween by a call, by destroying its object or by an exception in a callback, and keep
 * stepping to prove that nothing is written afterwards. The last test pins how the tween engine is
 * looked up.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;
using Drawbreak.Platform.Tweening;

namespace Drawbreak.Platform.Tests.Tweening;

public class TweenTargetTests
{
    /// <summary>
    /// A bare component with one value to animate, also used as a target that is not a transform.
    /// </summary>
    private sealed class Fader : Component
    {
        public float Alpha = 1f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingByTargetStopsOnlyThatTargetsTweens(bool complete)
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        var other = engine.Thing("other");
        var completions = 0;
        t.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        t.ScaleTo(3f, 1f).SetDelay(5f);   // not started yet: completing reads its start first
        other.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);

        engine.Seconds(0.3);
        // The count of 2 includes the scale tween that is still waiting out its delay.
        Assert.Equal(2, t.KillTweens(complete));
        // Taken right after the kill; comparing it again a second later shows that no tween still
        // writes.
        var x = t.LocalPosition.X;
        engine.Seconds(1.0);

        // Killing leaves the linear move where it was after 0.3 s; completing puts it on its end.
        Assert.Equal(complete ? 1f : 0.3f, x, 4);
        Assert.Equal(x, t.LocalPosition.X);
        // Without completion the delayed tween never began, so the scale is still one.
        Assert.Equal(complete ? new Vector3(3f) : Vector3.One, t.LocalScale);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.False(t.IsTweening());
        Assert.Equal(1f, other.LocalPosition.X);
    }

    [Fact]
    public void CompletingAnEndlessTweenEndsItsCurrentLoop()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        // -1 loops without end, so completing cannot mean the last loop. At 1.5 s the second loop
        // runs from 1 back to 0, and its end is 0.
        var tween = t.LocalMoveTo(new Vector3(1f, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
        engine.Seconds(1.5);              // on the way back
        tween.Complete();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void OnCompleteMayStartTheNextTweenOfTheSameTarget()
    {
        // The endless back-and-forth fade of a looping alpha component: each fade starts the next.
        var engine = EngineFixture.Create();
        var fader = engine.CreateObject("f").AddComponent<Fader>();
        var tweens = TweenEngine.Of(engine);
        var seen = new List<float>();
        // Each completion creates a tween for the same target while the finished one is still
        // running its callback, so the engine must cope with additions during its own update.
        void Fade(float to) =>
            tweens.Alpha(() => fader.Alpha, a => fader.Alpha = a, to, 0.5f, fader)
                .OnComplete(() => { seen.Add(fader.Alpha); Fade(to == 0f ? 1f : 0f); });
        Fade(0f);

        engine.Seconds(2.0);
        // Fades end at 0.5, 1, 1.5 and 2 s. The fourth has already started a fifth, which is why
        // one tween, and just one, is left to kill below.
        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, seen);
        Assert.True(tweens.IsTweening(fader));
        Assert.Equal(1, tweens.Kill(fader));
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("component")]
    [InlineData("object")]
    public void ATweenStopsSilentlyWhenItsObjectIsDestroyed(string targetKind)
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        var fader = t.GameObject.AddComponent<Fader>();
        object target = targetKind switch
        {
            "transform" => t,
            "component" => fader,
            _ => t.GameObject,
        };
        var writes = 0;
        var completions = 0;
        // The setter counts its calls, so a write is noticed even if it would not change the
        // position.
        var tween = TweenEngine.Of(engine)
            .To(() => t.LocalPosition, v => { writes++; t.LocalPosition = v; }, Vector3.One, 1f, target)
            .OnComplete(() => completions++);

        engine.Seconds(0.3);
        engine.Destroy(t.GameObject);     // removed at the end of the next frame
        engine.Frames(1, 0.1f);
        // Counted only after the frame that removes the object, since the tween may still write
        // during that frame.
        var writesBefore = writes;
        var version = t.Version;
        engine.Seconds(1.0);

        Assert.Equal(writesBefore, writes);
        Assert.Equal(version, t.Version);
        // Being destroyed is not completing: the callback must stay silent.
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.False(TweenEngine.Of(engine).IsTweening(target));
        // Stopped tweens must also leave the engine's count, or they would pile up there.
        Assert.Equal(0, TweenEngine.Of(engine).ActiveCount);
    }

    [Fact]
    public void ATweenOfAnAlreadyDestroyedObjectIsInert()
    {
        var engine = EngineFixture.Create();
        var t = engine.Thing();
        engine.DestroyImmediate(t.GameObject);
        var version = t.Version;
        // Making a tween on a destroyed object must not throw. It returns one that does nothing,
        // even when killed with completion, which would otherwise write the end value.
        var tween = t.LocalMoveTo(Vector3.One, 0.5f);
        tween.Kill(complete: true);
        engine.Seconds(1.0);
        Assert.False(tween.IsActive);
        Assert.Equal(version, t.Version);
    }

    [Fact]
    public void ATweenWhoseCallbackThrowsIsStoppedAndLoggedWhileOthersGoOn()
    {
        var log = new StringWriter();
        // This engine logs errors instead of rethrowing; with rethrowing on, the exception would
        // end the test before the second tween was checked.
        var engine = TweenFixture.Logging(log);
        var broken = engine.Thing("broken");
        var fine = engine.Thing("fine");
        var broke = broken.LocalMoveTo(Vector3.One, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        fine.LocalMoveTo(Vector3.One, 1f);

        engine.Seconds(1.0);

        Assert.False(broke.IsActive);
        Assert.Equal(Vector3.One, fine.LocalPosition);
        // The log has to name the object as well as carry the exception's message, so the faulty
        // callback can be found.
        Assert.Contains("'broken' threw and was stopped", log.ToString());
        Assert.Contains("boom", log.ToString());
    }

    [Fact]
    public void OneTweenEnginePerEngineRegisteredAsAService()
    {
        var engine = EngineFixture.Create();
        var tweens = TweenEngine.Of(engine);
        Assert.Same(tweens, TweenEngine.Of(engine));
        Assert.Same(tweens, engine.Services.Get<TweenEngine>());
        // Compared while only this test's first engine has been created; the test does not say
        // what Current returns after the second one.
        Assert.Same(tweens, TweenEngine.Current);
        Assert.NotSame(tweens, TweenEngine.Of(EngineFixture.Create()));
    }
}
