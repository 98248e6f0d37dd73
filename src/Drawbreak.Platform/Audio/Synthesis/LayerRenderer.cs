namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>Renders one layer of a sound or of a note, adding it into a mono buffer.</summary>
internal static class LayerRenderer
{
    /// <summary>Seconds the layer sounds, from its own start: gate plus release.</summary>
    public static double Duration(LayerDefinition layer, double noteGate) =>
        Gate(layer, noteGate) + Release(layer.Envelope);

    public static double Gate(LayerDefinition layer, double noteGate) => Math.Max(0, layer.Length ?? noteGate);

    /// <summary>
    /// Adds the layer into <paramref name="output"/> starting at frame <paramref name="offset"/>
    /// (plus the layer's own start), clipped to the buffer. <paramref name="noteHz"/> is the note's
    /// frequency for layers that follow it.
    /// </summary>
    public static void Render(LayerDefinition layer, double noteHz, double noteGate, double velocity, ulong seed,
        Span<float> output, int offset)
    {
        const double rate = SynthesisSettings.SampleRate;
        var gate = Gate(layer, noteGate);
        var envelope = layer.Envelope;
        var attack = Math.Max(envelope.Attack, SynthesisSettings.MinimumAttackSeconds);
        var release = Release(envelope);
        var total = (int)Math.Ceiling((gate + release) * rate);
        var start = offset + (int)Math.Round(layer.Start * rate);
        var baseHz = (layer.Frequency ?? noteHz) * Math.Pow(2, (layer.Semitones + layer.Detune / 100.0) / 12.0);
        var filter = layer.Filter is { } f ? new FilterRun(f, total) : (FilterRun?)null;
        var filterRun = filter.GetValueOrDefault();
        var noise = new NoiseSource(seed);
        var held = 0.0;
        var phase = 0.0;
        var gateLevel = EnvelopeLevel(envelope, attack, gate);
        var amplitude = layer.Gain * velocity;
        for (var i = 0; i < total; i++)
        {
            var at = start + i;
            if (at >= output.Length)
                break;
            var t = i / rate;
            var level = t < gate
                ? EnvelopeLevel(envelope, attack, t)
                : gateLevel * Curve(1 - (t - gate) / release);
            var hz = baseHz * Math.Pow(2, PitchOffset(layer, t) / 12.0);
            var step = hz / rate;
            double value;
            if (layer.Wave == Waveform.Noise)
            {
                if (layer.Frequency is null)
                    value = noise.Next();
                else
                {
                    if (i == 0 || phase + step >= 1)
                        held = noise.Next();
                    value = held;
                }
            }
            else
                value = Oscillate(layer.Wave, layer.Duty, phase, step);
            phase += step;
            phase -= Math.Floor(phase);
            if (filter.HasValue)
                value = filterRun.Process(value, i);
            if (at >= 0)
                output[at] += (float)(value * level * amplitude);
        }
    }

    private static double Release(EnvelopeDefinition envelope) =>
        Math.Max(envelope.Release, SynthesisSettings.MinimumReleaseSeconds);

    private static double EnvelopeLevel(EnvelopeDefinition e, double attack, double t)
    {
        if (t < attack)
            return t / attack;
        if (e.Decay <= 0)
            return e.Sustain;
        var d = (t - attack) / e.Decay;
        return d >= 1 ? e.Sustain : e.Sustain + (1 - e.Sustain) * Curve(1 - d);
    }

    /// <summary>Shapes falls so that they drop quickly first and then trail, as struck sounds do.</summary>
    private static double Curve(double remaining) => remaining <= 0 ? 0 : remaining * remaining;

    private static double PitchOffset(LayerDefinition layer, double t)
    {
        var semitones = 0.0;
        if (layer.Slide is { } slide)
        {
            var x = slide.Time <= 0 ? 1 : Math.Min(1, t / slide.Time);
            if (slide.Curve == SlideCurve.Fast)
                x = 1 - (1 - x) * (1 - x) * (1 - x);
            semitones += slide.Semitones * x;
        }
        if (layer.Vibrato is { } vibrato && t > vibrato.Delay)
        {
            var fadeIn = Math.Min(1, (t - vibrato.Delay) / 0.1);
            semitones += vibrato.Depth * fadeIn * Math.Sin(2 * Math.PI * vibrato.Rate * (t - vibrato.Delay));
        }
        return semitones;
    }

    private static double Oscillate(Waveform wave, double duty, double phase, double step)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
                return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
            case Waveform.Saw:
                return 2 * phase - 1 - PolyBlep(phase, step);
            default:
                {
                    // A pulse whose high and low levels are set so that its mean is 0 at any duty.
                    var d = Math.Clamp(duty, 0.01, 0.99);
                    var raw = phase < d ? 1.0 : -1.0;
                    raw += PolyBlep(phase, step);
                    raw -= PolyBlep((phase - d + 1) % 1, step);
                    return raw - (2 * d - 1);
                }
        }
    }

    /// <summary>Smooths a unit step at phase 0 over one sample on each side, so edges do not alias.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
