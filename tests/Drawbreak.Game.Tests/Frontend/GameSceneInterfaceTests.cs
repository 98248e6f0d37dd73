/*
 * Drives the shipped content from its first scene into the game scene and presses buttons by name,
 * as a player would. A preferences file with music off is written before the session starts, so
 * the test sees both a stored value and a missing one take effect. Each switch is then checked in
 * three places that must agree: the preference, the mute flag of the source and the icon.
 */
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>The shipped splash and game scenes, headless: the settings panel's switches and the skin
/// panel's buttons are wired to what they say.</summary>
[Collection("statics")]
public sealed class GameSceneInterfaceTests
{
    [Fact]
    public void SettingsSwitchesAndTheSkinPanelWorkInTheGameScene()
    {
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), """{"Music": 0}""");
        Drawbreak.Game.Flow.Static.Reset();
        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = RepoContent.Folder,
            Directories = UserDirectories.InDataDir(data.Path),
            ComponentAssemblies = [typeof(Component).Assembly, typeof(GameAssembly).Assembly],
            TraceWriter = TextWriter.Null,
            Console = TextWriter.Null,
            ConsoleErrors = TextWriter.Null,
        });
        var engine = session.Engine;
        session.LoadFirstScene();
        // The wait is capped at 600 frames, 10 seconds of game time, so a splash that never ends
        // fails the scene check below and does not hang the run.
        for (var i = 0; i < 600 && engine.Scenes.ActiveScene.Name != "Game"; i++)
            engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);
        Assert.Equal("Game", engine.Scenes.ActiveScene.Name);

        var audio = Assert.IsType<Audio>(Audio.Live);
        Assert.True(audio.musicSource!.Mute);
        // Muted music keeps playing silently, so switching it on only has to lift the mute.
        Assert.True(audio.musicSource.IsPlayingClip);
        Assert.False(audio.soundSource!.Mute);

        // Inactive buttons are included because closed panels hold some of them. Single makes a
        // missing or doubled name fail at the lookup.
        Button ButtonNamed(string name) => engine.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == name);
        GameObject Panel(string name) => engine.AllObjects().Single(o => o.Name == name);
        string? Icon(string name) => ButtonNamed(name).GetComponent<Image>()!.Sprite?.Name;

        ButtonNamed("SettingsButton").Click();
        Assert.True(Panel("SettingsPanel").ActiveSelf);
        // Music shows off because of the stored 0, while sound, which has no stored value, counts
        // as on.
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
