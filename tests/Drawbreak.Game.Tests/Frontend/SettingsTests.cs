/*
 * Checks the music and sound switches on an AudioRig. The stored values go in when the rig is
 * built, a frame is run, and the mute flags, button icons, stored Preferences and started voices
 * are then compared. Presses reach Settings through a button click or a direct call, and the
 * recorded gain reveals whether the mute or the sound came first.
 */
using Drawbreak.Game.Flow;

namespace Drawbreak.Game.Tests.Frontend;

public sealed class SettingsTests
{
    [Fact]
    public void MusicSwitchedOffAtStartIsMutedFromTheFirstFrameAndShowsTheOffIcon()
    {
        var rig = new AudioRig(storedMusic: 0);
        rig.Game.Frames(1);
        rig.Player.PlayBGM();

        Assert.True(rig.Music.Mute);
        Assert.False(rig.Sound.Mute);
        // Muting does not hold the music back: its voice is started all the same, at gain 0.
        Assert.Equal([("bgm_1", false, 0f)], rig.Output.Started);

        // The panel opens only now, so the mute checked above cannot depend on the player having
        // opened the settings.
        rig.Panel.SetActive(true);
        Assert.Same(AudioRig.Off, AudioRig.Icon(rig.MusicButton));
        Assert.Same(AudioRig.On, AudioRig.Icon(rig.SoundButton));
    }

    /// <summary>Only exactly 1 is on: any other stored value shows the off icon (without muting,
    /// which only 0 does) and the next toggle turns the switch on.</summary>
    [Theory]
    [InlineData(1, true, false, 0)]
    [InlineData(0, false, true, 1)]
    [InlineData(5, false, false, 1)]
    [InlineData(-1, false, false, 1)]
    public void ToggleFromAStoredValue(int stored, bool showsOn, bool muted, int afterToggle)
    {
        var rig = new AudioRig(storedMusic: stored, storedSound: stored);
        rig.Game.Frames(1);
        rig.Panel.SetActive(true);

        Assert.Equal(muted, rig.Music.Mute);
        Assert.Equal(muted, rig.Sound.Mute);
        Assert.Same(showsOn ? AudioRig.On : AudioRig.Off, AudioRig.Icon(rig.MusicButton));
        Assert.Same(showsOn ? AudioRig.On : AudioRig.Off, AudioRig.Icon(rig.SoundButton));

        rig.MusicButton.OnClick.AddListener(rig.Settings.MusicPressed);
        rig.MusicButton.Click();

        Assert.Equal(afterToggle, Preferences.MusicState);
        // Both switches began at the same stored value, so this catches a press that writes to the
        // wrong one: from 5, music becomes 1 while sound stays 5.
        Assert.Equal(stored, Preferences.SoundState);
        Assert.Equal(afterToggle == 0, rig.Music.Mute);
        Assert.Same(afterToggle == 1 ? AudioRig.On : AudioRig.Off, AudioRig.Icon(rig.MusicButton));
    }

    [Fact]
    public void TheClickIsSilentWhenTheSoundWasJustTurnedOff()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Panel.SetActive(true);

        rig.Settings.SoundPressed();

        Assert.Equal(0, Preferences.SoundState);
        Assert.True(rig.Sound.Mute);
        Assert.Same(AudioRig.Off, AudioRig.Icon(rig.SoundButton));
        // A gain of 0 proves the mute is applied before the click is played; in the other order
        // the click would be recorded at 1.
        Assert.Equal([("sfx_click", true, 0f)], rig.Output.Started);

        rig.Settings.SoundPressed();
        Assert.False(rig.Sound.Mute);
        Assert.Equal(("sfx_click", true, 1f), rig.Output.Started[^1]);
    }

    [Fact]
    public void TogglingTheMusicNeverStopsOrRestartsIt()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Player.PlayBGM();
        rig.Game.Frames(30);
        // No frame runs between this reading and the comparison, so the two positions must match
        // exactly.
        var position = rig.Music.PlaybackTime;

        rig.Settings.MusicPressed();
        rig.Settings.MusicPressed();

        Assert.True(rig.Music.IsPlayingClip);
        Assert.Equal(position, rig.Music.PlaybackTime);
        Assert.False(rig.Music.Mute);
        Assert.Single(rig.Sounds(), s => s.StartsWith("music", StringComparison.Ordinal));
    }

    [Fact]
    public void TogglingWithoutAnAudioPlayerStillStoresAndShowsTheSwitch()
    {
        var rig = new AudioRig();
        // The player is gone before the first frame, so the settings have none to mute or to play
        // the click with.
        rig.Engine.DestroyImmediate(rig.Player.GameObject);
        rig.Game.Frames(1);
        rig.Panel.SetActive(true);

        rig.Settings.MusicPressed();

        Assert.Equal(0, Preferences.MusicState);
        Assert.Same(AudioRig.Off, AudioRig.Icon(rig.MusicButton));
        Assert.Empty(rig.Sounds());
    }
}
