using System.Numerics;

namespace Drawbreak.Platform.UI;

/// <summary>The primary pointer as the interface reads it once a frame, in screen pixels (origin
/// top-left). The host registers one in the engine's services.</summary>
public interface IUIPointer
{
    Vector2 Position { get; }

    bool Held { get; }

    bool PressedThisFrame { get; }

    bool ReleasedThisFrame { get; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    float Wheel { get; }
}
