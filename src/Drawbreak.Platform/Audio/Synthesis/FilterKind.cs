namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>Response of a <see cref="FilterDefinition"/> (12 dB per octave).</summary>
public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
