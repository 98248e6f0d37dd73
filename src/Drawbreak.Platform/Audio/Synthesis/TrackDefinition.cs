namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>One instrument's line of a piece: its notes, level, stereo position (-1 left .. 1 right)
/// and optional echo.</summary>
public sealed record TrackDefinition(InstrumentDefinition Instrument, IReadOnlyList<NoteEvent> Notes,
    double Gain, double Pan, DelayDefinition? Delay);
