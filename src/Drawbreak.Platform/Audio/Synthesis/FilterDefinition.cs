namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A resonant two-pole filter. The cutoff moves from <see cref="Cutoff"/> to
/// <see cref="CutoffTo"/> (Hz, evenly in octaves) over the sound's whole duration.</summary>
public sealed record FilterDefinition(FilterKind Kind, double Cutoff, double CutoffTo, double Q);
