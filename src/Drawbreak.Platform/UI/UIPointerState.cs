using System.Numerics;
using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.UI;

/// <summary>An <see cref="IUIPointer"/> fed once a frame from the backend's samples (or a test's):
/// the edges are the changes of the down state since the previous sample.</summary>
public sealed class UIPointerState : IUIPointer
{
    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    public float Wheel { get; private set; }

    public void Update(PointerSample sample, float wheel = 0f)
    {
        PressedThisFrame = sample.Down && !Held;
        ReleasedThisFrame = !sample.Down && Held;
        Held = sample.Down;
        Position = sample.Position;
        Wheel = wheel;
    }
}
