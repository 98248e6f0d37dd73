using System.Numerics;

namespace Drawbreak.Platform.Input;

/// <summary>Something drawn over the game that can take the pointer away from it (a full-screen
/// ad, a consent dialog). The host offers it each frame's sample before the game sees it.</summary>
public interface IPointerOverlay
{
    /// <summary>Sees the frame's pointer; true when the overlay owns the screen, and the game then
    /// sees the pointer up.</summary>
    bool Capture(PointerSample sample, Vector2 screen);
}
