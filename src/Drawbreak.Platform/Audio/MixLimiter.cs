namespace Drawbreak.Platform.Audio;

/// <summary>
/// A peak limiter for the final mix, so that any number of voices sounding together stays below
/// full scale instead of clipping. Each frame (one sample per channel) whose loudest channel
/// would pass <see cref="Ceiling"/> is turned down at once, on that very frame, so the output
/// never passes it; the gain then recovers smoothly over <see cref="ReleaseSeconds"/>, which
/// keeps the turn-down from being heard as a click. A mix that never reaches the ceiling passes
/// unchanged (gain exactly 1).
///
/// Runs on the audio thread: <see cref="Process"/> allocates nothing and takes no lock. The
/// counters are written there and may be read from another thread once the audio has stopped.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>−1 dBFS: the output's peak ceiling, as a linear factor of full scale.</summary>
    public const float DefaultCeiling = 0.891f;

    /// <summary>How long the gain takes to come back (to 1 − 1/e of the way) after a peak, in seconds.</summary>
    public const float DefaultReleaseSeconds = 0.25f;

    private readonly int channels;
    // Kept in double: near 1 a float's step (6e-8) is larger than a release step at audio rates,
    // so a float gain would stall short of 1 and never let the mix through unchanged again.
    private readonly double release;
    private double gain = 1d;

    /// <param name="sampleRate">Frames per second of the mix.</param>
    /// <param name="channels">Interleaved channels per frame.</param>
    /// <param name="ceiling">The peak never passed, in (0, 1].</param>
    /// <param name="releaseSeconds">Recovery time after a peak, above 0.</param>
    public MixLimiter(int sampleRate, int channels, float ceiling = DefaultCeiling, float releaseSeconds = DefaultReleaseSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (!(ceiling > 0f && ceiling <= 1f))
            throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "the ceiling is a factor of full scale in (0, 1]");
        if (!(releaseSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "the release time must be above 0 s");
        this.channels = channels;
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        release = 1d - Math.Exp(-1d / ((double)releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last frame, in (0, 1].</summary>
    public float Gain => (float)gain;

    /// <summary>Frames turned down so far.</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>The lowest gain applied so far (1 when the limiter never acted).</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="interleaved"/> in place: whole frames of
    /// <c>channels</c> samples each (a trailing partial frame is limited as a frame too).</summary>
    public void Process(Span<float> interleaved)
    {
        for (var start = 0; start < interleaved.Length; start += channels)
        {
            var frame = interleaved.Slice(start, Math.Min(channels, interleaved.Length - start));
            var peak = 0f;
            foreach (var s in frame)
                peak = MathF.Max(peak, MathF.Abs(s));
            // Recover towards 1 (the last millionth, below a 16-bit step, at once), then never
            // let this frame's peak through above the ceiling.
            gain += (1d - gain) * release;
            if (gain > 1d - 1e-6)
                gain = 1d;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / (double)peak;
                LimitedFrames++;
                if (gain < LowestGain)
                    LowestGain = (float)gain;
            }
            if (gain == 1d)
                continue;
            var g = (float)gain;
            for (var i = 0; i < frame.Length; i++)
                frame[i] *= g;
        }
    }
}
