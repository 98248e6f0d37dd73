namespace Drawbreak.Game.Flow;

/// <summary>The values behind <see cref="Static"/>, one set per running game, with the defaults
/// a new game starts from.</summary>
public sealed class StaticState
{
    public int levelIndex = -1;

    public int itemIndex;

    public LevelData levelList = new();

    /// <summary>The title has been answered in this game: scene loads after it go straight to the level.</summary>
    public bool titleDone;

    /// <summary>The position (in play order) of the level replayed from the level select; -1: the stored progress decides.</summary>
    public int replayLevel = -1;

    /// <summary>The level pack being played (its position on the game's <see cref="Platform.Hosting.LevelPackShelf"/>), or -1.</summary>
    public int packIndex = -1;

    /// <summary>The level of <see cref="packIndex"/> being played, by its position in the pack.</summary>
    public int packLevel;

    /// <summary>The last level of the order was just passed: the next scene load shows the ending first.</summary>
    public bool endingDue;
}
