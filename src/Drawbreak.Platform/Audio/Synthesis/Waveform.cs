namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>An oscillator's shape. Square and saw are band-limited at their edges; noise is white,
/// or sampled-and-held at the layer's frequency when one is given.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
