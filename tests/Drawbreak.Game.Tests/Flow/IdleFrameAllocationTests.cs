using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tweening;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Flow;

/// <summary>
/// The shipped game scene with a level loaded and no input, run through the same session and
/// host a player runs: once warmed up, a frame allocates nothing at all (the engine's frame loop,
/// timed sequences, tweens, physics steps, the pointer and the interface). Frames on which a
/// decoration starts a new tween or timed sequence are new work, not steady state, and are left out. This counts
/// bytes on the test's own thread, with no other test running in the process; it measures no time.
/// </summary>
[Collection(AllocationCountingCollection.Name)]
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
    [InlineData(30)] // a bomb, its fuse's looping animation
    [InlineData(39)] // two bombs
    public void AnIdleLevelFrameAllocatesNothingAfterWarmUp(int level)
    {
        using var session = GameSession.Create(new GameSessionOptions
        {
            Content = RepoContent.Loaded,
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

        // Decorations start a new tween or a timed wait at the end of each leg of their motion:
        // that is new work of a component, every few seconds. Every other frame is the
        // frame loop in steady state and must allocate nothing.
        var tweens = session.Engine.Services.Get<TweenEngine>();
        var allocated = 0L;
        var steadyFrames = 0;
        var allocatingFrames = new List<string>();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var created = tweens.CreatedCount + session.Engine.StartedSequences;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (tweens.CreatedCount + session.Engine.StartedSequences != created)
                continue;
            steadyFrames++;
            allocated += bytes;
            if (bytes != 0)
                allocatingFrames.Add($"frame {session.Engine.Time.FrameCount}: {bytes} B");
        }

        Assert.True(allocated == 0, $"{allocated} B in steady frames ({string.Join(", ", allocatingFrames)})");
        Assert.True(steadyFrames >= MeasuredFrames * 9 / 10, $"only {steadyFrames} of {MeasuredFrames} frames started no new tween or sequence");
        // The pointer stayed still: the kept answer served every frame's callers, and only an
        // interface in motion (a result panel sliding in, a pulsing button) asked again, at
        // most once a frame.
        Assert.InRange(UIHitTest.Of(session.Engine).HitTestCount - hitTests, 0, MeasuredFrames);
    }
}
