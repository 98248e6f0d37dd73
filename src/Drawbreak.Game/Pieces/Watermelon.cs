using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>A smash target. The judge reads <see cref="isDestroyed"/>; the smash itself (contacts,
/// fragments, burst) lives with the drawing pieces.</summary>
public class Watermelon : Component
{
    /// <summary>Set once the target has been smashed, before the judge is asked to count.</summary>
    public bool isDestroyed;
}
