using Drawbreak.Game.Flow;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// Plays clips on a music source and a sound source and applies the stored music and sound
/// switches as mute flags. Either source may be missing; operations then skip it. A play that
/// its rule refuses is still written to the trace, as dropped.
/// </summary>
public class AudioManager : Component
{
    public AudioSource? musicSource;
    public AudioSource? soundSource;

    protected override void Start() => CheckPreferences();

    /// <summary>Mutes the music source exactly when the music switch reads 0, the sound source
    /// exactly when the sound switch reads 0. Never starts or stops a clip.</summary>
    public virtual void CheckPreferences()
    {
        if (musicSource.Exists())
            musicSource!.Mute = Preferences.MusicState == 0;
        if (soundSource.Exists())
            soundSource!.Mute = Preferences.SoundState == 0;
    }

    public virtual void PlayMusicClip(AudioClip? clip, bool loop, bool isInterrupt) => PlayOn(musicSource, clip, loop, isInterrupt);

    public virtual void PlaySoundClip(AudioClip? clip, bool loop, bool isInterrupt) => PlayOn(soundSource, clip, loop, isInterrupt);

    public virtual void PlayOneShotSoundClip(AudioClip? clip) => OneShotOn(soundSource, clip);

    public virtual void PlayOneShotMusicClip(AudioClip? clip) => OneShotOn(musicSource, clip);

    public void StopMusic()
    {
        if (musicSource.Exists())
            musicSource!.Stop();
    }

    public void StopSound()
    {
        if (soundSource.Exists())
            soundSource!.Stop();
    }

    private void PlayOn(AudioSource? source, AudioClip? clip, bool loop, bool isInterrupt)
    {
        if (!source.Exists())
        {
            Log.Diagnostic($"{Name}: no audio source for {clip?.Name ?? "a missing clip"}; the sound is skipped");
            return;
        }
        if (clip is null)
        {
            source!.LogDropped(null);
            return;
        }
        if (source!.IsPlayingClip && !isInterrupt)
        {
            source.LogDropped(clip);
            return;
        }
        source.Loop = loop;
        source.Clip = clip;
        source.Play();
    }

    private void OneShotOn(AudioSource? source, AudioClip? clip)
    {
        if (!source.Exists())
        {
            Log.Diagnostic($"{Name}: no audio source for {clip?.Name ?? "a missing clip"}; the sound is skipped");
            return;
        }
        if (clip is null)
        {
            source!.LogDropped(null);
            return;
        }
        source!.PlayOneShot(clip);
    }
}
