namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>Layers played for each note of a track. <see cref="Gate"/> is the fraction of the
/// note's written length the gate stays open (below 1: detached, plucky notes).</summary>
public sealed record InstrumentDefinition(string Name, IReadOnlyList<LayerDefinition> Layers, double Gate);
