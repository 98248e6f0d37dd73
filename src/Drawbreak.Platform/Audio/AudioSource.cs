using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Audio;

/// <summary>
/// Plays clips from an object. Playback state is kept here and advanced by game frames, so the
/// headless host, a replay and a window agree on it; the engine's <see cref="IAudioOutput"/> (from
/// the service registry; silent when none) only makes the sound.
///
/// Rules:
/// <list type="bullet">
/// <item><see cref="Play"/> starts <see cref="Clip"/> from its beginning, cutting the previous pass
///   of the main voice.</item>
/// <item><see cref="PlayOneShot"/> starts one more voice that overlaps everything else; it is never
///   refused and never cut by a later play (only by <see cref="Stop"/> or the source going away).</item>
/// <item>Position advances by the frame's unscaled time (sound does not slow with the game clock),
///   from the frame after the play request. A clip that does not loop stops playing once its
///   length has passed; a looping one wraps and never stops by itself.</item>
/// <item><see cref="Mute"/> and <see cref="Volume"/> belong to this source and persist across plays;
///   a muted source still plays (its position advances), silently.</item>
/// <item>Disabling the component or deactivating its object stops it; enabling it again plays the
///   clip when <see cref="PlayOnAwake"/> is set.</item>
/// <item>Every play request writes a trace line
///   <c>{"kind":"sound","source":name,"clip":clip,"play":"play"|"oneshot"|"dropped"}</c>.</item>
/// </list>
/// </summary>
public sealed class AudioSource : Component
{
    private static long nextVoiceId;

    private readonly List<OneShot> oneShots = [];
    private AudioClip? clip;
    private bool loop;
    private bool mute;
    private float volume = 1f;
    private bool mainPlaying;
    private double position;
    private int startedFrame = -1;
    private IAudioOutput? output;

    /// <summary>Plays <see cref="Clip"/> when the component becomes enabled on an active object.</summary>
    public bool PlayOnAwake = true;

    /// <summary>The key this source's voices have in the audio output.</summary>
    [NotContent]
    public long VoiceId { get; } = Interlocked.Increment(ref nextVoiceId);

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            if (mainPlaying)
                StopMain();
            clip = value;
        }
    }

    /// <summary>Whether the main voice starts over at its end. Applies to a voice already playing.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value)
                return;
            loop = value;
            if (mainPlaying)
                Output.SetLoop(VoiceId, value);
        }
    }

    /// <summary>Silences every voice of this source without stopping them.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
                return;
            mute = value;
            Output.SetGain(VoiceId, Gain);
        }
    }

    /// <summary>Linear volume from 0 to 1 (values outside are clamped), applied to every voice.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "volume must be a number from 0 to 1");
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == volume)
                return;
            volume = clamped;
            Output.SetGain(VoiceId, Gain);
        }
    }

    /// <summary>The main voice or any one-shot voice is playing.</summary>
    public bool IsPlaying => mainPlaying || oneShots.Count > 0;

    /// <summary>The main voice (started by <see cref="Play"/>) is playing.</summary>
    public bool IsPlayingClip => mainPlaying;

    /// <summary>One-shot voices still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    /// <summary>Seconds into the current pass of the main voice; 0 when it is not playing.
    /// (Named apart from <see cref="Component.Time"/>, the game clock.)</summary>
    public float PlaybackTime => mainPlaying ? (float)position : 0f;

    /// <summary>The gain the output is given: 0 when muted, else the volume.</summary>
    public float Gain => mute ? 0f : volume;

    // Looked up on first use and kept: the output never changes during a run.
    private IAudioOutput Output =>
        IsAlive ? output ??= Engine.Services.TryGet<IAudioOutput>() ?? SilentAudioOutput.Instance : SilentAudioOutput.Instance;

    /// <summary>Starts <see cref="Clip"/> from the beginning. Without a clip the request is traced as
    /// dropped and an error line says which source lacks one.</summary>
    public void Play()
    {
        if (clip is null)
        {
            Log.Error($"AudioSource on '{Name}' has no clip to play; set its Clip");
            WriteTrace(null, "dropped");
            return;
        }
        WriteTrace(clip, "play");
        mainPlaying = true;
        position = 0;
        startedFrame = Time.FrameCount;
        Output.StartVoice(VoiceId, clip, loop, Gain);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever is playing, at
    /// <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (float.IsNaN(volumeScale) || volumeScale < 0f)
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "a one-shot's volume scale must be 0 or more");
        WriteTrace(oneShotClip, "oneshot");
        oneShots.Add(new OneShot(oneShotClip, Time.FrameCount));
        Output.StartOneShot(VoiceId, oneShotClip, volumeScale, Gain);
    }

    /// <summary>Plays <see cref="Clip"/> only when nothing of this source is playing; otherwise traces
    /// the request as dropped. Returns whether it played.</summary>
    public bool PlayIfIdle()
    {
        if (IsPlaying)
        {
            LogDropped(clip);
            return false;
        }
        Play();
        return true;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> as a one-shot only when nothing of this source is
    /// playing; otherwise traces the request as dropped. Returns whether it played.</summary>
    public bool PlayOneShotIfIdle(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        if (IsPlaying)
        {
            LogDropped(oneShotClip);
            return false;
        }
        PlayOneShot(oneShotClip, volumeScale);
        return true;
    }

    /// <summary>Traces a play request that a caller's own rule refused.</summary>
    public void LogDropped(AudioClip? droppedClip) => WriteTrace(droppedClip, "dropped");

    /// <summary>Stops the main voice and every one-shot voice.</summary>
    public void Stop()
    {
        if (mainPlaying)
            StopMain();
        if (oneShots.Count > 0)
        {
            oneShots.Clear();
            Output.StopOneShots(VoiceId);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void Update()
    {
        var frame = Time.FrameCount;
        var step = (double)Time.UnscaledDeltaTime;
        if (mainPlaying && clip is not null && startedFrame != frame)
        {
            position += step;
            var length = (double)clip.FrameCount / clip.SampleRate;
            if (Finished(position, clip))
            {
                if (loop)
                    position = Math.Max(0, position - length) % length;
                else
                {
                    mainPlaying = false;
                    position = 0;
                }
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            if (shot.StartedFrame == frame)
                continue;
            shot.Position += step;
            if (Finished(shot.Position, shot.Clip))
                oneShots.RemoveAt(i);
        }
    }

    /// <summary>Whether a voice <paramref name="seconds"/> in has played all of <paramref name="played"/>;
    /// half a sample of slack absorbs the rounding of frame lengths that add up to the clip's.</summary>
    private static bool Finished(double seconds, AudioClip played) =>
        (seconds + 0.5 / played.SampleRate) * played.SampleRate >= played.FrameCount;

    private void StopMain()
    {
        mainPlaying = false;
        position = 0;
        Output.StopVoice(VoiceId);
    }

    private void WriteTrace(AudioClip? tracedClip, string play)
    {
        if (!IsAlive)
            return;
        Engine.Trace.Write("sound", ("source", Name), ("clip", tracedClip?.Name), ("play", play));
    }

    private sealed class OneShot(AudioClip clip, int startedFrame)
    {
        public AudioClip Clip { get; } = clip;

        public int StartedFrame { get; } = startedFrame;

        public double Position { get; set; }
    }
}
