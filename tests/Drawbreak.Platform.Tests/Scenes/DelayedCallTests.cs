/*
 * Checks when calls scheduled with Invoke and InvokeRepeating fire, and how they are cancelled.
 * Caller logs the frame number of each call, so with frames of 0.1 s the logged frame gives the
 * time. Pending calls are kept by method name, which is why cancelling or asking about one method
 * leaves the others alone.
 */
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public List<int> Fired { get; } = [];

        /// <summary>
        /// This method and Tick do the same work; they differ only in name, so tests can cancel one
        /// and keep the other.
        /// </summary>
        public void ResetCamera() => Fired.Add(Time.FrameCount);

        public void Tick() => Fired.Add(Time.FrameCount);
    }

    [Theory]
    // delay at 0.1 s frames → first frame whose game time reaches the due time
    [InlineData(0.3f, 4)]   // scheduled at t=0.1 (frame 1) → due 0.4 → frame 4
    [InlineData(0.25f, 4)]  // due 0.35 → frame 4 (t=0.4)
    [InlineData(0f, 2)]     // zero delay waits for the next due point
    public void OnceFiresOnTheFrameItFallsDue(float delay, int expectedFrame)
    {
        var engine = EngineFixture.Create();
        var caller = engine.CreateObject("c").AddComponent<Caller>();
        engine.RunFrame(0.1f);
        caller.Invoke(caller.ResetCamera, delay);
        engine.Frames(6, 0.1f);
        Assert.Equal(new[] { expectedFrame }, caller.Fired);
    }

    [Fact]
    public void RepeatingFiresEveryPeriodUntilCancelledByName()
    {
        var engine = EngineFixture.Create();
        var caller = engine.CreateObject("c").AddComponent<Caller>();
        caller.InvokeRepeating(caller.Tick, 0.2f, 0.2f);
        // A call due at 10 s stays pending throughout the test and shows that cancelling Tick does
        // not touch it.
        caller.Invoke(caller.ResetCamera, 10f);
        engine.Frames(10, 0.1f); // t = 0.1 … 1.0
        // The first call is due after 0.2 s and the next ones 0.2 s apart, so every second frame
        // fires.
        Assert.Equal(new[] { 2, 4, 6, 8, 10 }, caller.Fired);
        Assert.True(caller.IsInvoking(caller.Tick));

        caller.CancelInvoke(caller.Tick);
        Assert.False(caller.IsInvoking(caller.Tick));
        Assert.True(caller.IsInvoking(caller.ResetCamera));
        engine.Frames(10, 0.1f);
        // The count stays at 5 over ten more frames, so no repeat outlives the cancel.
        Assert.Equal(5, caller.Fired.Count);

        caller.CancelInvoke();
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void CancellingOneNameLeavesTheOthersAndDestroyDropsAll()
    {
        var engine = EngineFixture.Create();
        var caller = engine.CreateObject("c").AddComponent<Caller>();
        caller.Invoke(caller.ResetCamera, 0.1f);
        caller.Invoke(caller.ResetCamera, 0.2f);
        caller.Invoke(caller.Tick, 0.1f);
        // Cancelling by name drops both pending ResetCamera calls, leaving only Tick in frame 1.
        caller.CancelInvoke(caller.ResetCamera);
        engine.Frames(3, 0.1f);
        Assert.Equal(new[] { 1 }, caller.Fired);

        caller.Invoke(caller.Tick, 0.2f);
        // The object goes before the new call falls due, so the log keeps its one entry and the
        // engine's queue must be empty.
        engine.Destroy(caller.GameObject);
        engine.Frames(3, 0.1f);
        Assert.Single(caller.Fired);
        Assert.Equal(0, engine.PendingDelayedCalls);
    }

    [Fact]
    public void KeysComeFromTheWrittenMethodName()
    {
        // The key is the bare method name, so a call written with or without "this." can be
        // cancelled by either form.
        Assert.Equal("ResetCamera", Component.DelayedCallKey("this.ResetCamera"));
        Assert.Equal("ResetCamera", Component.DelayedCallKey("ResetCamera"));
    }

    [Fact]
    public void DisabledComponentsStillReceiveTheirDelayedCalls()
    {
        var engine = EngineFixture.Create();
        var caller = engine.CreateObject("c").AddComponent<Caller>();
        caller.Invoke(caller.Tick, 0.1f);
        // Disabling after scheduling neither cancels nor delays the call.
        caller.Enabled = false;
        engine.Frames(2, 0.1f);
        Assert.Single(caller.Fired);
    }
}
