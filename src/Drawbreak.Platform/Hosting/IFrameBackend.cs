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
    /// <summary>The game's screen in pixels, read by the host after <see cref="BeginFrame"/> and
    /// copied to the engine's screen; a backend never writes the screen itself. The window reports
    /// its fixed design frame here (the game's pixels), whatever the window's own size.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The whole window in the game's pixels (<see cref="Rendering.Screen.View"/>): the screen, or
    /// more where the window's shape leaves margins beside or above the design frame.</summary>
    Vector2 ViewSize => ScreenSize;

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Asks the run to end after this frame, as closing the window does (the game's own
    /// quit); <see cref="CloseRequested"/> then reads true.</summary>
    void RequestClose() { }

    /// <summary>Polls the window's events. Returns the measured seconds since the previous frame
    /// (the host replaces it by the fixed frame length in fixed-frame runs).</summary>
    float BeginFrame();

    /// <summary>The primary pointer (left mouse button or first touch) in pixels of
    /// <see cref="ScreenSize"/>, origin top-left.</summary>
    PointerSample SamplePointer();

    /// <summary>Adds the keys pressed since the previous frame to <paramref name="pressed"/>, in
    /// order. A backend without a keyboard adds none.</summary>
    void SampleKeys(List<Key> pressed) { }

    /// <summary>Wheel movement since the previous frame, in notches (positive: away from the user).</summary>
    float SampleWheel();

    /// <summary>A focus change since the previous frame: true gained, false lost, null none.</summary>
    bool? TakeFocusChange();

    /// <summary>Draws the engine's current state.</summary>
    void Present(Engine engine);
}
