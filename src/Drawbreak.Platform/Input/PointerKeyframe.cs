using System.Numerics;

namespace Drawbreak.Platform.Input;

/// <summary>One entry of a scripted or replayed pointer: from <see cref="Frame"/> on, the pointer
/// is at <see cref="Position"/> (pixels) with <see cref="Down"/>, until the next entry.</summary>
public readonly record struct PointerKeyframe(int Frame, Vector2 Position, bool Down)
{
    public PointerKeyframe(int frame, float x, float y, bool down)
        : this(frame, new Vector2(x, y), down)
    {
    }

    public PointerSample Sample => new(Position, Down);
}
