namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A note of a track: from step <see cref="Step"/> for <see cref="Steps"/> steps, at MIDI
/// pitch <see cref="Midi"/> (60 is C4; null plays the instrument's fixed-pitch layers, as drums do),
/// at <see cref="Velocity"/> (0..1).</summary>
public sealed record NoteEvent(int Step, int Steps, int? Midi, double Velocity);
