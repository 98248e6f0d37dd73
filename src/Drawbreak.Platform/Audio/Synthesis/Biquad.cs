/*
 * Filters one stream of samples: Set turns a kind, cutoff and q into coefficients, and Process
 * combines them with the last two inputs and outputs it has kept.
 */
namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A two-pole filter (the usual audio-cookbook low, high and band pass), direct form I.</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    /// <summary>
    /// Leaves the sample history untouched, so coefficients can change in mid-stream without
    /// restarting the filter.
    /// </summary>
    public void Set(FilterKind kind, double cutoff, double q, double sampleRate)
    {
        // Keeps w below pi; at 44100 Hz the highest cutoff is 19845 Hz.
        var f = Math.Clamp(cutoff, 10.0, sampleRate * 0.45);
        var w = 2 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        var a0 = 1 + alpha;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value moves first, or x1 would be lost.
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
