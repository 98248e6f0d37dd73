using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>A tap trigger: the level timer can wait until every one of them has been tapped.</summary>
public class ClickTrigger : Component
{
    /// <summary>True once tapped; stays true.</summary>
    public bool isClicked;
}
