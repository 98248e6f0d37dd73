namespace Drawbreak.Platform.Physics;

/// <summary>How a push is applied: as a force over the next step (N), or at once as an impulse (N·s).</summary>
public enum ForceMode2D
{
    Force,
    Impulse,
}
