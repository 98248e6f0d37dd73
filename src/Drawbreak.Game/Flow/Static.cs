namespace Drawbreak.Game.Flow;

/// <summary>Game state that outlives scene loads and lasts as long as the process.</summary>
public static class Static
{
    /// <summary>The random level played once every level has been passed; -1: none drawn yet.</summary>
    public static int levelIndex = -1;

    /// <summary>The selected skin.</summary>
    public static int itemIndex;

    /// <summary>The level order in force; its list is absent until an order has been applied.</summary>
    public static LevelData levelList = new();

    /// <summary>Back to the values of a fresh process: the state above and every single-instance
    /// controller (tests, and a host that runs several games in one process).</summary>
    public static void Reset()
    {
        levelIndex = -1;
        itemIndex = 0;
        levelList = new LevelData();
        GameManager.instance = null;
        LevelManager.instance = null;
        Frontend.Audio.instance = null;
        Drawing.LineCreator.instance = null;
        Analytics.Analytics.inst = null;
        Ads.AdsManager.instance = null;
        Ads.AdmobIntilization._instance = null;
        Ads.AdCaller._inst = null;
        Ads.AdCaller._countAds = 0;
        Ads.BigBanner.instance = null;
    }
}
