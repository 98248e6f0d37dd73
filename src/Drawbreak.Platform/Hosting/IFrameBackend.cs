using System.Numerics;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// What the host needs of a window (or of the headless stand-in): the screen, the pointer, the
/// frame clock and drawing. The host calls, per frame: <see cref="BeginFrame"/>, the pointer and
/// wheel samples, the engine frame, then <see cref="Present"/>.
/// </summary>
public interface IFrameBackend : IDisposable
{
    /// <summary>Drawable size in pixels, read by the host after <see cref="BeginFrame"/> and copied
    /// to the engine's screen; a backend never writes the screen itself.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Polls the window's events. Returns the measured seconds since the previous frame
    /// (the host replaces it by the fixed frame length in fixed-frame runs).</summary>
    float BeginFrame();

    /// <summary>The primary pointer (left mouse button or first touch) in pixels, origin top-left.</summary>
    PointerSample SamplePointer();

    /// <summary>Wheel movement since the previous frame, in notches (positive: away from the user).</summary>
    float SampleWheel();

    /// <summary>A focus change since the previous frame: true gained, false lost, null none.</summary>
    bool? TakeFocusChange();

    /// <summary>Draws the engine's current state.</summary>
    void Present(Engine engine);
}
