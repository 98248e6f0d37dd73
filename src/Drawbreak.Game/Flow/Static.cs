using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Flow;

/// <summary>Game state that outlives scene loads and lasts as long as the running game (its
/// engine's <see cref="GameContext"/>): a new game starts from the defaults below.</summary>
public static class Static
{
    private static StaticState State => GameContext.Current.Get<StaticState>();

    /// <summary>The random level played once every level has been passed; -1: none drawn yet.</summary>
    public static int levelIndex
    {
        get => State.levelIndex;
        set => State.levelIndex = value;
    }

    /// <summary>The selected skin (0 at first).</summary>
    public static int itemIndex
    {
        get => State.itemIndex;
        set => State.itemIndex = value;
    }

    /// <summary>The level order in force; its list is absent until an order has been applied.</summary>
    public static LevelData levelList
    {
        get => State.levelList;
        set => State.levelList = value;
    }

    /// <summary>True once the title screen has been answered in this game.</summary>
    public static bool titleDone
    {
        get => State.titleDone;
        set => State.titleDone = value;
    }

    /// <summary>The level played again from the level select (position in play order), or -1.</summary>
    public static int replayLevel
    {
        get => State.replayLevel;
        set => State.replayLevel = value;
    }

    /// <summary>The level pack being played (position on the game's pack shelf), or -1: the game's own levels.</summary>
    public static int packIndex
    {
        get => State.packIndex;
        set => State.packIndex = value;
    }

    /// <summary>The position in its pack of the pack level being played.</summary>
    public static int packLevel
    {
        get => State.packLevel;
        set => State.packLevel = value;
    }

    /// <summary>The ending is shown at the next scene load (the last level was just passed).</summary>
    public static bool endingDue
    {
        get => State.endingDue;
        set => State.endingDue = value;
    }
}
