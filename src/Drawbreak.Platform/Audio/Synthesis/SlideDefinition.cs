namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A pitch glide of <see cref="Semitones"/> (negative: down) over <see cref="Time"/> seconds
/// from the start of the note, then held.</summary>
public sealed record SlideDefinition(double Semitones, double Time, SlideCurve Curve);
