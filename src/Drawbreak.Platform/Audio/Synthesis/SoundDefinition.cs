namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A sound effect: layers mixed, then an optional filter and echo, scaled by
/// <see cref="Gain"/>. Its length is where the last layer's release (and the echoes) end.</summary>
public sealed record SoundDefinition(string Name, ulong Seed, IReadOnlyList<LayerDefinition> Layers,
    double Gain, FilterDefinition? Filter, DelayDefinition? Delay) : ClipDefinition(Name, Seed);
