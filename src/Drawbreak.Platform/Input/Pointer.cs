using System.Numerics;

namespace Drawbreak.Platform.Input;

/// <summary>
/// The primary pointer as the game sees it during one frame. The host calls <see cref="Update"/>
/// once at the start of each frame; the edges compare that sample with the previous one, so a
/// press is seen on exactly one frame and a release on exactly one frame. Before the first
/// update the pointer is up at (0, 0).
/// </summary>
public sealed class Pointer
{
    public Vector2 Position { get; private set; }

    /// <summary>Down during this frame (including the frame it was pressed).</summary>
    public bool Held { get; private set; }

    /// <summary>Went down between the previous frame and this one.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>Went up between the previous frame and this one.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Scroll-wheel notches turned during this frame (positive: away from the user).</summary>
    public float Wheel { get; private set; }

    public void Update(PointerSample sample, float wheel = 0f)
    {
        Wheel = wheel;
        PressedThisFrame = sample.Down && !Held;
        ReleasedThisFrame = !sample.Down && Held;
        Held = sample.Down;
        Position = sample.Position;
    }
}
