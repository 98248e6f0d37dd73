/*
 * Pins down how the Audio player shares its two sources: music and jingles take turns on one,
 * effects use the other. Each test builds its own AudioRig, runs a frame where timing matters,
 * calls Play methods and compares the trace lines or the state of the source. The traced verbs
 * tell the outcomes apart: play starts a clip, dropped refuses it, oneshot layers it.
 */
using Drawbreak.Game.Frontend;

namespace Drawbreak.Game.Tests.Frontend;

public sealed class AudioTests
{
    [Fact]
    public void BackgroundMusicCutsAWinJingle()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Player.PlayLevelComplete();
        rig.Game.Frames(30);
        Assert.True(rig.Music.IsPlayingClip);
        Assert.Equal("win_1", rig.Music.Clip!.Name);

        rig.Player.PlayBGM();

        Assert.Equal("bgm_1", rig.Music.Clip!.Name);
        Assert.True(rig.Music.Loop);
        // A position of 0 shows that the new clip starts from its beginning and does not take over
        // the jingle's position.
        Assert.Equal(0f, rig.Music.PlaybackTime);
        Assert.Equal(["music win_1 play", "music bgm_1 play"], rig.Sounds());
    }

    [Fact]
    public void JinglesDoNotLoopAndEndOnTheirOwn()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Player.PlayLevelFailed();
        Assert.False(rig.Music.Loop);
        // The losing jingle lasts 2 seconds, so 2.2 runs just past its end.
        rig.Game.Seconds(2.2f);
        Assert.False(rig.Music.IsPlayingClip);
    }

    [Fact]
    public void ASecondPopWhileTheFirstPlaysIsDroppedButOneShotsNeverAre()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Player.PlayPop();
        rig.Game.Frames(5);
        rig.Player.PlayPop();
        rig.Player.PlayHit();
        rig.Player.PlayHit();
        rig.Player.PlaySmash();

        Assert.Equal(["sound sfx_pop play", "sound sfx_pop dropped", "sound sfx_hit oneshot", "sound sfx_hit oneshot", "sound smash_1 oneshot"], rig.Sounds());
        // Two hits and one smash make three. Pops are played as the source's clip and are not
        // counted here.
        Assert.Equal(3, rig.Sound.OneShotCount);

        // Once the first pop has played out, the next one plays.
        rig.Game.Seconds(0.4f);
        rig.Player.PlayPop();
        Assert.Equal("sound sfx_pop play", rig.Sounds()[^1]);
    }

    [Fact]
    public void TheRewardInterruptsWhateverTheSoundSourcePlays()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Player.PlayPop();
        rig.Game.Frames(2);
        rig.Player.PlayReward();
        Assert.Equal("sfx_reward", rig.Sound.Clip!.Name);
        Assert.Equal("sound sfx_reward play", rig.Sounds()[^1]);
    }

    [Fact]
    public void AMissingClipOrSourceIsIgnored()
    {
        var rig = new AudioRig();
        rig.Game.Frames(1);
        rig.Player.sfx_click = null;
        rig.Player.PlayClick();
        // The hit and pop clips are still set, so only the missing source can stop these calls.
        // They cover both ways of playing, one-shot and clip.
        rig.Player.soundSource = null;
        rig.Player.PlayHit();
        rig.Player.PlayPop();
        Assert.Empty(rig.Output.Started);
        Assert.Equal(0, rig.Sound.OneShotCount);
        Assert.False(rig.Sound.IsPlaying);
    }

    [Fact]
    public void ASecondPlayerDestroysItsOwnObject()
    {
        var rig = new AudioRig();
        var other = rig.Engine.CreateObject("Audio (copy)");
        other.AddComponent<Audio>();
        // The check comes with no frame in between: the second player removes its object while it
        // is being added, and the first stays the instance.
        Assert.False(other.IsAlive);
        Assert.Same(rig.Player, Audio.instance);
    }
}
