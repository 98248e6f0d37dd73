namespace Drawbreak.Platform.Audio;

/// <summary>
/// A rendered sound: interleaved PCM frames at a sample rate, shared by every source that plays
/// it. Samples are floats in [-1, 1]; <see cref="ToPcm16"/> gives the 16-bit form a device takes.
/// Immutable once made.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, int sampleRate, int channels, float[] interleavedSamples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be above 0 Hz");
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (interleavedSamples.Length == 0 || interleavedSamples.Length % channels != 0)
            throw new ArgumentException($"clip '{name}' needs a whole, non-zero number of {channels}-channel frames", nameof(interleavedSamples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        samples = interleavedSamples;
    }

    /// <summary>The name content refers to as <c>"clip:name"</c>.</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames (one sample per channel each).</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)FrameCount / SampleRate);

    /// <summary>Interleaved samples, left first in stereo.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The samples as signed 16-bit integers (clamped, rounded), interleaved.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
