/*
 * Feeds samples through one Biquad whose cutoff follows the sample index, so Process must be
 * called in order on the same variable, as a copy would carry its own filter history.
 */
namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A <see cref="FilterDefinition"/> applied over a span of known length, its cutoff moving
/// evenly in octaves from start to end.</summary>
internal struct FilterRun
{
    private readonly FilterDefinition definition;
    private readonly double octaves;
    private readonly int length;
    private Biquad biquad;

    public FilterRun(FilterDefinition definition, int length)
    {
        this.definition = definition;
        // At least 1, so index 0 never gives 0/0, a NaN cutoff.
        this.length = Math.Max(length, 1);
        // From 400 to 1600 Hz this is 2, giving 800 Hz halfway.
        octaves = Math.Log2(definition.CutoffTo / definition.Cutoff);
        biquad = default;
        biquad.Set(definition.Kind, definition.Cutoff, definition.Q, SynthesisSettings.SampleRate);
    }

    public double Process(double x, int index)
    {
        if (octaves != 0 && index % SynthesisSettings.FilterUpdateInterval == 0)
        {
            var cutoff = definition.Cutoff * Math.Pow(2, octaves * Math.Min(1.0, (double)index / length));
            biquad.Set(definition.Kind, cutoff, definition.Q, SynthesisSettings.SampleRate);
        }
        return biquad.Process(x);
    }
}
