/*
 * Drives AudioSource components through engine frames and checks them in three ways: the source's
 * own state, the calls that reach the RecordingAudioOutput, and the "sound" lines in the engine
 * trace. Clips are silent buffers whose length alone matters, because playback time comes from
 * counting frames. A test normally gets its source from Source, starts it, advances with Frames
 * and then compares; sources in one test share the engine, so they advance together.
 */
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// At 0.02 s a frame covers two samples of the 100 Hz test clips, so clip lengths can fall on
    /// whole frames: 0.5 s is 25 of them.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly GameLog log;
    private readonly Engine engine;
    private readonly RecordingAudioOutput output = new();

    /// <summary>
    /// The same writer goes to the engine and to TestLog, which lets the tests find the trace lines
    /// again through the log.
    /// </summary>
    public AudioSourceTests()
    {
        var trace = new StringWriter();
        engine = EngineFixture.Create(trace, audio: output);
        log = TestLog.Track(engine.Log, trace);
    }

    /// <summary>A clip of exactly <paramref name="seconds"/> (a whole number of 1/100 s).</summary>
    private static AudioClip Clip(string name, double seconds) =>
        new(name, 100, 1, new float[(int)Math.Round(seconds * 100)]);

    /// <summary>
    /// Play on awake is switched off so that nothing sounds before the test asks for it. The frame
    /// run here also advances sources made earlier, so create them all before starting to count
    /// time.
    /// </summary>
    private AudioSource Source(string name = "sound", AudioClip? clip = null, bool loop = false)
    {
        var source = engine.CreateObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Clip = clip;
        engine.RunFrame(Frame); // Start
        return source;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            engine.RunFrame(Frame);
    }

    private List<string> SoundTrace() => TestLog.TraceLines(log).Where(l => l.StartsWith("sound ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Ten frames of 0.02 s reach 0.2 s and the second Play goes back to 0. Both starts carry the
    /// same voice id, so the main voice is reused.
    /// </summary>
    [Fact]
    public void Play_restarts_the_clip_from_its_start()
    {
        var source = Source(clip: Clip("sfx_hit", 1.0));
        source.Play();
        Frames(10);
        Assert.Equal(0.2f, source.PlaybackTime, 4);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        Frames(5);
        Assert.Equal(0.1f, source.PlaybackTime, 4);
        Assert.Equal(2, output.Calls.Count(c => c.StartsWith($"start {source.VoiceId} sfx_hit", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, 0.5, 24, true)]   // 0.48 s of a 0.5 s clip: still playing
    [InlineData(false, 0.5, 25, false)]  // 0.50 s: done
    [InlineData(true, 0.5, 25, true)]    // looping never ends by itself
    [InlineData(true, 0.5, 500, true)]
    public void A_clip_plays_for_its_length_unless_it_loops(bool loop, double seconds, int frames, bool playing)
    {
        var source = Source(clip: Clip("c", seconds), loop: loop);
        source.Play();
        Frames(frames);
        Assert.Equal(playing, source.IsPlaying);
        // The position wraps with the loop: 500 frames are 10 s, or 20 passes of the clip, yet it
        // stays within 0.5 s.
        if (loop)
            Assert.InRange(source.PlaybackTime, 0f, (float)seconds);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice_and_are_never_dropped()
    {
        var hit = Clip("sfx_hit", 0.3);
        var source = Source(clip: Clip("bgm", 1.0), loop: true);
        source.Play();
        Frames(3);
        for (var i = 0; i < 20; i++)
            source.PlayOneShot(hit);
        Assert.Equal(20, source.OneShotCount);
        Assert.True(source.IsPlayingClip);
        Assert.Equal(0.06f, source.PlaybackTime, 4); // the main voice was not restarted
        // Fifteen frames are 0.30 s, exactly the length of the one-shots, so all 20 end together
        // while the looping main voice goes on.
        Frames(15);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(20, SoundTrace().Count(l => l.Contains("play=oneshot", StringComparison.Ordinal)));
        Assert.DoesNotContain(SoundTrace(), l => l.Contains("dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// PlayIfIdle and PlayOneShotIfIdle are both refused while the main voice sounds. Five frames
    /// use up the 0.1 s clip, after which a one-shot is accepted.
    /// </summary>
    [Fact]
    public void Play_if_idle_refuses_while_anything_plays_and_traces_it_as_dropped()
    {
        var clip = Clip("sfx_pop", 0.1);
        var source = Source("pop", clip);
        Assert.True(source.PlayIfIdle());
        Assert.False(source.PlayIfIdle());
        Assert.False(source.PlayOneShotIfIdle(clip));
        Frames(5);
        Assert.False(source.IsPlaying);
        Assert.True(source.PlayOneShotIfIdle(clip));
        Assert.Equal(
            ["sound source=pop,clip=sfx_pop,play=play", "sound source=pop,clip=sfx_pop,play=dropped",
             "sound source=pop,clip=sfx_pop,play=dropped", "sound source=pop,clip=sfx_pop,play=oneshot"],
            SoundTrace());
    }

    /// <summary>
    /// Mute sends a gain of 0 but leaves Volume at 0.4, which is why unmuting can send 0.4 again.
    /// The one-shot's 0.5 travels separately as its scale and is not multiplied into the gain.
    /// </summary>
    [Fact]
    public void Mute_and_volume_belong_to_each_source_and_survive_plays()
    {
        var clip = Clip("c", 0.2);
        var muted = Source("a", clip);
        var other = Source("b", clip);
        muted.Mute = true;
        muted.Volume = 0.4f;
        muted.Play();
        other.Play();
        muted.Stop();
        muted.PlayOneShot(clip, 0.5f);
        Assert.True(muted.Mute);
        Assert.False(other.Mute);
        Assert.Contains($"start {muted.VoiceId} c loop=False gain=0", output.Calls);
        Assert.Contains($"start {other.VoiceId} c loop=False gain=1", output.Calls);
        Assert.Contains($"oneshot {muted.VoiceId} c scale=0.5 gain=0", output.Calls);
        muted.Mute = false;
        Assert.Equal($"gain {muted.VoiceId} 0.4", output.Calls[^1]);
        Assert.True(muted.IsPlaying); // muting never stopped it
    }

    [Fact]
    public void Stop_and_deactivation_end_every_voice()
    {
        var clip = Clip("c", 1.0);
        var source = Source(clip: clip);
        source.Play();
        source.PlayOneShot(clip);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        source.Play();
        source.PlayOneShot(clip);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Deactivating has to stop the main voice and the one-shots separately, in this order.
        Assert.Equal([$"stop {source.VoiceId}", $"stop-oneshots {source.VoiceId}"], output.Calls.TakeLast(2));
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_a_missing_clip_is_a_traced_error()
    {
        GameObject go;
        // Enabling waits until this scope is disposed, so Clip and Loop are set before play on
        // awake takes effect. The source then plays without a frame having run.
        using (engine.BeginConstruction())
        {
            go = engine.CreateObject("music");
            var s = go.AddComponent<AudioSource>();
            s.Clip = Clip("bgm_1", 2);
            s.Loop = true;
        }
        Assert.True(go.GetComponent<AudioSource>()!.IsPlaying);
        var empty = Source("empty");
        // Playing with no clip does not throw: it is traced as dropped with an empty clip name,
        // and an error naming the object is logged.
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.Equal(["sound source=music,clip=bgm_1,play=play", "sound source=empty,clip=,play=dropped"], SoundTrace());
        Assert.Contains(TestLog.LogLines(log), l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("'empty'", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a time scale of 0 game time stands still, yet five frames of 0.02 s still use up the
    /// 0.1 s clip.
    /// </summary>
    [Fact]
    public void Playback_follows_unscaled_frames_so_a_paused_game_still_finishes_its_sounds()
    {
        var source = Source(clip: Clip("c", 0.1));
        engine.Time.TimeScale = 0;
        source.Play();
        Frames(5);
        Assert.False(source.IsPlaying);
    }
}
