using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>The shipped splash and game scenes, headless: the settings panel's switches and the skin
/// panel's buttons are wired to what they say.</summary>
public sealed class GameSceneInterfaceTests
{
    [Fact]
    public void SettingsSwitchesAndTheSkinPanelWorkInTheGameScene()
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), """{"Music": 0}""");
        using var game = new ShippedGame(data.Path);
        var engine = game.Engine;

        var audio = Assert.IsType<Audio>(Audio.Live);
        Assert.True(audio.musicSource!.Mute);
        Assert.True(audio.musicSource.IsPlayingClip);
        Assert.False(audio.soundSource!.Mute);

        Button ButtonNamed(string name) => game.ButtonNamed(name);
        GameObject Panel(string name) => game.ObjectNamed(name);
        string? Icon(string name) => ButtonNamed(name).GetComponent<Image>()!.Sprite?.Name;

        ButtonNamed("SettingsButton").Click();
        Assert.True(Panel("SettingsPanel").ActiveSelf);
        Assert.Equal("switch-off", Icon("MusicButton"));
        Assert.Equal("switch-on", Icon("SoundButton"));

        ButtonNamed("MusicButton").Click();
        Assert.Equal(1, Preferences.MusicState);
        Assert.False(audio.musicSource.Mute);
        Assert.Equal("switch-on", Icon("MusicButton"));

        ButtonNamed("SoundButton").Click();
        Assert.Equal(0, Preferences.SoundState);
        Assert.True(audio.soundSource.Mute);
        Assert.Equal("switch-off", Icon("SoundButton"));

        ButtonNamed("CloseButton").Click();
        Assert.False(Panel("SettingsPanel").ActiveSelf);

        ButtonNamed("SkinsButton").Click();
        Assert.True(Panel("ShopPanel").ActiveSelf);
        ButtonNamed("ShopCloseButton").Click();
        Assert.False(Panel("ShopPanel").ActiveSelf);
    }
}
