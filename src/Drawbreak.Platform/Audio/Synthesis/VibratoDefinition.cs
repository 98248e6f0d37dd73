namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A pitch wobble of <see cref="Depth"/> semitones at <see cref="Rate"/> Hz, fading in
/// after <see cref="Delay"/> seconds.</summary>
public sealed record VibratoDefinition(double Rate, double Depth, double Delay);
