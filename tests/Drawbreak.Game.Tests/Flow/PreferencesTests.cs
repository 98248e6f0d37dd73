/*
 * Pins the store keys and default values behind the static Preferences accessors, which work on
 * the store of the GameTestEngine made at the start of a test, and checks how label text is
 * joined.
 */
using Drawbreak.Game.Flow;

namespace Drawbreak.Game.Tests.Flow;

public class PreferencesTests
{
    [Fact]
    public void AnEmptyStoreReadsEveryDefault()
    {
        _ = new GameTestEngine();
        Assert.Equal((0, 1, 1, 1, 1, 0), (Preferences.Level, Preferences.LevelNumber, Preferences.MusicState,
            Preferences.SoundState, Preferences.VibrateState, Preferences.Coins));
        Assert.All(new[] { 0, 3, 12 }, i => Assert.Equal(0, Preferences.GetItemUnlock(i)));
    }

    [Theory]
    [InlineData("Level", "关卡")]
    [InlineData("LevelNumber", "LevelNumber")]
    [InlineData("MusicState", "Music")]
    [InlineData("SoundState", "Sound")]
    [InlineData("VibrateState", "Vibration")]
    [InlineData("Coins", "Coins")]
    public void EachAccessorWritesItsOwnKey(string accessor, string key)
    {
        var t = new GameTestEngine();
        // The accessor is found by name, so renaming the property breaks this test only when it
        // runs.
        typeof(Preferences).GetProperty(accessor)!.SetValue(null, 7);
        // The fallback of -1 tells a missing key from a stored value.
        Assert.Equal(7, t.Store.GetInt(key, -1));
        Assert.Equal(7, (int)typeof(Preferences).GetProperty(accessor)!.GetValue(null)!);
    }

    [Fact]
    public void SkinUnlocksUseThePlainDecimalIndexAndProgressUnderAnotherKeyIsIgnored()
    {
        var t = new GameTestEngine();
        Preferences.SetItemUnlock(12);
        Assert.Equal(1, t.Store.GetInt("ItemUnlock12"));
        Assert.Equal(1, Preferences.GetItemUnlock(12));
        // Index 1 stays locked although "12" begins with the same digit.
        Assert.Equal(0, Preferences.GetItemUnlock(1));
        t.Store.SetInt("Level", 9);
        t.Store.SetInt("关", 9);
        // Level reads only "关卡", so neither 9 reaches it and the default 0 remains.
        Assert.Equal(0, Preferences.Level);
    }

    [Fact]
    public void LabelsJoinWithOneSpace()
    {
        Assert.Equal("关卡 12", Strings.BuildWithSpaces("关卡", "12"));
        Assert.Equal("关卡12", Strings.Build("关卡", "12"));
        Assert.Equal("", Strings.BuildWithSpaces());
    }
}
