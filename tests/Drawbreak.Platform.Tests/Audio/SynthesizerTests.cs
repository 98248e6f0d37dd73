/*
 * Renders small sound definitions and measures the samples themselves: pitch by counting upward
 * zero crossings, offset by the mean, length and silence by position. Sample indices assume 44100
 * samples per second, so a change of render rate would shift each window. Note name parsing is
 * checked separately.
 */
using Drawbreak.Platform.Audio.Synthesis;

namespace Drawbreak.Platform.Tests.Audio;

public sealed class SynthesizerTests
{
    private static SoundDefinition Tone(Waveform wave, double hz, double seconds, double duty = 0.5) =>
        new("t", 1, [new LayerDefinition
        {
            Wave = wave, Frequency = hz, Duty = duty, Length = seconds,
            Envelope = new EnvelopeDefinition(0.001, 0, 1, 0.003),
        }], 0.5, null, null);

    [Theory]
    [InlineData(Waveform.Sine, 0.5)]
    [InlineData(Waveform.Square, 0.5)]
    [InlineData(Waveform.Square, 0.125)]
    [InlineData(Waveform.Triangle, 0.5)]
    [InlineData(Waveform.Saw, 0.5)]
    public void Oscillators_sound_at_their_pitch_without_offset(Waveform wave, double duty)
    {
        var clip = Synthesizer.RenderSound(Tone(wave, 441, 1.0, duty));
        var s = clip.Samples;
        // Upward zero crossings over the steady middle half second: 441 Hz gives ~220 of them.
        var crossings = 0;
        // The window is 22050 samples, or 0.5 s, clear of attack and release; 441 × 0.5 = 220.5
        // crossings, and the range allows for where the phase falls.
        for (var i = 11025; i < 33075; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
                crossings++;
        }
        Assert.InRange(crossings, 219, 222);
        // The window ends on half a period, which leaves a small residue even in a centred wave. A
        // narrow pulse swinging evenly between plus and minus would miss this by far, so its
        // offset must be removed.
        Assert.InRange(s[11025..33075].ToArray().Average(), -0.01, 0.01);
        Assert.InRange(s.ToArray().Max(Math.Abs), 0.3, 0.95);
    }

    [Fact]
    public void Envelope_and_gate_set_the_length_and_the_ends_are_silent()
    {
        var clip = Synthesizer.RenderSound(new SoundDefinition("e", 1, [new LayerDefinition
        {
            Wave = Waveform.Sine, Frequency = 300, Start = 0.1, Length = 0.2,
            Envelope = new EnvelopeDefinition(0.01, 0.05, 0.5, 0.1),
        }], 1, null, null));
        Assert.Equal(0.4, clip.Length, 2);                 // start + gate + release
        // 4410 samples are the 0.1 s before the layer's Start.
        Assert.Equal(0f, clip.Samples[..4410].ToArray().Max(Math.Abs)); // nothing before its start
        Assert.Equal(0f, clip.Samples[^1]);
    }

    [Fact]
    public void A_pitch_slide_ends_at_its_target()
    {
        // Twelve semitones down halve 880 Hz to 440 Hz within the first 0.5 s.
        var clip = Synthesizer.RenderSound(new SoundDefinition("s", 1, [new LayerDefinition
        {
            Wave = Waveform.Sine, Frequency = 880, Length = 1,
            Slide = new SlideDefinition(-12, 0.5, SlideCurve.Linear),
            Envelope = new EnvelopeDefinition(0.001, 0, 1, 0.01),
        }], 0.5, null, null));
        var crossings = 0;
        // 17640 samples are 0.4 s, so 440 Hz gives 176 crossings, plus or minus one.
        for (var i = 26460; i < 44100; i++)          // 0.6 s .. 1.0 s, after the slide: 440 Hz
        {
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0)
                crossings++;
        }
        Assert.InRange(crossings, 175, 177);
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone: F#5 is 72 + 6 = 78. G10 would be 139,
    /// above MIDI's 127, so it reads as null.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb1", 34)]
    [InlineData("c-1", 0)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    [InlineData("G10", null)]
    public void Note_names_read_as_midi_numbers(string name, int? midi) =>
        Assert.Equal(midi, AudioParameterFile.ParseNoteName(name));
}
