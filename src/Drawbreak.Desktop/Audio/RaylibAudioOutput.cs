using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Diagnostics;
using Raylib_cs;

namespace Drawbreak.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once as a <see cref="Sound"/>
/// (16-bit PCM) and played only through aliases that share its samples, so any number of voices
/// of one clip overlap; a one-shot takes a free alias or makes a new one and is never refused.
/// A looping main voice is a <see cref="Music"/> stream over the clip as an in-memory WAV, which
/// raylib wraps without a gap; the stream's memory stays allocated until the stream is unloaded.
///
/// raylib sums the voices in floating point and the device conversion clips the sum at full
/// scale, so a <see cref="MixLimiter"/> is attached to the mixed output: any number of effects
/// at once stays under its ceiling. On closing, a log line says how often it acted.
///
/// Without a device (<c>IsAudioDeviceReady</c> false after <c>InitAudioDevice</c>) every call is
/// accepted and silent, and one log line says so. Game thread only.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const string NoDeviceMessage = "no audio device; the game runs silently";

    /// <summary>raylib's device mix: interleaved float stereo (its AUDIO_DEVICE_CHANNELS).</summary>
    private const int DeviceChannels = 2;

    /// <summary>The rate the limiter's release is timed at. raylib opens the device at its native
    /// rate and does not say which; 44.1 and 48 kHz differ by 9 % in release time only.</summary>
    private const int AssumedDeviceRate = 48000;

    /// <summary>Frames in each half of a music stream's buffer (about 90 ms at 44.1 kHz). Music is
    /// streamed and refilled once a game frame; at raylib's default, the device's own period of
    /// 10 to 20 ms, the buffer runs dry between two frames of a scene paced down at rest (30 Hz)
    /// or of any slow frame, and the music drops out.</summary>
    private const int MusicStreamHalfFrames = 4096;

    // raylib's audio device, and so its mixed-output processor, is one per process and its
    // callback carries no user data: the limiter of the one open output is reached through this
    // field, set while the device is open and cleared before it closes.
    private static MixLimiter? deviceLimiter;

    private readonly GameLog log;
    private MixLimiter? limiter;

    private readonly Dictionary<AudioClip, ClipSounds> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, MainVoice> mains = [];
    private readonly List<OneShotVoice> oneShots = [];
    private readonly Dictionary<long, float> gains = [];
    private bool disposed;

    public RaylibAudioOutput(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        Raylib.InitAudioDevice();
        Raylib.SetAudioStreamBufferSizeDefault(MusicStreamHalfFrames);
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            log.Info(NoDeviceMessage);
            return;
        }
        if (deviceLimiter is not null)
            throw new InvalidOperationException("a second audio output on the process's one audio device; close the first one before opening another");
        limiter = new MixLimiter(AssumedDeviceRate, DeviceChannels);
        Volatile.Write(ref deviceLimiter, limiter);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    /// <summary>The mixed output, on raylib's audio thread, before the device conversion clips it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        Volatile.Read(ref deviceLimiter)?.Process(new Span<float>(buffer, checked((int)frames * DeviceChannels)));

    public bool IsAvailable { get; }

    /// <summary>Voices sounding now (main and one-shot), for diagnostics.</summary>
    public int ActiveVoices => mains.Count + oneShots.Count;

    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsAvailable && !disposed)
            SoundsOf(clip);
    }

    public void StartVoice(long voiceId, AudioClip clip, bool loop, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        gains[voiceId] = gain;
        if (!IsAvailable || disposed)
            return;
        if (mains.TryGetValue(voiceId, out var current))
        {
            if (loop && current.Music is { } music && ReferenceEquals(current.Clip, clip))
            {
                // Same looping clip again: restart the stream rather than rebuild it.
                Raylib.StopMusicStream(music);
                Raylib.SetMusicVolume(music, gain);
                Raylib.PlayMusicStream(music);
                return;
            }
            Release(current);
            mains.Remove(voiceId);
        }
        var voice = new MainVoice(clip, loop);
        if (loop)
        {
            voice.Music = LoadLoopingMusic(clip, out voice.WavMemory);
            Raylib.SetMusicVolume(voice.Music.Value, gain);
            Raylib.PlayMusicStream(voice.Music.Value);
        }
        else
        {
            voice.Alias = SoundsOf(clip).Acquire();
            Raylib.SetSoundVolume(voice.Alias.Sound, gain);
            Raylib.PlaySound(voice.Alias.Sound);
        }
        mains[voiceId] = voice;
    }

    public void StopVoice(long voiceId)
    {
        if (mains.Remove(voiceId, out var voice))
            Release(voice);
    }

    public void SetLoop(long voiceId, bool loop)
    {
        if (!mains.TryGetValue(voiceId, out var voice))
            return;
        voice.Loop = loop;
        if (voice.Music is { } music)
        {
            music.Looping = loop;
            voice.Music = music;
        }
    }

    public void StartOneShot(long voiceId, AudioClip clip, float scale, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        gains[voiceId] = gain;
        if (!IsAvailable || disposed)
            return;
        var alias = SoundsOf(clip).Acquire();
        Raylib.SetSoundVolume(alias.Sound, Math.Clamp(gain * scale, 0f, 1f));
        Raylib.PlaySound(alias.Sound);
        oneShots.Add(new OneShotVoice(voiceId, alias, scale));
    }

    public void StopOneShots(long voiceId)
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].VoiceId != voiceId)
                continue;
            Raylib.StopSound(oneShots[i].Alias.Sound);
            oneShots[i].Alias.Busy = false;
            oneShots.RemoveAt(i);
        }
    }

    public void SetGain(long voiceId, float gain)
    {
        gains[voiceId] = gain;
        if (!IsAvailable || disposed)
            return;
        if (mains.TryGetValue(voiceId, out var voice))
        {
            if (voice.Music is { } music)
                Raylib.SetMusicVolume(music, gain);
            else if (voice.Alias is { } alias)
                Raylib.SetSoundVolume(alias.Sound, gain);
        }
        foreach (var shot in oneShots)
        {
            if (shot.VoiceId == voiceId)
                Raylib.SetSoundVolume(shot.Alias.Sound, Math.Clamp(gain * shot.Scale, 0f, 1f));
        }
    }

    public void Update()
    {
        if (!IsAvailable || disposed)
            return;
        foreach (var (voiceId, voice) in mains.ToArray())
        {
            if (voice.Music is { } music)
            {
                Raylib.UpdateMusicStream(music);
                if (!voice.Loop && !Raylib.IsMusicStreamPlaying(music))
                    StopVoice(voiceId);
            }
            else if (voice.Alias is { } alias && !Raylib.IsSoundPlaying(alias.Sound))
            {
                if (voice.Loop)
                {
                    // Loop switched on after a plain start: carry on from the top.
                    Raylib.PlaySound(alias.Sound);
                }
                else
                    StopVoice(voiceId);
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i].Alias.Sound))
                continue;
            oneShots[i].Alias.Busy = false;
            oneShots.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!IsAvailable)
            return;
        foreach (var voice in mains.Values)
            Release(voice);
        mains.Clear();
        oneShots.Clear();
        foreach (var clip in sounds.Values)
            clip.Unload();
        sounds.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Volatile.Write(ref deviceLimiter, null);
        Raylib.CloseAudioDevice();
        if (limiter is { } used)
        {
            log.Info(used.LimitedFrames == 0
                ? "Sound limiter: the mix never reached its ceiling"
                : $"Sound limiter: held {used.LimitedFrames} frames under the ceiling, at most {-20 * Math.Log10(used.LowestGain):0.0} dB down");
        }
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var existing))
            return existing;
        var pcm = clip.ToPcm16();
        var bytes = (uint)(pcm.Length * sizeof(short));
        var data = (short*)Raylib.MemAlloc(bytes);
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount, // frames, not frames × channels
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave); // the sound holds its own copy of the samples
        var created = new ClipSounds(sound);
        sounds[clip] = created;
        return created;
    }

    private static Music LoadLoopingMusic(AudioClip clip, out IntPtr memory)
    {
        var wav = WaveFile.Encode(clip);
        memory = (IntPtr)Raylib.MemAlloc((uint)wav.Length);
        Marshal.Copy(wav, 0, memory, wav.Length);
        var type = ".wav"u8;
        Music music;
        fixed (byte* typeText = type)
        {
            Span<sbyte> text = stackalloc sbyte[type.Length + 1];
            for (var i = 0; i < type.Length; i++)
                text[i] = (sbyte)typeText[i];
            text[type.Length] = 0;
            fixed (sbyte* typeName = text)
                music = Raylib.LoadMusicStreamFromMemory(typeName, (byte*)memory, wav.Length);
        }
        music.Looping = true;
        return music;
    }

    private static void Release(MainVoice voice)
    {
        if (voice.Music is { } music)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            Raylib.MemFree((void*)voice.WavMemory);
            voice.Music = null;
        }
        if (voice.Alias is { } alias)
        {
            Raylib.StopSound(alias.Sound);
            alias.Busy = false;
            voice.Alias = null;
        }
    }

    private sealed class PooledSound(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Busy { get; set; }
    }

    private sealed class ClipSounds(Sound source)
    {
        private readonly List<PooledSound> aliases = [];

        public PooledSound Acquire()
        {
            foreach (var alias in aliases)
            {
                if (!alias.Busy && !Raylib.IsSoundPlaying(alias.Sound))
                {
                    alias.Busy = true;
                    return alias;
                }
            }
            var created = new PooledSound(Raylib.LoadSoundAlias(source)) { Busy = true };
            aliases.Add(created);
            return created;
        }

        public void Unload()
        {
            foreach (var alias in aliases)
            {
                Raylib.StopSound(alias.Sound);
                Raylib.UnloadSoundAlias(alias.Sound);
            }
            aliases.Clear();
            Raylib.UnloadSound(source);
        }
    }

    private sealed class MainVoice(AudioClip clip, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; set; } = loop;

        public Music? Music { get; set; }

        public IntPtr WavMemory;

        public PooledSound? Alias { get; set; }
    }

    private sealed record OneShotVoice(long VoiceId, PooledSound Alias, float Scale);
}
