namespace Drawbreak.Game.Flow;

/// <summary>The values behind <see cref="Static"/>, one set per running game, with the defaults
/// a new game starts from.</summary>
public sealed class StaticState
{
    public int levelIndex = -1;

    public int itemIndex;

    public LevelData levelList = new();
}
