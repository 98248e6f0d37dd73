using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Game.Flow;

/// <summary>
/// Every key the game keeps between launches, with its default. Nothing is cached: each call
/// reads or writes the running engine's key-value store. Setters store what they are given.
/// </summary>
public static class Preferences
{
    private const string CoinsKey = "Coins";
    private const string MusicKey = "Music";
    private const string SoundKey = "Sound";
    private const string VibrateKey = "Vibration";
    private const string LevelKey = "关卡";
    private const string LevelNumberKey = "LevelNumber";
    private const string ItemUnlockKey = "ItemUnlock";
    private const string AudioKey = "Audio";
    private const string AppOpenFirstTimeKey = "AppOpenFirstTime22";
    private const string TipSeenKeyPrefix = "TipSeen_";
    private const string BestStarsKeyPrefix = "Stars_";
    private const string PieceSeenKeyPrefix = "PieceSeen_";
    private const string LanguageKey = "Language";
    private const string PackProgressKeyPrefix = "Pack_";

    private static KeyValueStore Store => Engine.Current.Services.Get<KeyValueStore>();

    /// <summary>Index of the current level in play order, 0-based.</summary>
    public static int Level
    {
        get => Store.GetInt(LevelKey, 0);
        set => Store.SetInt(LevelKey, value);
    }

    /// <summary>The number the level label shows, 1-based.</summary>
    public static int LevelNumber
    {
        get => Store.GetInt(LevelNumberKey, 1);
        set => Store.SetInt(LevelNumberKey, value);
    }

    /// <summary>Stores the level label number and the level index in one write, so the two
    /// never fall out of step.</summary>
    public static void SetProgress(int levelNumber, int level) =>
        Store.SetInts((LevelNumberKey, levelNumber), (LevelKey, level));

    /// <summary><paramref name="count"/> + 1, held at <see cref="int.MaxValue"/> rather than
    /// wrapping to a negative number.</summary>
    public static int Incremented(int count) => count == int.MaxValue ? count : count + 1;

    public static int MusicState
    {
        get => Store.GetInt(MusicKey, 1);
        set => Store.SetInt(MusicKey, value);
    }

    public static int SoundState
    {
        get => Store.GetInt(SoundKey, 1);
        set => Store.SetInt(SoundKey, value);
    }

    public static int VibrateState
    {
        get => Store.GetInt(VibrateKey, 1);
        set => Store.SetInt(VibrateKey, value);
    }

    public static int Coins
    {
        get => Store.GetInt(CoinsKey, 0);
        set => Store.SetInt(CoinsKey, value);
    }

    /// <summary>The ad SDK's mute switch: 0 mutes ads. Nothing in the game writes it.</summary>
    public static int Audio => Store.GetInt(AudioKey, 1);

    /// <summary>0 until the first launch has passed the app-open ad's start-up; then 1.</summary>
    public static int AppOpenFirstTime
    {
        get => Store.GetInt(AppOpenFirstTimeKey, 0);
        set => Store.SetInt(AppOpenFirstTimeKey, value);
    }

    public static int GetItemUnlock(int index) => Store.GetInt(ItemUnlockKey + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    public static void SetItemUnlock(int index) => Store.SetInt(ItemUnlockKey + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);

    /// <summary>Marks items 0 to <paramref name="count"/> − 1 unlocked in one write.</summary>
    public static void UnlockItems(int count)
    {
        var values = new (string, int)[count];
        for (var i = 0; i < count; i++)
            values[i] = (ItemUnlockKey + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        Store.SetInts(values);
    }

    /// <summary>1 once the teaching tip of the level file <paramref name="level"/> ("level02") was
    /// shown; 0 before.</summary>
    public static int GetTipSeen(string level) => Store.GetInt(TipSeenKeyPrefix + level, 0);

    public static void SetTipSeen(string level) => Store.SetInt(TipSeenKeyPrefix + level, 1);

    /// <summary>The most stars (1–3) the level file <paramref name="level"/> was won with; 0 before its first win.</summary>
    public static int GetBestStars(string level) => Store.GetInt(BestStarsKeyPrefix + level, 0);

    public static void SetBestStars(string level, int stars) => Store.SetInt(BestStarsKeyPrefix + level, stars);

    /// <summary>How many levels of the level pack <paramref name="packId"/> are open to play: the
    /// first is always; each win of the furthest opens the next. Kept apart from the stored
    /// progress, which a pack never touches.</summary>
    public static int GetPackProgress(string packId) => Store.GetInt(PackProgressKeyPrefix + packId, 0);

    public static void SetPackProgress(string packId, int level) => Store.SetInt(PackProgressKeyPrefix + packId, level);

    /// <summary>1 once the player dismissed the intro card of the piece <paramref name="piece"/>
    /// ("seesaw"); 0 before.</summary>
    public static int GetPieceSeen(string piece) => Store.GetInt(PieceSeenKeyPrefix + piece, 0);

    public static void SetPieceSeen(string piece) => Store.SetInt(PieceSeenKeyPrefix + piece, 1);
    /// <summary>The language the player chose in the settings ("en", "zh"); "" while none was
    /// chosen, when the system's locale decides.</summary>
    public static string Language
    {
        get => Store.GetString(LanguageKey, "");
        set => Store.SetString(LanguageKey, value);
    }
}
