namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A clip as its parameter file describes it, before rendering.</summary>
public abstract record ClipDefinition(string Name, ulong Seed);
