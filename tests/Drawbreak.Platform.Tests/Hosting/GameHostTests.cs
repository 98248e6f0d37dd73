/*
 * Checks that a change of window size reaches the game on the next frame. ResizableBackend stands
 * in for the window and notes the screen size at each Present, while ScreenWatcher notes it at
 * each Update. One StepFrame adds one entry to both lists, so comparing them with the same
 * expected array shows that game code and drawing agree within a frame.
 */
using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Hosting;

/// <summary>The host owns the screen: the backend's size reaches the frame that follows it.</summary>
public sealed class GameHostTests
{
    private sealed class ResizableBackend : IFrameBackend
    {
        public Vector2 ScreenSize { get; set; } = new(540f, 960f);

        public List<Vector2> PresentedSizes { get; } = [];

        public bool CloseRequested => false;

        public float BeginFrame() => 0f;

        public PointerSample SamplePointer() => PointerSample.Idle;

        public float SampleWheel() => 0f;

        public bool? TakeFocusChange() => null;

        public void Present(Engine engine) => PresentedSizes.Add(Screen.Of(engine).Size);

        public void Dispose() { }
    }

    private sealed class ScreenWatcher : Component
    {
        public List<Vector2> Seen { get; } = [];

        protected internal override void Update() => Seen.Add(Screen.Of(Engine).Size);
    }

    [Fact]
    public void AResizeReachesTheVeryNextFrameAndAnEmptyWindowKeepsTheLastSize()
    {
        var engine = EngineFixture.Create();
        var backend = new ResizableBackend();
        var host = new GameHost(engine, backend, new HostOptions { FixedFrameSeconds = 1f / 60f });
        // No frame has run yet, so the host must take the backend's size in its constructor.
        Assert.Equal(new Vector2(540f, 960f), Screen.Of(engine).Size);
        var watcher = engine.CreateObject("watcher").AddComponent<ScreenWatcher>();

        host.StepFrame();
        backend.ScreenSize = new Vector2(800f, 600f);
        host.StepFrame();
        // A zero size, such as an empty window reports, must not replace the last usable one; the
        // third frame therefore still sees 800 by 600.
        backend.ScreenSize = Vector2.Zero;
        host.StepFrame();

        Vector2[] expected = [new(540f, 960f), new(800f, 600f), new(800f, 600f)];
        Assert.Equal(expected, watcher.Seen);
        Assert.Equal(expected, backend.PresentedSizes);
    }
}
