using System.Numerics;

namespace Drawbreak.Platform.Input;

/// <summary>The primary pointer's state at one instant: position in pixels of the screen, origin
/// top-left, y down; <see cref="Down"/> while the button or finger is pressed.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down)
{
    /// <summary>The state before any input: up at (0, 0).</summary>
    public static PointerSample Idle => default;
}
