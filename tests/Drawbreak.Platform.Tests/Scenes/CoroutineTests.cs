/*
 * Checks when coroutines started on a component resume and what stops them. Sequencer's routines
 * log the frame number with a label, so each expected list shows both order and timing.
 * StartCoroutine runs a routine up to its first yield at once, and the engine's frames then drive
 * the rest. Tests therefore start the routine, run frames of a fixed length and compare Steps.
 */
using System.Collections;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

public class CoroutineTests
{
    private sealed class Sequencer : Component
    {
        public List<string> Steps { get; } = [];

        public IEnumerator Failure()
        {
            Steps.Add($"{Time.FrameCount}:begin");
            yield return new WaitForSeconds(0.5f);
            Steps.Add($"{Time.FrameCount}:laugh");
            yield return new WaitForSeconds(1.5f);
            Steps.Add($"{Time.FrameCount}:fail");
        }

        public IEnumerator OneFrameAtATime()
        {
            for (var i = 0; i < 3; i++)
            {
                Steps.Add($"{Time.FrameCount}:frame");
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Steps.Add($"{Time.FrameCount}:end");
        }

        public IEnumerator Outer()
        {
            // Yielding the started coroutine makes this one wait until the inner one has finished.
            yield return StartCoroutine(OneFrameAtATime());
            Steps.Add($"{Time.FrameCount}:after");
        }
    }

    private static Sequencer Make(out Engine engine)
    {
        engine = EngineFixture.Create();
        return engine.CreateObject("s").AddComponent<Sequencer>();
    }

    [Fact]
    public void WaitsCountGameSeconds()
    {
        var s = Make(out var engine);
        engine.RunFrame(0.1f);                 // t = 0.1
        s.StartCoroutine(s.Failure());
        engine.Frames(25, 0.1f);               // t = 0.2 … 2.6
        // Started at 0.1 in frame 1, the first wait ends at 0.6 in frame 6. The second counts from
        // there and ends at 2.1 in frame 21.
        Assert.Equal(new[] { "1:begin", "6:laugh", "21:fail" }, s.Steps);
    }

    [Fact]
    public void AOneFrameWaitResumesOnceAFrame()
    {
        var s = Make(out var engine);
        s.StartCoroutine(s.OneFrameAtATime());
        engine.Frames(5);
        // The first entry is logged in frame 0, before a frame has run. The resume in frame 3 only
        // ends the loop, after which the engine must no longer hold the sequence.
        Assert.Equal(new[] { "0:frame", "1:frame", "2:frame" }, s.Steps);
        Assert.Equal(0, engine.RunningSequences);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterTheFrame()
    {
        var s = Make(out var engine);
        engine.RunFrame(0.01f);
        s.StartCoroutine(s.EndOfFrame());
        engine.RunFrame(0.01f);
        Assert.Equal(new[] { "2:end" }, s.Steps);
    }

    [Fact]
    public void WaitingOnAnotherSequenceResumesWhenItEnds()
    {
        var s = Make(out var engine);
        s.StartCoroutine(s.Outer());
        engine.Frames(5);
        // The inner routine logs in frames 0 to 2 and ends in frame 3, and the outer one goes on
        // in that same frame.
        Assert.Equal("3:after", s.Steps[^1]);
    }

    [Theory]
    [InlineData("deactivate-self")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    [InlineData("stop-all")]
    public void ASequenceStopsWithItsObject(string how)
    {
        var engine = EngineFixture.Create();
        var parent = engine.CreateObject("parent");
        var s = engine.CreateObject("s", parent.Transform).AddComponent<Sequencer>();
        s.StartCoroutine(s.Failure());
        // Only 0.3 s pass, so the routine is stopped inside its first wait of 0.5 s. The 30 frames
        // after the stop last 3 s, longer than both waits together.
        engine.Frames(3, 0.1f);
        switch (how)
        {
            case "deactivate-self": s.GameObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "destroy": engine.Destroy(s.GameObject); break;
            case "stop-all": s.StopAllCoroutines(); break;
        }
        engine.Frames(30, 0.1f);
        Assert.Equal(new[] { "0:begin" }, s.Steps);
        // Reactivating does not resume a stopped sequence.
        if (how.StartsWith("deactivate"))
        {
            // Both objects are activated, so the same code undoes either way of deactivating.
            parent.SetActive(true);
            s.GameObject.SetActive(true);
            engine.Frames(30, 0.1f);
            Assert.Equal(new[] { "0:begin" }, s.Steps);
        }
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsTheSequence()
    {
        var s = Make(out var engine);
        s.StartCoroutine(s.Failure());
        s.Enabled = false;
        engine.Frames(25, 0.1f);
        // Unlike deactivating the object, disabling the component lets all three steps run; 2.5 s
        // cover the 2 s of waiting.
        Assert.Equal(3, s.Steps.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsTimedWaits()
    {
        var s = Make(out var engine);
        s.StartCoroutine(s.Failure());
        engine.Time.TimeScale = 0f;
        engine.Frames(100, 0.1f);
        // At scale 0 game time stands still, so only the step logged at the start exists even
        // after 100 frames.
        Assert.Single(s.Steps);
        engine.Time.TimeScale = 1f;
        // 0.6 s of game time end the first wait, but not the 1.5 s one after it.
        engine.Frames(6, 0.1f);
        Assert.Equal(2, s.Steps.Count);
    }
}
