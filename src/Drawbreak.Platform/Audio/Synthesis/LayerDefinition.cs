namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>
/// One oscillator with its envelope, pitch movement and filter. In a sound effect the layer has
/// its own frequency, start and gate length; in an instrument it follows the note (frequency from
/// the note, shifted by <see cref="Semitones"/> and <see cref="Detune"/>; gate from the note's length)
/// unless it sets <see cref="Frequency"/> or <see cref="Length"/> itself (drums).
/// </summary>
public sealed record LayerDefinition
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Fraction of a square's period spent high (0.5: symmetric).</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>Fixed frequency in Hz; null follows the note. For noise: the sample-and-hold rate
    /// (null: white noise).</summary>
    public double? Frequency { get; init; }

    /// <summary>Offset from the note in semitones.</summary>
    public double Semitones { get; init; }

    /// <summary>Offset in cents (hundredths of a semitone).</summary>
    public double Detune { get; init; }

    /// <summary>Seconds from the sound's (or note's) start.</summary>
    public double Start { get; init; }

    /// <summary>Gate length in seconds; null follows the note.</summary>
    public double? Length { get; init; }

    public double Gain { get; init; } = 1;

    public EnvelopeDefinition Envelope { get; init; } = EnvelopeDefinition.Default;

    public SlideDefinition? Slide { get; init; }

    public VibratoDefinition? Vibrato { get; init; }

    public FilterDefinition? Filter { get; init; }
}
