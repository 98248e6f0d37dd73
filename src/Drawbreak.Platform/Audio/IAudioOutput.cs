namespace Drawbreak.Platform.Audio;

/// <summary>
/// Where sound is made: the desktop backend implements it over the audio device, the headless
/// host uses <see cref="SilentAudioOutput"/>. Playback state (playing, position, loop) is kept by
/// <see cref="AudioSource"/> and never read back from here, so a run sounds or not but behaves
/// the same.
///
/// A source is known by its <see cref="AudioSource.VoiceId"/>. Each source has at most one main
/// voice (started again by each <see cref="StartVoice"/>) and any number of one-shot voices that
/// overlap it and each other. Gains are final linear factors in [0, 1]: a muted source sends 0.
/// Calls come from the game thread only.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when no device could be opened; every call is then accepted and silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Readies a clip ahead of play (uploading its samples), so the first play does no
    /// work. Playing a clip that was not prepared prepares it then.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts (or restarts from the beginning) the source's main voice.</summary>
    void StartVoice(long voiceId, AudioClip clip, bool loop, float gain);

    /// <summary>Stops the source's main voice; nothing happens if none plays.</summary>
    void StopVoice(long voiceId);

    /// <summary>Changes whether the main voice loops, from its current pass on.</summary>
    void SetLoop(long voiceId, bool loop);

    /// <summary>Starts one more voice of <paramref name="clip"/> for the source; it never cuts another
    /// voice short and is never refused. Its gain is <paramref name="gain"/> × <paramref name="scale"/>.</summary>
    void StartOneShot(long voiceId, AudioClip clip, float scale, float gain);

    /// <summary>Stops every one-shot voice of the source.</summary>
    void StopOneShots(long voiceId);

    /// <summary>Sets the gain of every voice of the source (one-shots keep their own scale).</summary>
    void SetGain(long voiceId, float gain);

    /// <summary>Called once a frame, on the game thread: streams looping voices, recycles finished ones.</summary>
    void Update();
}
