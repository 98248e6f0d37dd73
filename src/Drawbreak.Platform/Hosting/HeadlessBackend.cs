using System.Numerics;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Hosting;

/// <summary>The backend of runs without a window: a 1080×1920 screen, a pointer that stays up
/// (a replay or a script feeds the real one), and nothing drawn.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public static readonly Vector2 DefaultScreen = new(1080, 1920);

    public HeadlessBackend(Vector2? screen = null) => ScreenSize = screen ?? DefaultScreen;

    public Vector2 ScreenSize { get; }

    public bool CloseRequested { get; private set; }

    public void RequestClose() => CloseRequested = true;

    public float BeginFrame() => 0f;

    public PointerSample SamplePointer() => new(Vector2.Zero, false);

    public float SampleWheel() => 0f;

    public bool? TakeFocusChange() => null;

    public void Present(Engine engine) { }

    public void Dispose() { }
}
