/*
 * Stands in for a sound device in tests by appending voice starts and one-shots to one list in
 * call order, while the remaining calls do nothing and leave no trace in it.
 */
using Drawbreak.Platform.Audio;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>An audio output that keeps every voice started, with the gain it was started at.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(string Clip, bool OneShot, float Gain)> Started { get; } = [];

    public bool IsAvailable => true;

    public void Prepare(AudioClip clip)
    {
    }

    public void StartVoice(long voiceId, AudioClip clip, bool loop, float gain) => Started.Add((clip.Name, false, gain));

    public void StopVoice(long voiceId)
    {
    }

    public void SetLoop(long voiceId, bool loop)
    {
    }

    /// <summary>
    /// The two factors are kept as their product, so a one-shot of scale 1 at gain 0 is still
    /// listed, with 0.
    /// </summary>
    public void StartOneShot(long voiceId, AudioClip clip, float scale, float gain) => Started.Add((clip.Name, true, gain * scale));

    public void StopOneShots(long voiceId)
    {
    }

    public void SetGain(long voiceId, float gain)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
