using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Rendering;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Flow;

/// <summary>
/// The shipped game scene with a level loaded and no input, run through the same session and
/// host a player runs: once warmed up, a frame allocates nothing at all (the engine's frame loop,
/// timed sequences, tweens, physics steps, the pointer and the interface). This counts bytes on
/// the test's own thread; it measures no time.
/// </summary>
public sealed class IdleFrameAllocationTests
{
    // Long enough for every level's pieces to settle without input (the busiest take about 9 s).
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 300;

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(13)]
    [InlineData(19)]
    public void AnIdleLevelFrameAllocatesNothingAfterWarmUp(int level)
    {
        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = ContentPaths.Root,
            Directories = null,
            ComponentAssemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly],
        });
        session.Engine.MakeCurrent();
        Preferences.Level = level;
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        using var backend = new HeadlessBackend();
        var host = session.CreateHost(backend, new HostOptions { FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds });
        for (var i = 0; i < WarmUpFrames; i++)
            host.StepFrame();
        Assert.Equal(0, session.Engine.ComponentErrorCount);
        Assert.NotNull(LevelManager.Live);

        var hitTests = UIHitTest.Of(session.Engine).HitTestCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
            host.StepFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // The pointer stayed still over an interface that stayed still: the kept answer served
        // every frame's callers.
        Assert.Equal(hitTests, UIHitTest.Of(session.Engine).HitTestCount);
    }
}
