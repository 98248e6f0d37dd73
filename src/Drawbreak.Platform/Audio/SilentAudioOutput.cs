namespace Drawbreak.Platform.Audio;

/// <summary>The output of the headless host and of runs without an audio device: accepts every
/// call and makes no sound. Playback state lives in <see cref="AudioSource"/>, so a silent run
/// traces exactly what a sounding one does.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    public bool IsAvailable => false;

    public void Prepare(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public void StartVoice(long voiceId, AudioClip clip, bool loop, float gain) => ArgumentNullException.ThrowIfNull(clip);

    public void StopVoice(long voiceId) { }

    public void SetLoop(long voiceId, bool loop) { }

    public void StartOneShot(long voiceId, AudioClip clip, float scale, float gain) => ArgumentNullException.ThrowIfNull(clip);

    public void StopOneShots(long voiceId) { }

    public void SetGain(long voiceId, float gain) { }

    public void Update() { }

    public void Dispose() { }
}
