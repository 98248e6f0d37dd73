namespace Drawbreak.Game.Tests;

/// <summary>Clears the game's static state and single instances, as a fresh process has them.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        Drawbreak.Game.Flow.Static.Reset();
        Drawbreak.Game.Flow.GameManager.instance = null;
        Drawbreak.Game.Flow.LevelManager.instance = null;
        Drawbreak.Game.Frontend.Audio.instance = null;
        Drawbreak.Game.Drawing.LineCreator.instance = null;
        Drawbreak.Game.Analytics.Analytics.inst = null;
    }
}
