using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>A protected figure. The judge's completion sequence switches it to its winning face.</summary>
public class Good : Component
{
    public bool isDestroyed;

    /// <summary>Shows the winning face.</summary>
    public virtual void ChangeToWin() { }
}
