using Drawbreak.Platform.Audio;

namespace Drawbreak.Platform.Tests.Audio;

public class MixLimiterTests
{
    private const int Rate = 48000;

    /// <summary><paramref name="voices"/> sines of <paramref name="amplitude"/> each, summed, in
    /// stereo, as the device mix of that many effects at once.</summary>
    private static float[] Mix(int voices, float amplitude, float seconds)
    {
        var frames = (int)(seconds * Rate);
        var mix = new float[frames * 2];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var v = 0; v < voices; v++)
                sum += amplitude * MathF.Sin(2f * MathF.PI * (220f + 110f * v) * f / Rate + v);
            mix[2 * f] = sum;
            mix[2 * f + 1] = -0.8f * sum;
        }
        return mix;
    }

    [Fact]
    public void A_mix_below_the_ceiling_passes_bit_for_bit()
    {
        var mix = Mix(2, 0.3f, 0.5f);
        var limited = (float[])mix.Clone();
        var limiter = new MixLimiter(Rate, 2);
        limiter.Process(limited);
        Assert.Equal(mix, limited);
        Assert.Equal(0, limiter.LimitedFrames);
        Assert.Equal(1f, limiter.Gain);
    }

    [Theory]
    [InlineData(5, 0.7f)]
    [InlineData(12, 0.9f)]
    [InlineData(1, 3f)]
    public void Any_number_of_loud_voices_stays_under_the_ceiling_and_the_gain_comes_back(int voices, float amplitude)
    {
        var loud = Mix(voices, amplitude, 0.5f);
        var limiter = new MixLimiter(Rate, 2);
        // In blocks of the size a device callback hands over, with an odd size to cross frames.
        for (var start = 0; start < loud.Length; start += 882)
            limiter.Process(loud.AsSpan(start, Math.Min(882, loud.Length - start)));
        Assert.True(loud.Max(MathF.Abs) <= MixLimiter.DefaultCeiling + 1e-6f, $"peak {loud.Max(MathF.Abs)}");
        Assert.True(limiter.LimitedFrames > 0);
        Assert.True(limiter.LowestGain < 1f);

        // Silence afterwards: within fifteen release times the gain is back to exactly 1 and quiet sound is untouched.
        var rest = new float[(int)(15 * MixLimiter.DefaultReleaseSeconds * Rate) * 2];
        limiter.Process(rest);
        Assert.Equal(1f, limiter.Gain);
        var quiet = Mix(1, 0.2f, 0.1f);
        var copy = (float[])quiet.Clone();
        limiter.Process(copy);
        Assert.Equal(quiet, copy);
    }
}
