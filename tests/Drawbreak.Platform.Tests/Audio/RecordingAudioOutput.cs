/*
 * Turns each request to the audio backend into one text line in Calls, in call order, and plays
 * nothing, so a test can compare the whole sequence as strings.
 */
using Drawbreak.Platform.Audio;

namespace Drawbreak.Platform.Tests.Audio;

/// <summary>An output that writes down each call, to see what a source asks of the backend.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Calls { get; } = [];

    public bool IsAvailable => true;

    public void Prepare(AudioClip clip) => Calls.Add($"prepare {clip.Name}");

    /// <summary>
    /// A bool prints as True or False, so a looped clip "hit" on voice 3 reads "start 3 hit
    /// loop=True gain=1".
    /// </summary>
    public void StartVoice(long voiceId, AudioClip clip, bool loop, float gain) => Calls.Add($"start {voiceId} {clip.Name} loop={loop} gain={gain}");

    public void StopVoice(long voiceId) => Calls.Add($"stop {voiceId}");

    public void SetLoop(long voiceId, bool loop) => Calls.Add($"loop {voiceId} {loop}");

    public void StartOneShot(long voiceId, AudioClip clip, float scale, float gain) => Calls.Add($"oneshot {voiceId} {clip.Name} scale={scale} gain={gain}");

    public void StopOneShots(long voiceId) => Calls.Add($"stop-oneshots {voiceId}");

    public void SetGain(long voiceId, float gain) => Calls.Add($"gain {voiceId} {gain}");

    /// <summary>
    /// Leaves no entry, so frame ticks do not clutter Calls.
    /// </summary>
    public void Update() { }

    public void Dispose() { }
}
